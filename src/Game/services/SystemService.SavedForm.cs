using Engine.Core;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    // one reused writer: a save of the record makes no writer, buffer or text of its own beyond the new text
    static readonly JsonTextBuffer _saveText = new();

    static string WriteSaveData(SaveData data)
    {
        JsonRecord.Write(_saveText.Begin(), data);
        return _saveText.End();
    }

    /// <summary>The record in <paramref name="text"/>; null when it is not one.</summary>
    static SaveData? ReadSaveData(string text) => JsonRecord.FromJson<SaveData>(text);
}
