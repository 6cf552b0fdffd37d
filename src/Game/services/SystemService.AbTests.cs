/*
 * Draws the player's A/B test groups and reads them back. A group is stored in the save data as
 * prefix, underscore and value, at the list position given by the test's index. The typed readers
 * go through GetTestGroupStringValue, which checks the prefix, and they return the caller's
 * default when the slot is missing, belongs to another test or does not parse.
 */
using System.Globalization;
using Engine.Core;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>Draws one group per entry, in the given order, then marks the groups as drawn and saves.</summary>
    void InitializeAbTests(IEnumerable<AbTestEntry>? entries)
    {
        // Groups are appended to the list, so entries have to come in ascending index order to
        // land in their own slots.
        if (entries != null)
            foreach (var entry in entries) InitializeAbTest(entry);
        // Set even when there were no entries, so an empty set of tests also counts as drawn.
        _saveData!.testGroupAssigned = true;
        Save();
    }

    void InitializeAbTest(AbTestEntry? entry)
    {
        if (entry == null) return;
        if (entry.values == null || entry.values.Length == 0)
        {
            Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index + " prefix=" + entry.prefix);
            return;
        }
        // Skipped indexes are padded with empty text: on a new list, entries 0 and 2 give three
        // items with the middle one empty.
        var data = _saveData!;
        if (data.testGroupValues == null)
        {
            Log.Info("[SystemService] new Group");
            data.testGroupValues = new List<string>();
        }
        while (data.testGroupValues.Count < entry.index) data.testGroupValues.Add("");
        var value = entry.values[GameRandom.Range(0, entry.values.Length)];
        data.testGroupValues.Add(entry.prefix + "_" + value);
    }

    /// <summary>The stored text at <paramref name="index"/>, or null when there is none.</summary>
    public string? GetTestGroupRawValue(int index)
    {
        var list = _saveData?.testGroupValues;
        if (list == null || index < 0 || index >= list.Count) return null;
        return list[index];
    }

    /// <summary>The drawn group of the test at <paramref name="index"/> named <paramref name="prefix"/>, or the default.</summary>
    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue)
    {
        var raw = GetTestGroupRawValue(index);
        if (raw == null) return defaultValue;
        var head = prefix + "_";
        // With prefix "speed", a stored "speed_fast" gives "fast"; padding or another test's text
        // gives the default.
        return raw.StartsWith(head, StringComparison.Ordinal) ? raw.Substring(head.Length) : defaultValue;
    }

    /// <summary>
    /// Letter case is ignored; a value other than "on" or "off" gives the default.
    /// </summary>
    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue)
    {
        var s = GetTestGroupStringValue(index, prefix, null);
        if (string.IsNullOrEmpty(s)) return defaultValue;
        return s.ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => defaultValue,
        };
    }

    /// <summary>
    /// Whole numbers only: "12" gives 12, while "1.5" gives the default.
    /// </summary>
    public int GetTestGroupIntValue(int index, string prefix, int defaultValue)
    {
        var s = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    /// <summary>
    /// Parsed with the invariant culture, so "1.5" reads the same on a device whose locale writes a
    /// decimal comma.
    /// </summary>
    public float GetTestGroupFloatValue(int index, string prefix, float defaultValue)
    {
        var s = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    /// <summary>
    /// The entry overloads accept null and then return the default.
    /// </summary>
    public string? GetTestGroupStringValue(AbTestEntry? entry, string? defaultValue) =>
        entry == null ? defaultValue : GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    public bool GetTestGroupBoolValue(AbTestEntry? entry, bool defaultValue) =>
        entry == null ? defaultValue : GetTestGroupBoolValue(entry.index, entry.prefix, defaultValue);

    public int GetTestGroupIntValue(AbTestEntry? entry, int defaultValue) =>
        entry == null ? defaultValue : GetTestGroupIntValue(entry.index, entry.prefix, defaultValue);

    public float GetTestGroupFloatValue(AbTestEntry? entry, float defaultValue) =>
        entry == null ? defaultValue : GetTestGroupFloatValue(entry.index, entry.prefix, defaultValue);
}
