using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// A clip's data on the raylib device: a native copy of the file (streams read it in place) and, made on first
/// use, one decoded sound that voices play through aliases. Voices must drop their aliases and streams first.
/// </summary>
sealed unsafe class RaylibClipData : IDisposable
{
    readonly AudioClip _clip;
    byte* _file;
    int _fileLength;
    Sound _sound;
    bool _soundTried;
    bool _failed;

    readonly AudioDevice _device;

    public RaylibClipData(AudioDevice device, AudioClip clip)
    {
        _device = device;
        _clip = clip;
        _fileLength = clip.Data.Length;
        _file = (byte*)NativeMemory.Alloc((nuint)_fileLength);
        clip.Data.AsSpan().CopyTo(new Span<byte>(_file, _fileLength));
    }

    /// <summary>The decoded sound to alias; false (logged once) when the device cannot take it.</summary>
    public bool TryGetSound(out Sound sound)
    {
        if (!_soundTried)
        {
            _soundTried = true;
            fixed (byte* type = FileTypeZ())
            {
                var wave = Raylib.LoadWaveFromMemory((sbyte*)type, _file, _fileLength);
                if (Raylib.IsWaveValid(wave))
                {
                    _sound = Raylib.LoadSoundFromWave(wave);
                    Raylib.UnloadWave(wave);
                }
            }
            if (!Raylib.IsSoundValid(_sound)) Fail("cannot decode the clip into a sound");
        }
        sound = _sound;
        return !_failed && Raylib.IsSoundValid(_sound);
    }

    /// <summary>A new stream over the file; the caller unloads it. False (logged once) when it cannot be opened.</summary>
    public bool TryCreateMusic(out Music music)
    {
        music = default;
        if (_failed) return false;
        fixed (byte* type = FileTypeZ())
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _file, _fileLength);
        if (Raylib.IsMusicValid(music)) return true;
        Fail("cannot open the clip as a stream");
        return false;
    }

    ReadOnlySpan<byte> FileTypeZ() => _clip.FileType == ".ogg" ? ".ogg\0"u8 : ".wav\0"u8;

    void Fail(string problem)
    {
        if (!_failed) Log.Error($"AudioClip '{_clip.Name}{_clip.FileType}': {problem}.");
        _failed = true;
    }

    /// <summary>Frees the sound and the file copy and detaches from the clip; every alias and stream must be gone.</summary>
    public void Dispose()
    {
        if (_clip.Native == this)
        {
            // Voices still on the clip hold aliases of the sound: drop them first.
            _clip.DetachAll();
            _clip.Native = null;
        }
        _device.Forget(this);
        if (Raylib.IsSoundValid(_sound)) Raylib.UnloadSound(_sound);
        _sound = default;
        if (_file != null) NativeMemory.Free(_file);
        _file = null;
        _fileLength = 0;
    }
}
