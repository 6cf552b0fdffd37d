using Engine.Content;

namespace Engine.Audio;

/// <summary>The sample layout and length of an encoded audio file, read from its headers without decoding.</summary>
public readonly record struct AudioFormat(int SampleRate, int Channels, long FrameCount)
{
    /// <summary>Length in seconds at the file's own rate.</summary>
    public float Length => SampleRate > 0 ? (float)((double)FrameCount / SampleRate) : 0f;

    /// <summary>Reads the header of a RIFF/WAVE file (PCM or float); throws a <see cref="ContentException"/> naming the file otherwise.</summary>
    public static AudioFormat ReadWav(ReadOnlySpan<byte> data, string file)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new ContentException(file, "", "", "not a RIFF/WAVE file");
        int pos = 12, rate = 0, channels = 0, blockAlign = 0;
        bool haveFormat = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BitConverter.ToUInt32(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) throw new ContentException(file, "", "fmt", "format chunk is too short");
                int tag = BitConverter.ToUInt16(data.Slice(body, 2));
                channels = BitConverter.ToUInt16(data.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(data.Slice(body + 4, 4));
                blockAlign = BitConverter.ToUInt16(data.Slice(body + 12, 2));
                // 1 PCM, 3 IEEE float, 0xFFFE extensible (its sub-format is PCM or float in practice)
                if (tag is not (1 or 3 or 0xFFFE)) throw new ContentException(file, "", "fmt", $"unsupported sample encoding {tag}");
                if (channels < 1 || rate < 1 || blockAlign < 1) throw new ContentException(file, "", "fmt", "invalid channel count, rate or block size");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new ContentException(file, "", "data", "sample data comes before the format chunk");
                long available = Math.Min(size, data.Length - body);
                long frames = available / blockAlign;
                if (frames <= 0) throw new ContentException(file, "", "data", "the file holds no samples");
                return new AudioFormat(rate, channels, frames);
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new ContentException(file, "", "data", "no sample data chunk");
    }

    /// <summary>Reads an Ogg Vorbis file's rate and channels from its first page and its length from the last page's granule position.</summary>
    public static AudioFormat ReadOgg(ReadOnlySpan<byte> data, string file)
    {
        // First page: 27-byte header, segment table, then the identification packet "\x01vorbis".
        if (data.Length < 28 || !data[..4].SequenceEqual("OggS"u8)) throw new ContentException(file, "", "", "not an Ogg file");
        int segments = data[26];
        int packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new ContentException(file, "", "", "not an Ogg Vorbis stream");
        int channels = data[packet + 11];
        int rate = BitConverter.ToInt32(data.Slice(packet + 12, 4));
        if (channels < 1 || rate < 1) throw new ContentException(file, "", "", "invalid channel count or rate");
        for (int p = data.Length - 27; p >= 0; p--)
        {
            if (data[p] != (byte)'O' || !data.Slice(p, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BitConverter.ToInt64(data.Slice(p + 6, 8));
            if (granule <= 0) break;
            return new AudioFormat(rate, channels, granule);
        }
        throw new ContentException(file, "", "", "the stream holds no samples");
    }
}
