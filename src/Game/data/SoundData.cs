using Engine.Core;

namespace RuduVud.Scripts.Data;

/// <summary>Sound entries by key; a key may have several entries (alternatives), kept in the order given.</summary>
public sealed class SoundData<T> where T : notnull
{
    readonly Dictionary<T, List<ISoundInfo<T>>> _dict = new();

    /// <summary>Empty data: every lookup finds nothing.</summary>
    public SoundData() { }

    /// <summary>Groups the entries by their key, keeping their order within each key.</summary>
    public SoundData(IEnumerable<ISoundInfo<T>> soundInfos)
    {
        foreach (var info in soundInfos)
        {
            if (info == null) continue;
            if (!_dict.TryGetValue(info.id, out var list)) _dict[info.id] = list = new List<ISoundInfo<T>>();
            list.Add(info);
        }
    }

    /// <summary>Entries of the key, in order (empty when unknown).</summary>
    public IReadOnlyList<ISoundInfo<T>> EntriesOf(T key) =>
        _dict.TryGetValue(key, out var list) ? list : Array.Empty<ISoundInfo<T>>();

    /// <summary>The key's first entry, or with <paramref name="random"/> one chosen at random; false when the key has none.</summary>
    public bool TryGetAudioClip(T key, out ISoundInfo<T>? soundInfo, bool random = false)
    {
        if (random) return TryGetRandomAudioClip(key, out soundInfo);
        if (_dict.TryGetValue(key, out var list) && !list.IsEmpty())
        {
            soundInfo = list[0];
            return true;
        }
        soundInfo = null;
        return false;
    }

    /// <summary>One of the key's entries chosen uniformly with the shared generator; false when the key has none.</summary>
    public bool TryGetRandomAudioClip(T key, out ISoundInfo<T>? soundInfo)
    {
        soundInfo = _dict.TryGetValue(key, out var list) ? list.Random() : null;
        return soundInfo != null;
    }
}
