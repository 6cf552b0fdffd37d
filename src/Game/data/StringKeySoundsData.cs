namespace RuduVud.Scripts.Data;

/// <summary>A content asset listing sound entries keyed by strings.</summary>
public sealed class StringKeySoundsData
{
    List<SoundInfo> _list = new();

    public IReadOnlyList<SoundInfo> list => _list;

    /// <summary>New sound data built from the list.</summary>
    public SoundData<string> ToSoundModel() => new(_list);
}
