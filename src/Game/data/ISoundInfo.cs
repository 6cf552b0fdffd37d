namespace RuduVud.Scripts.Data;

/// <summary>One sound entry: its key, the clip's name below the sound manager's root folder, and its level in dB.</summary>
public interface ISoundInfo<T>
{
    T id { get; }
    string clipName { get; }
    float volume { get; }
}
