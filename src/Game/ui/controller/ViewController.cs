using System.Numerics;
using Engine.Scene;
using Engine.UI;
using RuduVud.Scripts.Views.Ui;

/// <summary>
/// Gathers the scene's views in three groups and drives the screen UI's per-frame calls for the presenter.
/// Missing optional views are skipped.
/// </summary>
public sealed partial class ViewController : Component
{
    GameViews _gameViews = new();
    UiViews _uiViews = new();
    Environments _environments = new();

    /// <summary>World-side views.</summary>
    public GameViews views => _gameViews;
    /// <summary>Screen-side views.</summary>
    public UiViews ui => _uiViews;
    /// <summary>Environment objects.</summary>
    public Environments env => _environments;

    /// <summary>Once, from the presenter's initialisation.</summary>
    public void ManualStart()
    {
        _uiViews.playerInput?.Initialize(ScreenInputPoller.NormalizeBase.ScreenWidth);
        _uiViews.tutorialFinger?.Initialize();
        _uiViews.obtainWindow?.Initialize();
        _uiViews.retryButton?.ManualStart();
        _uiViews.ballSelectorUi?.Initialize();
    }

    /// <summary>Each frame while a level is set up.</summary>
    public void ManualUpdate(float deltaTime)
    {
        _uiViews.tutorialFinger?.ManualUpdate(deltaTime);
        _uiViews.retryButton?.ManualUpdate(deltaTime);
        _uiViews.pointCounter?.ManualUpdate(deltaTime);
        _uiViews.ballSelectorUi?.ManualUpdate(deltaTime);
    }

    /// <summary>Each frame while a level is set up, after every per-frame update: the frame's input is consumed here.</summary>
    public void ManualLateUpdate()
    {
        _uiViews.playerInput?.ClearInput();
        _uiViews.retryButton?.ManualLateUpdate();
        _uiViews.ballSelectorUi?.ManualLateUpdate();
    }

    /// <summary>A screen UI element's position as the UI sees it: its pivot in window pixels, z 0.</summary>
    public static Vector3 GetUiPosition(UiRect? rect) => UiPosition.Of(rect);
}
