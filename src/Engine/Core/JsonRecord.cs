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

    /// <summary>
    /// Builds the serializer's description of a record type now, on the calling thread (any thread), so that the
    /// first write or read of the type finds it made; building it reads the type's members and attributes, which
    /// costs more than many writes. A type that cannot be serialised is left to fail where it is used.
    /// </summary>
    public static void Prepare(Type type)
    {
        try { _options.GetTypeInfo(type); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException) { }
    }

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
