using RuduVud.Scripts.Data;

/// <summary>One clip for a game sound: which sound, which clip, at what level (dB).</summary>
public sealed class GameSoundInfo : ISoundInfo<Sound>
{
    Sound _sound;
    string _audioClipName = "";
    float _volume;

    public GameSoundInfo() { }

    public GameSoundInfo(Sound sound, string audioClipName, float volume)
    {
        _sound = sound;
        _audioClipName = audioClipName;
        _volume = volume;
    }

    public Sound id => _sound;
    public string clipName => _audioClipName;
    public float volume => _volume;
}
