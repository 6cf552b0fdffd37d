using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rope;
using Engine.Scene;

/// <summary>
/// The level's chain: a rope hanging from a pin body with the ball body at its lower end. While the player holds
/// the ball, the body is kinematic and glides to the destination the aim sets; on release it swings free again.
/// The rope's sideways stretch (its tension) gates the throw, the aim outline and the pull sound.
/// </summary>
public sealed partial class Pendulum : Component, IActorOnLevel
{
    public const string Tag = GameLayers.PlayerTag;
    const float StoppedSpeed = 0.3f;

    float _moveSensitivity = 5f;
    MassiveBob? _massiveBob;
    Rigidbody? _pin;
    Rope? _rope;
    bool _isInitialized;
    bool _hasDestination;
    Vector3 _destination;
    int _enemyCountOnLevel;
    bool _calculatedRopeTensionOnThisFrame;
    float _calculatedRopeTension;

    public MassiveBob? massiveBob => _massiveBob;
    public Rope? rope => _rope;
    public bool isInitialized => _isInitialized;

    /// <summary>True while the ball is grabbed.</summary>
    public bool hasDestination => _hasDestination;

    /// <summary>World point the grabbed ball glides to; the aim writes it every frame.</summary>
    public Vector3 destination { get => _destination; set => _destination = value; }

    public void Initialize(int enemyCountOnLevel)
    {
        if (_isInitialized)
        {
            Log.Warning("Pendulum is already initialized.");
            return;
        }
        _isInitialized = true;
        _enemyCountOnLevel = enemyCountOnLevel;
        if (_massiveBob == null)
        {
            Log.Error($"[Pendulum] '{Name}' has no ball body (massiveBob); the pendulum cannot swing.");
            return;
        }
        _massiveBob.GameObject.Tag = Tag;
        _massiveBob.Initialize();
        if (_rope == null) return;
        // lay the rope out where the pendulum stands now: it may have been placed after it was built
        _rope.Build();
        AttachToRope(_rope, _massiveBob, "ball");
    }

    public void SetupBall(BallType ball, int needleAttachableCount)
    {
        if (!_isInitialized || _massiveBob == null) return;
        _massiveBob.BuildBall(ball, _enemyCountOnLevel, needleAttachableCount);
    }

    public void InitializeBallPainter()
    {
        if (!_isInitialized)
        {
            Log.Warning("Pendulum is not initialized.");
            return;
        }
        _massiveBob?.InitializePainter();
    }

    public void GrabBall()
    {
        _hasDestination = true;
        // until the aim sets a point, the ball stays where it is
        _destination = GetBallPosition();
        SetEnableBallPhysics(false);
    }

    public void UnGrabBall()
    {
        _hasDestination = false;
        SetEnableBallPhysics(true);
        CancelPullSound();
    }

    public bool IsBallGrabbed() => _hasDestination;

    public void MoveBallPosition(Vector3 destination) => _destination = destination;

    /// <summary>Pushes the ball; anything stronger than a nudge (length above 1) is a throw and sounds like one.</summary>
    public void AddForce(Vector3 force, ForceMode forceMode)
    {
        _massiveBob?.AddForce(force, forceMode);
    }

    public Vector3 GetPinPosition() => _pin != null ? _pin.Position : Transform.Position;

    public Vector3 GetBallPosition() => _massiveBob != null ? _massiveBob.GetTransform().Position : Transform.Position;

    public Vector3 GetBallVelocity() => _massiveBob?.GetVelocity() ?? Vector3.Zero;

    public bool IsBallStopped() => GetBallVelocity().Length() < StoppedSpeed;

    public float GetRopeLength() => _rope?.RestLength ?? 0f;

    /// <summary>
    /// Horizontal distance from the pin to the ball divided by the rope's length, computed once per frame:
    /// 1 means the ball is as far out sideways as the rope is long.
    /// </summary>
    public float CalcRopeTension()
    {
        if (_calculatedRopeTensionOnThisFrame) return _calculatedRopeTension;
        var pin = MathUtil.Horizontal(GetPinPosition());
        var ball = MathUtil.Horizontal(GetBallPosition());
        float length = GetRopeLength();
        _calculatedRopeTension = length > 0f ? Vector3.Distance(pin, ball) / length : 0f;
        _calculatedRopeTensionOnThisFrame = true;
        return _calculatedRopeTension;
    }

    /// <summary>The ball body is kinematic exactly when physics is off.</summary>
    public void SetEnableBallPhysics(bool enable) => _massiveBob?.SetEnablePhysics(enable);

    public void SetActiveBallTrail(bool active) => _massiveBob?.SetActiveTrail(active);

    /// <summary>Lets the pin fall, and the whole pendulum with it; there is no way back.</summary>
    public void ReleasePin()
    {
        if (_pin != null) _pin.IsKinematic = false;
    }

    public void ManualStart() { }

    public void ManualUpdate(float deltaTime)
    {
        if (_hasDestination && _massiveBob != null)
        {
            var p = _massiveBob.GetPhysicsPosition();
            float a = Math.Clamp(_moveSensitivity * deltaTime, 0f, 1f);
            MoveBall(p + a * (_destination - p));
            UpdatePullSound(CalcRopeTension(), deltaTime);
        }
        _massiveBob?.ManualUpdate(deltaTime);
    }

    public void ManualLateUpdate()
    {
        if (_massiveBob != null) _massiveBob.hitHapticsEventData = null;
        _calculatedRopeTensionOnThisFrame = false;
        _cancelSoundEmitEventDataList.Clear();
    }

    public void ManualFixedUpdate(float deltaTime) => _massiveBob?.ManualFixedUpdate(deltaTime);

    void MoveBall(Vector3 position)
    {
        var body = _massiveBob!.rigidbody;
        // a kinematic body is carried to the point during the next step and pushes what it meets on the way
        if (body != null && body.IsKinematic) body.MovePosition(position);
        else _massiveBob.SetPhysicsPosition(position);
    }
}
