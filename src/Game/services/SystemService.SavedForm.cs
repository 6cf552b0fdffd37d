using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    // written through one reused writer; the serializer code is generated at build time, no reflection at a save
    static readonly JsonTextBuffer _saveText = new();

    static string WriteSaveData(SaveData data)
    {
        var w = _saveText.Begin();
        JsonSerializer.Serialize(w, data, SavedFormsJson.Default.SaveData);
        return _saveText.End();
    }

    /// <summary>The record in <paramref name="text"/>; null when it is not one.</summary>
    static SaveData? ReadSaveData(string text)
    {
        try { return JsonSerializer.Deserialize(text, SavedFormsJson.Default.SaveData); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
    }
}

/// <summary>Generated JSON code of the services' saved record: fields in declaration order, named float literals allowed.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SystemService.SaveData))]
internal sealed partial class SavedFormsJson : JsonSerializerContext
{
}
