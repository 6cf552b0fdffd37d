/*
 * Checks how audio clips get from bytes to a usable asset, both through the content cache and by
 * calling the parsers directly. The cache tests write real wave files under the base class's
 * temporary root and load them by path without extension. The parser tests build byte arrays in
 * memory, so a header can be malformed or extended at an exact offset. Expected formats read as
 * sample rate, channel count and frames per channel.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Audio;

[Trait("Tier", "Unit")]
public class AudioClipTests : AudioTest
{
    [Fact]
    public void ClipLoadsAsynchronouslyFromContentAndUnloads()
    {
        // 0.75 s at 22050 Hz is 16537.5 samples, which Tone truncates to 16537. That is why the
        // length below is compared to three decimals only.
        WriteClip("Sounds/Beep", 0.75f, 22050);
        var request = Resources.LoadAsync<AudioClip>("Sounds/Beep");
        // The request needs two updates: it is still pending after the first and holds its asset
        // after the second.
        Resources.Update();
        Assert.False(request.IsDone);
        Resources.Update();

        var clip = Assert.IsType<AudioClip>(request.Asset);
        Assert.Equal(0.75f, clip.Length, 3);
        Assert.Equal(new AudioFormat(22050, 1, 16537), clip.Format);
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/Beep"));

        Resources.Unload(clip);
        Assert.True(clip.IsDisposed);
        // Unloading must also drop the cache entry, or this load would hand back the disposed
        // clip.
        Assert.NotSame(clip, Resources.Load<AudioClip>("Sounds/Beep"));
    }

    [Fact]
    public void MissingClipLoadsAsNull()
    {
        var request = Resources.LoadAsync<AudioClip>("Sounds/None");
        Resources.Update();
        Resources.Update();
        Assert.True(request.IsDone);
        Assert.Null(request.Asset);
    }

    [Theory]
    [InlineData("RIFF....WAVX", "not a RIFF/WAVE file")]
    [InlineData("", "not a RIFF/WAVE file")]
    public void BadWaveIsAContentErrorNamingTheFile(string text, string problem)
    {
        File.WriteAllText(Path.Combine(Root, "Bad.wav"), text);
        // Through Resources the failure becomes null plus one logged error, while FromBytes throws
        // it to the caller.
        Assert.Null(Resources.Load<AudioClip>("Bad"));
        Assert.Equal(1, Log.ErrorCount);
        var e = Assert.Throws<ContentException>(() => AudioClip.FromBytes(System.Text.Encoding.ASCII.GetBytes(text), ".wav", "Bad"));
        Assert.Contains("Bad.wav", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void WaveWithoutSamplesIsRefused()
    {
        var bytes = WavFile.Encode(Array.Empty<short>(), 8000);
        var e = Assert.Throws<ContentException>(() => AudioClip.FromBytes(bytes, ".wav", "Empty"));
        Assert.Contains("no samples", e.Message);
    }

    [Fact]
    public void WaveHeaderSkipsUnknownChunksAndReadsStereo()
    {
        // 2 * 4410 interleaved values make 4410 stereo frames, the count expected below.
        var plain = WavFile.Encode(new short[2 * 4410], 44100, channels: 2);
        // insert a "LIST" chunk between "fmt " and "data"
        var list = new byte[8 + 5 + 1];
        "LIST"u8.CopyTo(list);
        // The chunk declares 5 bytes but occupies 6, because RIFF pads odd chunks to an even
        // length. A reader that skips only 5 would miss the data chunk.
        BinaryPrimitives.WriteInt32LittleEndian(list.AsSpan(4), 5);
        // The first 36 bytes are the 12-byte RIFF header and the 24-byte fmt chunk.
        var bytes = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        Assert.Equal(new AudioFormat(44100, 2, 4410), AudioFormat.ReadWav(bytes, "x.wav"));
    }

    [Fact]
    public void OggLengthComesFromTheLastPageGranule()
    {
        Assert.Equal(new AudioFormat(22050, 1, 33075), AudioFormat.ReadOgg(FakeOgg(22050, 1, 33075), "x.ogg"));
        Assert.Equal(1.5f, new AudioFormat(22050, 1, 33075).Length, 4);
        // The page magic matches here but no Vorbis header follows, so the magic alone must not be
        // accepted.
        Assert.Throws<ContentException>(() => AudioFormat.ReadOgg("OggS-not-vorbis-at-all-padding-padding"u8.ToArray(), "x.ogg"));
    }

    // The pages a Vorbis encoder writes, reduced to what the header reader looks at.
    static byte[] FakeOgg(int rate, int channels, long granule)
    {
        static byte[] Page(long granule, byte[] packet)
        {
            var p = new byte[27 + 1 + packet.Length];
            "OggS"u8.CopyTo(p);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1;
            // One segment-table byte holds the whole packet size, so a packet must stay below 255
            // bytes; those here have 30 and 40.
            p[27] = (byte)packet.Length;
            packet.CopyTo(p, 28);
            return p;
        }
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // The middle page carries half the granule, 16537 for 33075, so a reader that stops before
        // the last page reports the wrong length.
        return Page(0, id).Concat(Page(granule / 2, new byte[40])).Concat(Page(granule, new byte[40])).ToArray();
    }
}
