using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform.Overlays;
using Engine.Rendering.Components;
using Engine.Runtime;

/// <summary>
/// Plays like a person through the real input path: presses on the ball, drags inside the drag area to aim at a
/// living enemy, a bomb or a prop (whichever takes most enemies, see <c>AutoplayBot.Targets</c>), keeps leading a
/// walking target while it holds, releases, waits for the ball to settle, turns to another target after missing
/// one twice, and presses retry after a bounded number of throws.
/// </summary>
/// <remarks>
/// It trusts the arrow first: it looks for a finger position on screen whose drag point puts the ball where the
/// game's own aim line (the one the arrow and the outline show) runs through the target, with the rope stretched.
/// After a throw at a target that leaves it standing, it falls back on the feel it learnt, below.
/// A released ball swings down through the lowest point and up the other side, so a pull away from a target sends
/// the ball through it: the bot pulls to the side of the pin opposite the target. Which way the ball swept out past
/// the pin after a throw tells it how far the last aim was off, and it leans the next pull the other way, as a
/// player learns the feel of a level.
/// </remarks>
public sealed partial class AutoplayBot : IFrameSystem
{
    public const int MaxThrowsPerLevel = 6;
    const float SettleSpeed = 0.5f;
    const float SettleSeconds = 0.3f;
    // only a ball that something keeps pushing (a walker, a rolling prop) is taken before it rests
    const float MaxWaitAfterThrow = 10f;
    const int DragFrames = 18;
    const int HoldFrames = 40;
    // how far past the rope's length the ball is pulled: enough for the throw, little enough for a clean swing
    const float PullTension = 1.12f;
    // how far from the pin, in rope lengths, the swing sweeps through a standing enemy
    const float ReachRopeLengths = 0.85f;
    // the ball takes about this long from the release to the far side of its swing
    const float SweepSeconds = 0.7f;
    // past the pin by this much, the ball's heading tells where the throw went
    const float SweepRadius = 1.5f;
    // an aim line passing this close to the target's centre counts as pointing at it (the outline shows within 0.75)
    const float ArrowTrust = 0.45f;
    // pulled far enough that the arrow shows (it appears about 1.1 rope lengths out) and the rope is stretched
    // for a throw, with a margin for the ball lagging behind the finger
    const float MinArrowTension = 1.16f;
    const float MaxArrowTension = 1.45f;
    const int ArrowGridU = 41, ArrowGridV = 13;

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
    float _closeShownTimer;

    /// <summary>How long the bot leaves a full-screen ad or prompt open once it can be closed (a slow player).</summary>
    public float OverlayPatienceSeconds { get; set; }
    float _sinceThrow;

    // aim state
    Engine.Scene.Component? _target;
    Vector3 _targetPrev;
    Vector3 _targetVelocity;
    float _angleBias;
    float _aimAngle;
    bool _swept;
    bool _passedPin;
    // throws at the current target that left it standing: after one, the learnt feel takes over; after two,
    // another target
    int _missesOnTarget;
    bool _aimedByArrow;
    // one object for every level: set again for each level's drag area
    RaycasterInRect? _raycaster;
    bool _raycasterSet;

    public AutoplayBot(SyntheticPointer pointer, Func<Presenter?> presenter)
    {
        _pointer = pointer;
        _presenter = presenter;
    }

    public int throws { get; private set; }

    /// <summary>What the last (or the coming) throw is aimed at: an enemy, a bomb or a prop's body.</summary>
    public Engine.Scene.Component? target => _target;

    /// <summary>Throws made in the level being played (0 at its start).</summary>
    public int throwsThisLevel => _throwsThisLevel;

    /// <summary>Raised when a level the bot played ends, with the number of throws it took.</summary>
    public event Action<int>? LevelLeft;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        var presenter = _presenter();
        var level = presenter != null && presenter.isSetupLevel ? presenter.level : null;
        if (level != _level)
        {
            if (_level != null)
            {
                Log.Info($"[AutoplayBot] {_level.Name}: {_throwsThisLevel} throws");
                LevelLeft?.Invoke(_throwsThisLevel);
            }
            _level = level;
            _throwsThisLevel = 0;
            _phase = Phase.WaitLevel;
            _timer = 0f;
            _target = null;
            _angleBias = 0f;
            _missesOnTarget = 0;
            _raycasterSet = false;
            if (level != null) CollectTargets(level);
            ResetRewardsForLevel();
            if (_pointer.IsDown) _pointer.Release();
        }
        if (Overlay.IsBlockingInput)
        {
            CloseOverlay();
            return;
        }
        if (level == null || presenter!.pinedChainBallManipulator == null) return;
        var camera = presenter.cameraManipulator.camera;
        // the rewards' windows come first: the selector before the first throw, the offer after the level
        if (HandleRewardWindows(presenter)) return;
        _timer += unscaledDeltaTime;
        TrackTarget(deltaTime);

