using Engine.Core;
using Engine.Scene;
using Engine.Templates;

namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>Adds a button to the debug menu, creating the (hidden) menu first if needed.</summary>
    public void AddDebugButton(string label, Action action) => EnsureDebugMenu().AddButton(label, action);

    /// <summary>Opens the debug menu (the hidden command's match).</summary>
    public void ShowDebugMenu() => EnsureDebugMenu().Show();

    /// <summary>The debug menu, or null before its first use.</summary>
    public DebugMenuBase? debugMenu => _debugMenu;
    public FpsView? fpsView => _fpsView;

    DebugMenuBase EnsureDebugMenu()
    {
        if (_debugMenu is { IsDestroyed: false }) return _debugMenu;
        DebugMenuBase? menu = null;
        if (_debugMenuTemplate != null)
        {
            var go = _debugMenuTemplate.Instantiate(_canvasTransform);
            menu = go?.GetComponentInChildren<DebugMenuBase>(true);
            if (go != null && menu == null) Log.Error($"[SystemService] debug menu template '{_debugMenuTemplate.ResourcePath}' has no DebugMenuBase; using a plain menu.");
        }
        if (menu == null)
        {
            // The menu draws itself, so a plain object serves when the template is missing.
            var go = new GameObject("DebugMenu");
            if (_canvasTransform != null) go.Transform.SetParent(_canvasTransform, false);
            menu = go.AddComponent<DebugMenuBase>();
        }
        _debugMenu = menu;
        menu.ManualStart(this);
        return menu;
    }

    /// <summary>Shows the frame-rate overlay (created on first use) or hides it.</summary>
    public void SetEnableFpsView(bool enabled)
    {
        if (!enabled)
        {
            _fpsView?.Hide();
            return;
        }
        if (_fpsView is not { IsDestroyed: false })
        {
            var go = Template.Load(FpsView.TemplatePath)?.Instantiate(_canvasTransform);
            _fpsView = go?.GetComponentInChildren<FpsView>(true);
            if (_fpsView == null)
            {
                Log.Error($"[SystemService] '{FpsView.TemplatePath}' missing or without an FpsView; using a plain one.");
                var plain = new GameObject("FpsView");
                if (_canvasTransform != null) plain.Transform.SetParent(_canvasTransform, false);
                _fpsView = plain.AddComponent<FpsView>();
            }
        }
        _fpsView.Show(this);
    }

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
