/*
 * Runs the aim of the held ball from press to throw. The constructor copies the drag rectangle,
 * fixes the target line from the camera and enemies as they stand at that moment, and starts the
 * tutorial finger. After that ManualUpdate drives each frame: it reads pin, ball and camera, gets
 * a direction from CalcThrowDirection, hands it to the input step, which grabs, drags or throws,
 * and then to the arrow and the outlines. Directions are worked out on the ground plane, with Y
 * set to zero. The grabbed state lives in the pendulum and is asked for again where it is needed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using RuduVud.Scripts.Views.Ui;
using Engine.Rendering.Components;

/// <summary>Turns the player's touch into the ball's pull and throw, and shows the aim while the ball is held.</summary>
public sealed partial class PinedChainBallManipulator
{
    public const float TutorialFingerCoolTime = 4.0f;
    /// <summary>The throw force of the A/B variant that tests a stronger throw.</summary>
    public const float TestThrowForce = 900f;
    const float OutlineLineDistance = 0.75f;
    const int MaxOutlined = 3;

    readonly Camera _camera;
    readonly Transform _cameraTransform;
    readonly ScreenInputPoller _playerInput;
    readonly Pendulum _pendulum;
    readonly RaycasterInRect _raycasterInRect;
    float _throwForce;
    readonly Enemy[] _enemies;
    readonly TutorialFingerPlayer? _tutorialFingerPlayer;
    readonly PullArrow? _pullArrow;
    readonly OutlineSwitcher[] _outlineTargets;
    readonly bool _enabledArrowForAimVisualization;
    readonly bool _enabledOutlineForAimVisualization;
    /// <summary>
    /// Scratch buffer with one slot per outline target. Each outline update refills it in full, so
    /// the order left by the last sort has no effect.
    /// </summary>
    readonly (OutlineSwitcher switcher, float distance)[] _selectedOutlineTargets;
    readonly bool _dragAreaIsNarrow;
    bool _setupTargetLine;
    Vector3 _leftPointOnTargetLine, _rightPointOnTargetLine;
    Vector3 _leftPointOnNearClip, _rightPointOnNearClip;
    Vector3 _foundEnemyPositionForDebug, _throwDirectionForDebug, _throwPositionForDebug;
    float _tutorialFingerTimer;
    bool _hasThrownOnce;
    bool _completedLevel;
    readonly bool _trail;

    /// <param name="enemies">where the target line points: at the enemy nearest to the camera's centre line</param>
    /// <param name="throwForce">the impulse of a throw with the rope stretched, A/B variant already applied</param>
    /// <param name="tutorialFingerPlayer">the level's finger driver, started here, stopped on grab, replayed after idling</param>
    public PinedChainBallManipulator(Camera mainCamera, DragArea dragArea, Pendulum pendulum, ScreenInputPoller playerInput,
        PullArrow? pullArrow, OutlineSwitcher[] outlineSwitchers, Enemy[] enemies, float throwForce, AimOptions options,
        TutorialFingerPlayer? tutorialFingerPlayer = null)
    {
        _camera = mainCamera;
        _cameraTransform = mainCamera.Transform;
        _enemies = enemies;
        _playerInput = playerInput;
        _pendulum = pendulum;

        // The rectangle is passed by value, so a drag area that moves or turns later does not
        // change the mapping.
        _raycasterInRect = new RaycasterInRect(mainCamera, dragArea.GetCenter(), dragArea.GetNormal(), dragArea.GetTangent(), dragArea.GetWidth(), dragArea.GetDepth());

        _tutorialFingerPlayer = tutorialFingerPlayer;
        _throwForce = throwForce;
        _pullArrow = pullArrow;
        _outlineTargets = outlineSwitchers;
        _selectedOutlineTargets = new (OutlineSwitcher, float)[_outlineTargets.Length];

        _dragAreaIsNarrow = dragArea.GetWidth() < 1f;
        // Needs the camera, its transform and the enemies assigned above. It is called only here,
        // so the line does not follow enemies that move later.
        SetupTargetLine();
        _tutorialFingerPlayer?.OnStart();
        _enabledArrowForAimVisualization = options.arrow;
        _enabledOutlineForAimVisualization = options.outline;
        _trail = options.trail;
    }

    public float throwForce => _throwForce;
    public bool hasThrownOnce => _hasThrownOnce;

    /// <summary>Raised on every release, with the impulse applied (zero when the rope was slack).</summary>
    public event System.Action<float>? Thrown;

    public bool IsBallGrabbing() => _pendulum.IsBallGrabbed();

    /// <summary>
    /// Builds two ground lines across the view, one at near clip depth and one at the depth of the
    /// chosen enemy, for CalcThrowDirection to map between. Without enemies the flag stays false
    /// and that method uses the pin instead.
    /// </summary>
    void SetupTargetLine()
    {
        var f = Flat(_cameraTransform.Forward);
        f = SafeNormalize(f);
        var c = Flat(_cameraTransform.Position);
        var r = SafeNormalize(Flat(_cameraTransform.Right));

        var enemies = _enemies;
        if (enemies.Length == 0)
        {
            _setupTargetLine = false;
            return;
        }
        Vector3 e = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < enemies.Length; i++)
        {
            var p = Flat(enemies[i].GetPosition());
            var w = p - c;
            // Taking the part along r out of w leaves the depth along the view, so the enemy with
            // the least depth wins, however far to the side it is. With r = (1,0,0), an enemy at w
            // = (5,0,3) gives 3 and beats one at (0,0,4). On a tie the earlier enemy stays.
            float d = (w - r * Vector3.Dot(w, r)).Length();
            if (d < best) { best = d; e = p; }
        }
        _foundEnemyPositionForDebug = e;

        float halfFov = _camera.FieldOfView * 0.5f;
        var q = SafeNormalize(Vector3.Transform(f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, halfFov * MathUtil.Deg2Rad)));
        float k = MathF.Abs(Vector3.Dot(f, q));
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_camera.FieldOfView * MathUtil.Deg2Rad);

        // k is the cosine of half the view angle, so dividing a depth by it gives the length along
        // the slanted edge q. At 60 degrees k is about 0.866, and an enemy depth of 10 becomes
        // about 11.55 along the edge.
        float dNear = _camera.NearClipPlane / k;
        _rightPointOnNearClip = c + q * dNear;
        _leftPointOnNearClip = c + Vector3.Transform(q * dNear, back);

        float dTarget = Vector3.Dot(f, e - c) / k;
        _rightPointOnTargetLine = c + q * dTarget;
        _leftPointOnTargetLine = c + Vector3.Transform(q * dTarget, back);
        _setupTargetLine = true;
    }

    /// <summary>The throw direction for a ball at <paramref name="ballPosition"/>: across the view towards the target line.</summary>
    public Vector3 CalcThrowDirection(Vector3 cameraPosition, Vector3 ballPosition, Vector3 pinPosition)
    {
        cameraPosition = Flat(cameraPosition);
        ballPosition = Flat(ballPosition);
        pinPosition = Flat(pinPosition);
        if (_setupTargetLine)
        {
            var i = GetIntersectionPoint(_leftPointOnNearClip, _rightPointOnNearClip, cameraPosition, ballPosition);
            // The share is measured from the right end but applied below from the left end, so the
            // aim is mirrored: a ball seen towards the left throws to the right. On a near line
            // from -1 to 1, a crossing at 0.5 gives 0.5 / 2 = 0.25, a quarter of the way from the
            // left end of the target line. The cap holds the aim at the right end once the
            // crossing passes the left one.
            float t = MathF.Min((i - _rightPointOnNearClip).Length() / (_leftPointOnNearClip - _rightPointOnNearClip).Length(), 1f);
            var target = _leftPointOnTargetLine + t * (_rightPointOnTargetLine - _leftPointOnTargetLine);
            _throwPositionForDebug = target;
            return SafeNormalize(target - ballPosition);
        }
        return SafeNormalize(ballPosition - pinPosition);
    }

    /// <summary>The point of the line through a and b closest to the line through c and d; zero for parallel lines.</summary>
    public static Vector3 GetIntersectionPoint(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var u = b - a;
        var v = d - c;
        var n = Vector3.Cross(u, v);
        float n2 = n.LengthSquared();
        // Parallel lines, and a pair of equal points, give a zero cross product, which could not
        // be divided by.
        if (n2 == 0f) return Vector3.Zero;
        // For a = (0,0,0), b = (2,0,0), c = (1,0,-1) and d = (1,0,1) the factor is 8 / 16 = 0.5,
        // which gives (1,0,0).
        return a + u * (Vector3.Dot(Vector3.Cross(c - a, v), n) / n2);
    }

    public void ManualUpdate(float deltaTime)
    {
        var pin = Flat(_pendulum.GetPinPosition());
        var ball = Flat(_pendulum.GetBallPosition());
        var cam = Flat(_cameraTransform.Position);
        // Taken before the input is handled, so a release throws along the aim of the ball
        // position read at the start of this update.
        var dir = Flat(CalcThrowDirection(cam, ball, pin));

        UpdatePlayerInput(dir);
        if (!_completedLevel) UpdateTutorial(deltaTime);
        if (_enabledArrowForAimVisualization) UpdateVisualizeDirectionForAim(dir);
        if (_enabledOutlineForAimVisualization) UpdateVisualizeOutlineForAim(dir);

        _throwDirectionForDebug = dir;
        // Replaces the target point that CalcThrowDirection stored, so the debug ray starts at the
        // ball.
        _throwPositionForDebug = ball;
    }

    public void ManualLateUpdate() { }
    public void Dispose() { }

    void UpdatePlayerInput(Vector3 throwDirection)
    {
        // A press and a release reported in the same update run through grab, move and throw in
        // this order.
        if (_playerInput.pointerDown && !_pendulum.IsBallGrabbed())
        {
            StartGrab();
            UpdateGrab();
        }
        if (_playerInput.dragging) UpdateGrab();
        if (_playerInput.pointerUp)
        {
            EndGrab();
            Throw(throwDirection);
        }
    }

    void StartGrab()
    {
        _tutorialFingerPlayer?.Stop();
        _pendulum.GrabBall();
        if (_trail) _pendulum.SetActiveBallTrail(false);
        // This does not show the arrow yet; PullArrow.Set does so once the arrow is long enough.
        if (_enabledArrowForAimVisualization && _pullArrow != null) _pullArrow.SetActive(true);
    }

    void UpdateGrab()
    {
        var screen = _playerInput.screenPosition;
        // In a narrow area each axis is clamped by itself. In a wider one an outside point is
        // pulled back along its line from the camera's ground point. If the ray misses the plane,
        // the ball gets no new position.
        bool ok = _dragAreaIsNarrow
            ? _raycasterInRect.GetNearPoint(screen, out var p)
            : _raycasterInRect.GetNearPointByClamp(screen, out p);
        if (ok) _pendulum.MoveBallPosition(p);
    }

    void EndGrab()
    {
        _pendulum.UnGrabBall();
        if (_trail) _pendulum.SetActiveBallTrail(true);
        if (_enabledArrowForAimVisualization && _pullArrow != null) _pullArrow.SetActive(false);
    }

    void Throw(Vector3 throwDirection)
    {
        _hasThrownOnce = true;
        // A slack rope gives a force of zero, yet the release still counts as a throw: the idle
        // timer may start and Thrown is raised with 0.
        float f = _pendulum.CalcRopeTension() >= 1f ? _throwForce : 0f;
        _pendulum.AddForce(throwDirection * f, ForceMode.Impulse);
        if (f > 0f && throwDirection != Vector3.Zero) _pendulum.PlayReleaseSound();
        Thrown?.Invoke(f);
    }

    // after a throw, a player idle for a while is shown the gesture again
    void UpdateTutorial(float deltaTime)
    {
        if (!_hasThrownOnce) return;
        if (_pendulum.IsBallGrabbed() || (_tutorialFingerPlayer != null && _tutorialFingerPlayer.IsPlaying()))
        {
            _tutorialFingerTimer = 0f;
            return;
        }
        _tutorialFingerTimer += deltaTime;
        // The timer runs only while the ball is free and no finger is playing. The gesture returns
        // on the first update that takes the sum above 4 seconds, and the count then starts again
        // from zero.
        if (_tutorialFingerTimer <= TutorialFingerCoolTime) return;
        _tutorialFingerTimer = 0f;
        _tutorialFingerPlayer?.Replay();
    }

    public void OnCompleteLevel()
    {
        // Stops only the tutorial; ManualUpdate goes on handling grabs, throws and the aim
        // display.
        _completedLevel = true;
        _tutorialFingerPlayer?.Stop();
    }

    void UpdateVisualizeDirectionForAim(Vector3 dir)
    {
        if (!_pendulum.IsBallGrabbed() || _pullArrow == null) return;
        var pin = FlatAt(_pendulum.GetPinPosition(), 0.01f);
        var ball = FlatAt(_pendulum.GetBallPosition(), 0.01f);
        float dist = Vector3.Distance(pin, ball);
        float l = _pendulum.GetRopeLength();
        // With rope length 2 and the ball 3 from the pin, pull is min(2.4, 2.6) = 2.4 and strength
        // 2.4 / 3 = 0.8. The cap of 1.3 rope lengths keeps strength at or below about 0.87.
        float pull = MathF.Min(0.8f * dist, 1.3f * l);
        float strength = Math.Clamp(pull / (1.5f * l), 0f, 1f);
        var u = SafeNormalize(pin - ball);
        float m = MathF.Min(0.8f * l, pull);
        var p = pin - u * m;
        // k grows with the ball's distance from p, the point on the pin-to-ball line up to 0.8
        // rope lengths out. In the example p is 1.6 from the pin, so k = 1.4 / 2 = 0.7, the arrow
        // is 1.68 long and it starts 1.28 from the ball.
        float k = MathF.Min((p - ball).Length() * 0.5f, 1f);
        // Below 0.45 the length becomes zero, which makes PullArrow.Set hide the arrow.
        if (k < 0.45f) k = 0f;
        float arrowLength = pull * k;
        float offset = MathF.Min(0.8f * l * strength, 2f);
        var start = ball + dir * offset;
        var end = start + dir * arrowLength;
        _pullArrow.Set(start, end, strength);
    }

    void UpdateVisualizeOutlineForAim(Vector3 dir)
    {
        bool grabbed = _pendulum.IsBallGrabbed();
        var ball = Flat(_pendulum.GetBallPosition());
        float tension = _pendulum.CalcRopeTension();
        for (int j = 0; j < _outlineTargets.Length; j++)
        {
            var s = _outlineTargets[j];
            // Outlines are cleared first and given back below, so a target that leaves the line or
            // the nearest three loses its outline in the same update.
            s.SetOutline(false);
            float distance = float.PositiveInfinity;
            if (tension >= 1f && grabbed && s.enable)
            {
                var w = Flat(s.GetPosition()) - ball;
                // The sideways distance to the line through the ball decides whether a target
                // counts; its full distance from the ball decides the order. With dir = (0,0,1), w
                // = (0.5,0,4) is 0.5 off the line and is ranked at about 4.03.
                if ((w - dir * Vector3.Dot(w, dir)).Length() < OutlineLineDistance) distance = w.Length();
            }
            _selectedOutlineTargets[j] = (s, distance);
        }
        SortByDistance(_selectedOutlineTargets);
        int n = Math.Min(MaxOutlined, _selectedOutlineTargets.Length);
        for (int j = 0; j < n; j++)
            if (!float.IsPositiveInfinity(_selectedOutlineTargets[j].distance)) _selectedOutlineTargets[j].switcher.SetOutline(true);
    }

    // insertion sort: stable, allocation-free, and the arrays are tiny
    static void SortByDistance((OutlineSwitcher switcher, float distance)[] a)
    {
        for (int i = 1; i < a.Length; i++)
        {
            var x = a[i];
            int j = i - 1;
            while (j >= 0 && a[j].distance > x.distance) { a[j + 1] = a[j]; j--; }
            a[j + 1] = x;
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    static Vector3 FlatAt(Vector3 v, float y) => new(v.X, y, v.Z);

    static Vector3 SafeNormalize(Vector3 v)
    {
        // Very short vectors become zero instead of NaN or a random direction; Throw tests for
        // that zero before it plays the sound.
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }
}
