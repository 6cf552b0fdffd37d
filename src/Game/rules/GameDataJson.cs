using Engine.Core;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// The saved form of <see cref="GameData"/>: one JSON object with its members in declaration order, enumerations
/// as integers. Reading keeps the default of every member the text lacks.
/// </summary>
public static class GameDataJson
{
    // The record is a local file, never embedded in HTML; plain escaping keeps names readable.
    static readonly JsonTextBuffer _text = new(new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>The saved form; an unchanged record gives the same text again without allocating.</summary>
    public static string Write(GameData data)
    {
        var w = _text.Begin();
        {
            w.WriteStartObject();
            w.WriteNumber("levelIndex", data.levelIndex);
            w.WriteNumber("minFps", float.IsFinite(data.minFps) ? data.minFps : GameData.DefaultMinFps);
            var p = data.playData;
            w.WriteStartObject("playData");
            w.WriteNumber("item", (int)p.item);
            w.WriteString("extraLevelTemplateName", p.extraLevelTemplateName ?? "");
            w.WriteBoolean("hasEverObtainedDroppedItem", p.hasEverObtainedDroppedItem);
            w.WriteNumber("point", p.point);
            WriteBalls(w, "purchaseBalls", p.purchaseBalls);
            WriteBalls(w, "trialBalls", p.trialBalls);
            w.WriteNumber("selectedBall", (int)p.selectedBall);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return _text.End();
    }

    /// <summary>
    /// Makes <paramref name="to"/> what reading the saved form of <paramref name="from"/> back would give (a frame
    /// rate that is no number becomes the default, a missing name an empty one), reusing its lists.
    /// </summary>
    public static void CopyAsSaved(GameData from, GameData to)
    {
        to.levelIndex = from.levelIndex;
        to.minFps = float.IsFinite(from.minFps) ? from.minFps : GameData.DefaultMinFps;
        var a = from.playData;
        var b = to.playData;
        b.item = a.item;
        b.extraLevelTemplateName = a.extraLevelTemplateName ?? "";
        b.hasEverObtainedDroppedItem = a.hasEverObtainedDroppedItem;
        b.point = a.point;
        CopyBalls(a.purchaseBalls, b.purchaseBalls);
        CopyBalls(a.trialBalls, b.trialBalls);
        b.selectedBall = a.selectedBall;
    }

    static void CopyBalls(List<BallType>? from, List<BallType> to)
    {
        to.Clear();
        if (from != null) to.AddRange(from);
    }

    /// <summary>The record in <paramref name="text"/>, or null when the text is empty or not the saved form.</summary>
    public static GameData? Read(string? text) => TryRead(text, out var data, out _) ? data : null;

    /// <summary>Reads the saved form; on failure <paramref name="problem"/> says what was wrong.</summary>
    public static bool TryRead(string? text, out GameData data, out string problem)
    {
        data = new GameData();
        problem = "";
        if (string.IsNullOrWhiteSpace(text)) { problem = "empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            if (Member(root, "levelIndex", out var v)) data.levelIndex = Int(v, "levelIndex");
            if (Member(root, "minFps", out v)) data.minFps = Float(v, "minFps");
            if (Member(root, "playData", out var pv))
            {
                if (pv.ValueKind != JsonValueKind.Object) throw new FormatException("playData is not an object");
                ReadPlayData(pv, data.playData);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            data = new GameData();
            problem = e.Message;
            return false;
        }
    }

    static void ReadPlayData(JsonElement o, PlayData p)
    {
        if (Member(o, "item", out var v)) p.item = (Item)Int(v, "playData.item");
        if (Member(o, "extraLevelTemplateName", out v))
            p.extraLevelTemplateName = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("playData.extraLevelTemplateName is not a string");
        if (Member(o, "hasEverObtainedDroppedItem", out v))
            p.hasEverObtainedDroppedItem = v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException("playData.hasEverObtainedDroppedItem is not true or false"),
            };
        if (Member(o, "point", out v)) p.point = Int(v, "playData.point");
        if (Member(o, "purchaseBalls", out v)) ReadBalls(v, p.purchaseBalls, "playData.purchaseBalls");
        if (Member(o, "trialBalls", out v)) ReadBalls(v, p.trialBalls, "playData.trialBalls");
        if (Member(o, "selectedBall", out v)) p.selectedBall = (BallType)Int(v, "playData.selectedBall");
    }

    // A member that is absent or null keeps the record's default.
    static bool Member(JsonElement o, string name, out JsonElement v) =>
        o.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;

    static int Int(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException(name + " is not a 32-bit integer");

    // Any number is read; one out of range is repaired afterwards (GameDataRepair) rather than losing the record.
    static float Float(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? (float)d : throw new FormatException(name + " is not a number");

    static void ReadBalls(JsonElement v, List<BallType> list, string name)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException(name + " is not an array");
        list.Clear();
        foreach (var e in v.EnumerateArray()) list.Add((BallType)Int(e, name + "[]"));
    }

    static void WriteBalls(Utf8JsonWriter w, string name, List<BallType>? balls)
    {
        w.WriteStartArray(name);
        if (balls != null)
            foreach (var b in balls) w.WriteNumberValue((int)b);
        w.WriteEndArray();
    }
}
