using System.Runtime.InteropServices;

namespace Game.Tests.Sound;

/// <summary>A test that needs the ALSA library (Linux); skipped with the reason elsewhere.</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "ALSA output checks run on Linux only.";
        else if (!NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "libasound.so.2 is not installed (Debian: libasound2).";
    }
}

/// <summary>
/// Points ALSA at a configuration of our own for the life of the object: either a default device that writes the mix
/// to a raw file (signed 16-bit, stereo, 44.1 kHz) or one that cannot open. Pulse is pointed nowhere so the audio
/// library falls back to ALSA and nothing reaches real speakers.
/// </summary>
public sealed class AlsaCapture : IDisposable
{
    public const int Rate = 44100;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "alsa-" + Guid.NewGuid().ToString("N"));
    readonly (string name, string? value)[] _saved;
    public string RawFile => Path.Combine(_dir, "mix.raw");

    public AlsaCapture(bool deviceWorks)
    {
        Directory.CreateDirectory(_dir);
        var conf = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(conf, deviceWorks
            ? $$"""
              pcm.!default {
                type plug
                slave { pcm { type file; slave.pcm { type null }; file "{{RawFile}}"; format "raw" }; format S16_LE; rate {{Rate}}; channels 2 }
              }
              """
            : "pcm.!default { type hw; card 97 }\n");
        _saved = new[] { Save("ALSA_CONFIG_PATH"), Save("PULSE_SERVER"), Save("JACK_NO_START_SERVER") };
        Set("ALSA_CONFIG_PATH", conf);
        Set("PULSE_SERVER", "unix:" + Path.Combine(_dir, "no-pulse"));
        Set("JACK_NO_START_SERVER", "1");
    }

    /// <summary>Peak and the number of frames above a low threshold in the captured mix.</summary>
    public (int peak, long audibleFrames, long frames) Analyse()
    {
        if (!File.Exists(RawFile)) return (0, 0, 0);
        int peak = 0;
        long audible = 0, frames = 0;
        var buffer = new byte[1 << 16];
        using var f = File.OpenRead(RawFile);
        int n;
        while ((n = f.Read(buffer, 0, buffer.Length)) >= 4)
        {
            n -= n % 4;
            for (int i = 0; i < n; i += 4)
            {
                int l = Math.Abs((int)BitConverter.ToInt16(buffer, i)), r = Math.Abs((int)BitConverter.ToInt16(buffer, i + 2));
                int m = Math.Max(l, r);
                peak = Math.Max(peak, m);
                if (m > 200) audible++;
                frames++;
            }
        }
        return (peak, audible, frames);
    }

    static (string, string?) Save(string name) => (name, Marshal.PtrToStringUTF8(getenv(name)));

    static void Set(string name, string? value)
    {
        if (value == null) unsetenv(name);
        else setenv(name, value, 1);
    }

    public void Dispose()
    {
        foreach (var (name, value) in _saved) Set(name, value);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The runtime's own environment setter does not reach native code on Unix; ALSA reads the C environment.
    [DllImport("libc")] static extern IntPtr getenv(string name);
    [DllImport("libc")] static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc")] static extern int unsetenv(string name);
}
