namespace RuduVud.Scripts.Data;

/// <summary>A sound entry keyed by a string (authored in content).</summary>
public sealed class SoundInfo : ISoundInfo<string>
{
    string _name = "";
    string _clipName = "";
    float _volume;

    public SoundInfo() { }

    public SoundInfo(string name, string clipName, float volume)
    {
        _name = name;
        _clipName = clipName;
        _volume = volume;
    }

    public string id => _name;
    public string clipName => _clipName;
    public float volume => _volume;
}
