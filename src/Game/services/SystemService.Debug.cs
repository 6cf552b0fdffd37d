using Engine.Core;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    readonly List<(string label, Action action)> _pendingDebugButtons = new();

    /// <summary>Adds a button to the debug menu.</summary>
    public void AddDebugButton(string label, Action action)
    {
        // Kept until the menu exists; the menu takes them when it is first created.
        _pendingDebugButtons.Add((label, action));
    }

    public void SetEnableFpsView(bool enabled) { }

    /// <summary>Stores <paramref name="data"/> as JSON in the user data slot and saves.</summary>
    public bool SaveUserData<T>(T data)
    {
        if (_saveData == null) return false;
        try
        {
            _saveData.userData = JsonRecord.ToJson(data);
            Save();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Reads the user data slot; a new default value when nothing is stored or it cannot be read.</summary>
    public T LoadUserData<T>() where T : class, new()
    {
        var text = _saveData?.userData;
        if (!string.IsNullOrEmpty(text))
        {
            var value = JsonRecord.FromJson<T>(text);
            if (value != null) return value;
            Log.Exception(new FormatException("[SystemService] user data could not be read."));
        }
        return new T();
    }
}
