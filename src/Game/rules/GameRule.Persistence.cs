using Engine.Core;

public sealed partial class GameRule
{
    public const string PrefsGameData = "Prefs_GameData";
    /// <summary>Where unreadable saved text is kept, so a new record never destroys the only copy.</summary>
    public const string PrefsGameDataUnreadable = "Prefs_GameData.unreadable";

    public void Save()
    {
        Preferences.SetString(PrefsGameData, GameDataJson.Write(_gameData));
        Preferences.Save();
    }

    // no stored record was found (or it could not be read): nothing is known of this machine's frame rate
    bool _isNewRecord;

    public void Load()
    {
        _isNewRecord = true;
        var text = Preferences.GetString(PrefsGameData, "");
        if (string.IsNullOrEmpty(text))
        {
            _gameData = new GameData();
            return;
        }
        if (GameDataJson.TryRead(text, out var data, out var problem))
        {
            _gameData = data;
            _isNewRecord = false;
            var repaired = new List<string>();
            GameDataRepair.Repair(data, repaired);
            if (repaired.Count == 0) return;
            var aside = KeepAside(text);
            foreach (var field in repaired)
                Log.Warning($"[GameRule] Saved game data: {field} was out of range or unknown and was repaired; the saved text is kept under \"{aside}\".");
            return;
        }
        var key = KeepAside(text);
        Log.Warning($"[GameRule] Saved game data could not be read ({problem}); kept it under \"{key}\" and started a new record.");
        _gameData = data;
    }

    /// <summary>Keeps saved text under a key of its own; an earlier kept copy is never replaced.</summary>
    static string KeepAside(string text)
    {
        var key = PrefsGameDataUnreadable;
        for (int n = 2; Preferences.HasKey(key) && Preferences.GetString(key) != text; n++) key = PrefsGameDataUnreadable + "." + n;
        Preferences.SetString(key, text);
        return key;
    }
}
