/*
 * Presents one ball as an entry that can be refilled for another ball. Each of the four state
 * methods sets the icon, name, clickability, lock and trial label together, so none of these
 * carries over from the previous state; the selection frame is set separately. Clicks are polled:
 * ManualUpdate steps the button, the owner reads justClicked, and ManualLateUpdate then clears the
 * flags. Views that are not assigned are skipped.
 */
using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>One ball of the selector's row: its icon, and its state (selectable, on trial, can be bought, locked) with the price.</summary>
public sealed class BallSelectButton : Component
{
    static readonly Color CostTextOn = new(1f, 1f, 1f, 1f);
    static readonly Color CostTextOff = new(0.5f, 0.5f, 0.5f, 1f);

    Image? _ballIcon;
    GameObject? _lockRoot;
    ToggleView? _lockIcon;
    ToggleView? _costIcon;
    TextProView? _costText;
    TextProView? _nameText;
    FxButton? _button;
    GameObject? _selectFrame;
    GameObject? _trialLabel;
    UiRect? _rectTransform;
    BallType _ballType;

    public UiRect? rectTransform => _rectTransform;
    public FxButton? button => _button;
    public BallType ballType => _ballType;
    /// <summary>
    /// True for purchasable and locked balls alike, as both show the lock; clickable tells them
    /// apart.
    /// </summary>
    public bool locked => _lockRoot != null && _lockRoot.ActiveSelf;
    public bool trialLabel => _trialLabel != null && _trialLabel.ActiveSelf;
    public bool selectFrame => _selectFrame != null && _selectFrame.ActiveSelf;
    public bool clickable => _button != null && _button.enabledFx;
    public string costText => _costText?.text?.Value ?? "";

    /// <summary>Clicked this frame while clickable.</summary>
    public bool justClicked => _button != null && _button.enabledFx && _button.JustClicked;

    public void ManualStart()
    {
        // rectTransform is null until this has run.
        _rectTransform = GameObject.GetComponent<UiRect>();
        _button?.ManualStart();
    }

    public void ManualUpdate(float deltaTime) => _button?.ManualUpdate(deltaTime);

    public void ManualLateUpdate() => _button?.ManualLateUpdate();

    /// <summary>
    /// The price and highlights keep their last values here; of the state methods, only the two
    /// that show the lock write them.
    /// </summary>
    public void SetSelectableState(BallType ballType)
    {
        SetBallIcon(ballType);
        SetClickable(true);
        SetLock(false);
        SetTrialLabel(false);
    }

    public void SetTrialState(BallType ballType)
    {
        SetBallIcon(ballType);
        SetClickable(true);
        SetLock(false);
        SetTrialLabel(true);
    }

    public void SetCanPurchaseState(BallType ballType, int cost)
    {
        SetBallIcon(ballType);
        SetCost(cost);
        SetClickable(true);
        SetLock(true);
        SetTrialLabel(false);
        SetCostIconHighlight(true);
        SetCostTextHighlight(true);
        SetLockIconHighlight(true);
    }

    public void SetLockedState(BallType ballType, int cost)
    {
        SetBallIcon(ballType);
        SetCost(cost);
        SetClickable(false);
        SetLock(true);
        SetTrialLabel(false);
        SetCostIconHighlight(false);
        SetCostTextHighlight(false);
        SetLockIconHighlight(false);
    }

    public void SetBallIcon(BallType ballType)
    {
        _ballType = ballType;
        // Type and name are set before the image check, so they still follow the ball when no
        // image is assigned.
        _nameText?.SetMessage(NameOf(ballType));
        if (_ballIcon == null) return;
        _ballIcon.Sprite = IconOf(ballType);
    }

    // the same picture files as IBall.LoadIcon, as UI sprites (loaded and cached by the resource loader)
    static Sprite? IconOf(BallType ballType)
    {
        // The path is built once per ball, as "Icons/Balls/" plus the type's own text; later
        // refills look it up without formatting a string.
        if (!_iconPaths.TryGetValue(ballType, out var path))
            _iconPaths[ballType] = path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Icons/Balls/{0}", ballType);
        return Engine.Content.Resources.Load<Sprite>(path);
    }

    // names and picture paths by ball, made once: the row is filled again at every opening
    static readonly Dictionary<BallType, string> _names = new();
    static readonly Dictionary<BallType, string> _iconPaths = new();

    static string NameOf(BallType ballType)
    {
        // Invariant casing keeps the name the same in every locale; Turkish rules would turn i
        // into a dotted capital.
        if (!_names.TryGetValue(ballType, out var name)) _names[ballType] = name = ballType.ToString().ToUpperInvariant();
        return name;
    }

    /// <summary>
    /// Unlike the name and path, the price follows the current locale: 1500 reads 1,500 in English.
    /// </summary>
    public void SetCost(int cost) => _costText?.SetNumber(cost, TextUtil.NumberFormat, System.Globalization.CultureInfo.CurrentCulture);

    public void SetClickable(bool clickable)
    {
        // Mutes the press effects and justClicked, but FxButton raises OnClicked regardless, so a
        // listener there has to check clickable itself.
        if (_button != null) _button.enabledFx = clickable;
    }

    public void SetLock(bool locked) => _lockRoot?.SetActive(locked);

    public void SetTrialLabel(bool on) => _trialLabel?.SetActive(on);

    public void SetSelectFrame(bool on) => _selectFrame?.SetActive(on);

    public void SetCostIconHighlight(bool on) => _costIcon?.Set(on);

    public void SetLockIconHighlight(bool on) => _lockIcon?.Set(on);

    public void SetCostTextHighlight(bool on) => _costText?.SetColor(on ? CostTextOn : CostTextOff);
}
