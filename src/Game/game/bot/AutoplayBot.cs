/*
 * Drives the game through a synthetic pointer, one step per Tick, as a small state machine. A
 * throw runs through Settle, Dragging, Holding and AfterThrow, then returns to Settle; PlanThrow
 * fills the press and release points that the drag phases follow. When the level object changes,
 * the throw count and phase start over, which is also the way out of Retrying. While an overlay
 * blocks input, CloseOverlay runs in place of the phases.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform.Overlays;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;

/// <summary>
/// Plays like a person through the real input path: presses on the ball, drags inside the drag area to aim at a
/// living enemy, releases, waits for the ball to settle, and presses retry after a bounded number of throws.
/// </summary>
public sealed class AutoplayBot : IFrameSystem
{
    public const int MaxThrowsPerLevel = 6;
    const float SettleSpeed = 0.6f;
    const float SettleSeconds = 0.4f;
    const float MaxWaitAfterThrow = 6f;
    const int DragFrames = 18;
    const int HoldFrames = 40;

    enum Phase { WaitLevel, Settle, Dragging, Holding, AfterThrow, Retrying }

    readonly SyntheticPointer _pointer;
    readonly Func<Presenter?> _presenter;
    Phase _phase;
    LevelView? _level;
    int _throwsThisLevel;
    float _timer;
    int _frame;
    Vector2 _from, _to;
    float _overlayTimer;

    public AutoplayBot(SyntheticPointer pointer, Func<Presenter?> presenter)
    {
        _pointer = pointer;
        _presenter = presenter;
    }

    public int throws { get; private set; }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        var presenter = _presenter();
        // A level counts only once the presenter reports it set up; until then it reads as null
        // and the phases below do not run.
        var level = presenter != null && presenter.isSetupLevel ? presenter.level : null;
        if (level != _level)
        {
            _level = level;
            _throwsThisLevel = 0;
            _phase = Phase.WaitLevel;
            _timer = 0f;
            // A press held from the old level would otherwise carry on into the new one.
            if (_pointer.IsDown) _pointer.Release();
        }
        if (Overlay.IsBlockingInput)
        {
            CloseOverlay();
            return;
        }
        if (level == null || presenter!.pinedChainBallManipulator == null) return;
        var manipulator = presenter.pinedChainBallManipulator;
        var camera = presenter.cameraManipulator.camera;
        _timer += unscaledDeltaTime;

        switch (_phase)
        {
            case Phase.WaitLevel:
                _phase = Phase.Settle;
                _timer = 0f;
                break;
            case Phase.Settle:
                if (!presenter.rule!.isPlayingLevel) return;
                // A tick with a fast ball caps the timer at 0.2 s, so once the ball slows to 0.6
                // or less, at least another 0.2 s must pass to reach the 0.4 s needed below.
                if (BallSpeed(level) > SettleSpeed && _timer < MaxWaitAfterThrow) { _timer = MathF.Min(_timer, SettleSeconds * 0.5f); return; }
                if (_timer < SettleSeconds) return;
                if (_throwsThisLevel >= MaxThrowsPerLevel) { StartRetry(presenter); return; }
                if (!PlanThrow(level, manipulator, camera)) { StartRetry(presenter); return; }
                _pointer.Press(_from);
                _frame = 0;
                _phase = Phase.Dragging;
                break;
            case Phase.Dragging:
                _frame++;
                // Progress counts ticks, not seconds: tick 9 of 18 puts the pointer halfway, and
                // tick 18 puts it on _to.
                _pointer.Move(Vector2.Lerp(_from, _to, MathF.Min(1f, _frame / (float)DragFrames)));
                if (_frame >= DragFrames) { _phase = Phase.Holding; _frame = 0; }
                break;
            case Phase.Holding:
                _frame++;
                _pointer.Move(_to);
                if (_frame >= HoldFrames)
                {
                    _pointer.Release();
                    throws++;
                    _throwsThisLevel++;
                    _phase = Phase.AfterThrow;
                    _timer = 0f;
                }
                break;
            case Phase.AfterThrow:
                if (_timer > 1.0f) { _phase = Phase.Settle; _timer = 0f; }
                break;
            case Phase.Retrying:
                if (_timer > 0.3f && _pointer.IsDown) _pointer.Release();
                break;
        }
    }

    // a full-screen ad or prompt covers the game: press its close button once it shows one
    void CloseOverlay()
    {
        // Adds a fixed 1/60 per call whatever the frame time, so 0.5 takes about 30 calls; the
        // reset after a press spaces repeated presses the same way.
        _overlayTimer += 1f / 60f;
        if (_pointer.IsDown) { _pointer.Release(); return; }
        if (_overlayTimer < 0.5f) return;
        var top = Overlay.Top;
        if (top != null && top.TryGetCloseTarget(out var p))
        {
            _pointer.Press(p);
            _pointer.Release();
            _overlayTimer = 0f;
        }
    }

    void StartRetry(Presenter presenter)
    {
        var button = presenter.retryButtonScreenCenter;
        if (button is Vector2 p)
        {
            _pointer.Press(p);
            _pointer.Release();
        }
        _phase = Phase.Retrying;
        _timer = 0f;
    }

    static float BallSpeed(LevelView level) => level.pendulum.GetBallVelocity().Length();

    /// <summary>Picks the drag point in the area whose throw passes closest to a living enemy.</summary>
    bool PlanThrow(LevelView level, PinedChainBallManipulator manipulator, Camera camera)
    {
        Enemy? target = null;
        var pin = level.pendulum.GetPinPosition();
        float best = float.PositiveInfinity;
        foreach (var e in level.enemies)
        {
            if (e.dead || e.ignoreDefeatTarget) continue;
            float d = Vector3.DistanceSquared(e.GetPosition(), pin);
            if (d < best) { best = d; target = e; }
        }
        // When only ignored enemies are left alive, the first living one in list order becomes the
        // target.
        if (target == null)
            foreach (var e in level.enemies) if (!e.dead) { target = e; break; }
        if (target == null) return false;

        var area = level.dragArea;
        var c = area.GetCenter(); var t = area.GetTangent(); var b = area.GetBinormal();
        float hw = area.GetWidth() / 2f, hd = area.GetDepth() / 2f;
        var enemy = Flat(target.GetPosition());
        var cam = camera.Transform.Position;
        // The area's centre stays the choice when no grid point throws towards the enemy.
        Vector3 bestPoint = c;
        float bestScore = float.PositiveInfinity;
        const int N = 9;
        for (int i = 0; i < N; i++)
        for (int j = 0; j < N; j++)
        {
            // Indices 0, 4 and 8 map to -1, 0 and +1 half extents, so the 81 points span the area
            // from edge to edge.
            var p = c + t * (hw * (2f * i / (N - 1) - 1f)) + b * (hd * (2f * j / (N - 1) - 1f));
            var dir = manipulator.CalcThrowDirection(cam, p, pin);
            var w = enemy - Flat(p);
            float along = Vector3.Dot(w, dir);
            if (along <= 0f) continue;
            // Distance from the enemy to the throw line, for a dir of unit length: w = (3, 0, 4)
            // and dir = (0, 0, 1) give along 4 and miss 3.
            float miss = (w - dir * along).Length();
            // prefer long pulls: they stretch the rope and throw hardest
            float pull = Vector3.Distance(Flat(p), Flat(pin));
            // Lower is better and may be negative: a miss of 1 with a pull of 4 scores 0 and beats
            // a miss of 0.5 with a pull of 1, which scores 0.25.
            float score = miss - 0.25f * pull;
            if (score < bestScore) { bestScore = score; bestPoint = p; }
        }

        if (!ToScreen(camera, level.pendulum.GetBallPosition(), out _from)) return false;
        if (!ToScreen(camera, bestPoint, out _to)) return false;
        return true;
    }

    /// <summary>
    /// False when the point is not in front of the camera, which makes PlanThrow give up, as its
    /// projection is no place to press.
    /// </summary>
    static bool ToScreen(Camera camera, Vector3 world, out Vector2 screen)
    {
        var s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0f;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
