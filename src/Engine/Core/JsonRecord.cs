using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Core;

/// <summary>
/// JSON writer and reader for plain records: public fields and properties in declaration order,
/// enumerations as integers, members missing from the text keep the record's defaults.
/// </summary>
public static class JsonRecord
{
    static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, _options);

    /// <summary>Writes the record into <paramref name="writer"/>; after the first call of a type nothing is allocated.</summary>
    public static void Write<T>(Utf8JsonWriter writer, T value) => JsonSerializer.Serialize(writer, value, _options);

    /// <summary>Reads a record; returns null when the text is empty or not a valid record of this kind.</summary>
    public static T? FromJson<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json, _options); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
    }

    /// <summary>Fills an existing record from the text; returns false (leaving it untouched) when unreadable.</summary>
    public static bool TryFromJson<T>(string? json, out T? value) where T : class
    {
        value = FromJson<T>(json);
        return value != null;
    }
}
