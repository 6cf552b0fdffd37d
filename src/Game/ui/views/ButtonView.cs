using Engine.Scene;
using Engine.UI;

/// <summary>An ordinary UI button that calls one callback on click.</summary>
public class ButtonView : Component
{
    Button? _button;
    bool _initialized;
    Action? _onClick;

    public Button? button => _button;

    /// <summary>Takes over the button's click event (once); also done when the component is created.</summary>
    public void Initialize()
    {
        // without a button yet (made in code, bound later) a later call still takes it over
        if (_initialized || _button == null) return;
        _initialized = true;
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(OnClick);
    }

    /// <summary>Sets the callback raised on click (null for none).</summary>
    public void SetOnClick(Action? onClick) => _onClick = onClick;

    public void OnClick() => _onClick?.Invoke();

    protected override void Awake() => Initialize();
}
