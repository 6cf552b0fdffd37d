using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// An audio file loaded into memory (WAV or Ogg Vorbis), played by <see cref="AudioSource"/>s. Loaded as a resource
/// ("Sounds/Hit" finds content/Sounds/Hit.wav or .ogg); the backend's native data is made on first play. Main thread only.
/// </summary>
public sealed class AudioClip : IDisposable
{
    /// <summary>File endings tried in order when a clip is loaded by resource path.</summary>
    public static readonly string[] Extensions = { ".wav", ".ogg" };

    readonly List<AudioVoice> _users = new();

    AudioClip(string name, string fileType, AudioFormat format, byte[] data)
    {
        Name = name;
        FileType = fileType;
        Format = format;
        Data = data;
    }

    /// <summary>The resource path (or name) the clip was loaded under.</summary>
    public string Name { get; }
    /// <summary>".wav" or ".ogg".</summary>
    public string FileType { get; }
    public AudioFormat Format { get; }
    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => Format.Length;
    public bool IsDisposed { get; private set; }

    /// <summary>The encoded file; the native backend decodes it.</summary>
    internal byte[] Data { get; }
    /// <summary>Native sound data of the device backend, made on first play.</summary>
    internal RaylibClipData? Native { get; set; }

    /// <summary>Builds a clip from the bytes of a file of the given type; throws a <see cref="ContentException"/> on bad data.</summary>
    public static AudioClip FromBytes(byte[] data, string fileType, string name)
    {
        var format = fileType switch
        {
            ".wav" => AudioFormat.ReadWav(data, name + fileType),
            ".ogg" => AudioFormat.ReadOgg(data, name + fileType),
            _ => throw new ContentException(name + fileType, "", "", "unsupported audio file type"),
        };
        return new AudioClip(name, fileType, format, data);
    }

    /// <summary>Resource loader: content/path.wav, else content/path.ogg; null when neither exists.</summary>
    public static object? LoadFromContent(string resourcePath)
    {
        foreach (var ext in Extensions)
        {
            var file = ContentPath.Resolve(resourcePath, ext);
            if (file == null || !File.Exists(file)) continue;
            return FromBytes(File.ReadAllBytes(file), ext, resourcePath);
        }
        return null;
    }

    /// <summary>Makes <see cref="Resources"/> load clips (idempotent; the audio device does it when opened).</summary>
    public static void RegisterLoader() => Resources.RegisterLoader<AudioClip>(LoadFromContent);

    internal void Attach(AudioVoice voice) { if (!_users.Contains(voice)) _users.Add(voice); }
    internal void Detach(AudioVoice voice) => _users.Remove(voice);

    /// <summary>Stops and detaches every source still using the clip, then frees its native data.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        DetachAll();
        Native?.Dispose();
        Native = null;
    }

    internal void DetachAll()
    {
        for (int i = _users.Count - 1; i >= 0; i--) _users[i].Clip = null;
        _users.Clear();
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
