using System.Numerics;
using Engine.Rendering.Components;

/// <summary>
/// Decides when the tutorial finger plays and where its drag starts: at level start on tutorial levels, stopped when
/// the ball is grabbed, replayed when the manipulator finds the player idle after a throw.
/// </summary>
public sealed class TutorialFingerPlayer
{
    /// <summary>The level whose drag ends further right, where its marker sits close to the screen's middle.</summary>
    public const string ShiftedDragLevel = "Level_Tutorial2";
    const float ShiftedDragWidthFraction = 0.15f;

    readonly PlayLevelViewData? _playLevel;
    readonly Camera? _camera;
    readonly TutorialFinger? _tutorialFinger;
    readonly TutorialFingerMarker[] _tutorialFingerMarkers;
    readonly bool _playOnStart;
    readonly bool _enableRetry;

    public TutorialFingerPlayer(PlayLevelViewData? playLevel, Camera? camera, TutorialFinger? tutorialFinger,
        TutorialFingerMarker[]? tutorialFingerMarkers, bool playOnStart, bool enableRetry)
    {
        _playLevel = playLevel;
        _camera = camera;
        _tutorialFinger = tutorialFinger;
        _tutorialFingerMarkers = tutorialFingerMarkers ?? System.Array.Empty<TutorialFingerMarker>();
        _playOnStart = playOnStart;
        _enableRetry = enableRetry;
    }

    public void OnStart()
    {
        if (!_playOnStart) return;
        SetupDragPosition();
        _tutorialFinger?.Play();
    }

    public void Stop()
    {
        if (_enableRetry) _tutorialFinger?.Stop();
    }

    public void Replay()
    {
        if (!_enableRetry) return;
        SetupDragPosition();
        _tutorialFinger?.Play();
    }

    public bool IsPlaying() => _tutorialFinger != null && _tutorialFinger.playing;

    public void ManualUpdate(float deltaTime) { }

    void SetupDragPosition()
    {
        var finger = _tutorialFinger;
        if (finger == null) return;
        if (_tutorialFingerMarkers.Length == 0 || _camera == null)
        {
            finger.SetDefaultPosition();
            return;
        }
        var screen = _camera.WorldToScreenPoint(_tutorialFingerMarkers[0].Transform.Position);
        finger.SetFromPositionOnScreen(new Vector2(screen.X, screen.Y));
        if (_playLevel != null && _playLevel.templateName == ShiftedDragLevel)
        {
            var to = finger.defaultToAnchoredPosition;
            finger.SetToAnchoredPosition(new Vector2(to.X + ShiftedDragWidthFraction * finger.GetRectSize().X, to.Y));
        }
    }
}