        switch (_phase)
        {
            case Phase.WaitLevel:
                _phase = Phase.Settle;
                _timer = 0f;
                _sinceThrow = 0f;
                break;
            case Phase.Settle:
                if (!presenter.rule!.isPlayingLevel) return;
                WatchSweep(level);
                // wait until the ball has come to rest for a moment
                _sinceThrow += unscaledDeltaTime;
                if (BallSpeed(level) > SettleSpeed) _timer = 0f;
                if (_timer < SettleSeconds && _sinceThrow < MaxWaitAfterThrow) return;
                if (_timer < SettleSeconds) Log.Info($"[AutoplayBot] ball still moving at {BallSpeed(level):F2} m/s after {MaxWaitAfterThrow} s, taking it");
                if (_throwsThisLevel >= MaxThrowsPerLevel) { StartRetry(presenter); return; }
                if (_throwsThisLevel > 0) CountMiss(_target);
                if (!ChooseTarget(level)) { StartRetry(presenter); return; }
                if (!Aim(level, presenter.pinedChainBallManipulator, camera, DragFrames + HoldFrames)) { StartRetry(presenter); return; }
                if (!ToScreen(camera, level.pendulum.GetBallPosition(), out _from)) { StartRetry(presenter); return; }
                Log.Info($"[AutoplayBot] throw {_throwsThisLevel + 1} at {_target!.Name} {PositionOf(_target)} by {(_aimedByArrow ? "the arrow" : "feel")}, frame {Time.FrameCount}");
                _pointer.Press(_from);
                _frame = 0;
                _phase = Phase.Dragging;
                break;
            case Phase.Dragging:
                _frame++;
                _pointer.Move(Vector2.Lerp(_from, _to, MathF.Min(1f, _frame / (float)DragFrames)));
                if (_frame >= DragFrames) { _phase = Phase.Holding; _frame = 0; }
                break;
            case Phase.Holding:
                _frame++;
                // keep leading a walking target while holding, as a player follows it with the finger
                if (IsAlive(_target)) Aim(level, presenter.pinedChainBallManipulator, camera, HoldFrames - _frame);
                _pointer.Move(_to);
                if (_frame >= HoldFrames)
                {
                    if (_target != null)
                    {
                        var outline = _target.GameObject.GetComponentInChildren<OutlineSwitcher>();
                        Log.Info($"[AutoplayBot] release at tension {level.pendulum.CalcRopeTension():F2}, {_target.Name} outlined: {outline?.outlined ?? false}");
                    }
                    _pointer.Release();
                    throws++;
                    _throwsThisLevel++;
                    _swept = false;
                    _passedPin = false;
                    _sinceThrow = 0f;
                    _phase = Phase.AfterThrow;
                    _timer = 0f;
                }
                break;
            case Phase.AfterThrow:
                WatchSweep(level);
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
        _overlayTimer += 1f / 60f;
        if (_pointer.IsDown) { _pointer.Release(); return; }
        if (_overlayTimer < 0.5f) return;
        var top = Overlay.Top;
        if (top == null || !top.TryGetCloseTarget(out var p)) { _closeShownTimer = 0f; return; }
        _closeShownTimer += 1f / 60f;
        if (_closeShownTimer < OverlayPatienceSeconds) return;
        _pointer.Press(p);
        _pointer.Release();
        _overlayTimer = 0f;
        _closeShownTimer = 0f;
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

    static Vector3 PositionOf(Engine.Scene.Component target) => target is Enemy e ? e.GetPosition() : target.Transform.Position;

    void TrackTarget(float deltaTime)
    {
        if (_target == null || deltaTime <= 0f) return;
        var p = PositionOf(_target);
        _targetVelocity = Flat(p - _targetPrev) / deltaTime;
        _targetPrev = p;
    }

    /// <summary>Aims by the arrow where it can reach the target, otherwise (or after a miss) by feel.</summary>
    bool Aim(LevelView level, PinedChainBallManipulator manipulator, Camera camera, int framesToRelease)
    {
        if (_target == null) return false;
        var aimAt = Flat(PositionOf(_target)) + _targetVelocity * (framesToRelease / 60f + SweepSeconds);
        _aimedByArrow = _missesOnTarget == 0 && AimByArrow(level, manipulator, camera, aimAt);
        return _aimedByArrow || AimByFeel(level, camera, framesToRelease);
    }

    /// <summary>
    /// Looks over finger positions whose drag points lie in the drag area for the one whose aim line, from a ball
    /// held there, passes closest to <paramref name="aimAt"/> with the rope stretched; among near equals the gentlest
    /// pull wins. False when no aim line comes close enough: the arrow cannot point there from this area.
    /// </summary>
    bool AimByArrow(LevelView level, PinedChainBallManipulator manipulator, Camera camera, Vector3 aimAt)
    {
        var pendulum = level.pendulum;
        var area = level.dragArea;
        var c = area.GetCenter(); var t = area.GetTangent(); var b = area.GetBinormal();
        float hw = area.GetWidth() / 2f, hd = area.GetDepth() / 2f;
        if (_raycaster == null) _raycaster = new RaycasterInRect(camera, c, area.GetNormal(), t, area.GetWidth(), area.GetDepth());
        else if (!_raycasterSet) _raycaster.Set(camera, c, area.GetNormal(), t, area.GetWidth(), area.GetDepth());
        _raycasterSet = true;
        var pin = pendulum.GetPinPosition();
        var flatPin = Flat(pin);
        float length = pendulum.GetRopeLength();
        var cam = camera.Transform.Position;
        float bestScore = float.PositiveInfinity;
        Vector2 bestScreen = default;
        for (int i = 0; i < ArrowGridU; i++)
        {
            for (int j = 0; j < ArrowGridV; j++)
            {
                var world = c + t * (hw * 0.95f * (2f * i / (ArrowGridU - 1) - 1f)) + b * (hd * 0.95f * (2f * j / (ArrowGridV - 1) - 1f));
                // the finger goes where this point shows on screen; the game maps it back onto the area
                if (!ToScreen(camera, world, out var screen) || !_raycaster.GetNearPoint(screen, out var drag)) continue;
                var ball = Flat(drag);
                float tension = length > 0f ? Vector3.Distance(ball, flatPin) / length : 0f;
                if (tension < MinArrowTension || tension > MaxArrowTension) continue;
                var dir = Flat(manipulator.CalcThrowDirection(cam, drag, pin));
                var w = aimAt - ball;
                float along = Vector3.Dot(w, dir);
                if (along <= 0f) continue;
                float miss = (w - dir * along).Length();
                float score = miss + 0.1f * (tension - MinArrowTension);
                if (score < bestScore) { bestScore = score; bestScreen = screen; }
            }
        }
        if (bestScore > ArrowTrust) return false;
        _to = bestScreen;
        return true;
    }

    /// <summary>
    /// Sets the drag point by feel: on the far side of the pin from where the target will be once the ball comes down,
    /// far enough out to stretch the rope, turned by what the last throws taught; kept inside the drag area.
    /// </summary>
    bool AimByFeel(LevelView level, Camera camera, int framesToRelease)
    {
        if (_target == null) return false;
        var pendulum = level.pendulum;
        var pin = Flat(pendulum.GetPinPosition());
        float lead = framesToRelease / 60f + SweepSeconds;
        var aimAt = Flat(PositionOf(_target)) + _targetVelocity * lead;
        var toTarget = aimAt - pin;
        if (toTarget.LengthSquared() < 1e-6f) toTarget = Vector3.UnitZ;
        _aimAngle = MathF.Atan2(toTarget.X, toTarget.Z);
        float pullAngle = _aimAngle + MathF.PI - _angleBias;
        var dir = new Vector3(MathF.Sin(pullAngle), 0f, MathF.Cos(pullAngle));

        var area = level.dragArea;
        var c = area.GetCenter(); var t = area.GetTangent(); var b = area.GetBinormal();
        float hw = area.GetWidth() / 2f, hd = area.GetDepth() / 2f;
        float minPull = pendulum.GetRopeLength() * PullTension;
        // walk out from the pin along the pull direction to the first point inside the area that stretches the rope
        Vector3 point = c;
        float bestOff = float.PositiveInfinity;
        for (float r = minPull; r < minPull + 4f; r += 0.1f)
        {
            var p = new Vector3(pin.X, c.Y, pin.Z) + dir * r;
            var local = p - c;
            float u = Vector3.Dot(local, t), v = Vector3.Dot(local, b);
            float off = MathF.Max(MathF.Abs(u) - hw, 0f) + MathF.Max(MathF.Abs(v) - hd, 0f);
            if (off < bestOff - 1e-4f)
            {
                bestOff = off;
                point = c + t * Math.Clamp(u, -hw, hw) + b * Math.Clamp(v, -hd, hd);
            }
            if (off <= 0f) break;
        }
        return ToScreen(camera, point, out _to);
    }

    /// <summary>Which way the ball first swings out past the pin after a throw tells how far the aim was turned off.</summary>
    void WatchSweep(LevelView level)
    {
        if (_swept || _throwsThisLevel == 0) return;
        var pin = Flat(level.pendulum.GetPinPosition());
        var away = Flat(level.pendulum.GetBallPosition()) - pin;
        if (away.Length() < 1.2f) { _passedPin = true; return; }
        if (!_passedPin || away.Length() < SweepRadius) return;
        float angle = MathF.Atan2(away.X, away.Z);
        float error = WrapAngle(angle - _aimAngle);
        // only a throw that went roughly the right way teaches anything about the aim
        if (MathF.Abs(error) < 1.2f) _angleBias = Math.Clamp(_angleBias + 0.8f * error, -0.8f, 0.8f);
        _swept = true;
    }

    static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    static bool ToScreen(Camera camera, Vector3 world, out Vector2 screen)
    {
        var s = camera.WorldToScreenPoint(world);
        screen = new Vector2(s.X, s.Y);
        return s.Z > 0f;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
