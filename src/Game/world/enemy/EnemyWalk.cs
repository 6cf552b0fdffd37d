/*
 * Moves an enemy's transform in straight lines between two points with a small state machine that
 * the owner advances through Update. After a start delay it goes to point 1, waits there and, when
 * looping, carries on to point 2 and back. One timer serves both the delay and the waits, so each
 * state entry resets it. Entering a state also starts the matching animation cross-fade.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scene;

/// <summary>Walks a living enemy between two points, idling at each, and switches its animation to match.</summary>
public sealed class EnemyWalk
{
    public enum State
    {
        None = 0,
        GoToPoint1 = 1,
        WaitOnPoint1 = 2,
        GoToPoint2 = 3,
        WaitOnPoint2 = 4,
    }

    const float CrossFadeDuration = 0.3f;
    const float ArriveDistance = 0.1f;
    const float TurnSpeed = 10f;

    readonly Animator? _animator;
    readonly Transform _enemy;
    readonly Vector3 _point1;
    readonly Vector3 _point2;
    readonly float _walkSpeed;
    readonly float _waitDuration;
    readonly float _startDelay;
    readonly bool _loop;
    /// <summary>
    /// Captured at construction, so the enemy must already face its idle direction when this object
    /// is created.
    /// </summary>
    readonly Quaternion _defaultRotation;
    State _state;
    float _time;
    bool _started;
    bool _stopped;

    public EnemyWalk(Animator? animator, Transform enemy, Vector3 point1, Vector3 point2, float walkSpeed, float waitDuration, float startDelay, bool loop)
    {
        _animator = animator;
        _enemy = enemy;
        _point1 = point1;
        _point2 = point2;
        _walkSpeed = walkSpeed;
        _waitDuration = waitDuration;
        _startDelay = startDelay;
        _loop = loop;
        _defaultRotation = enemy.Rotation;
        _state = State.None;
    }

    public State state => _state;
    public bool started => _started;
    public bool stopped => _stopped;

    /// <summary>
    /// Restarts the delay but leaves the stopped flag alone, so a walk ended by Stop stays ended.
    /// </summary>
    public void Start()
    {
        _started = false;
        _time = 0f;
    }

    /// <summary>Ends the walk for good.</summary>
    public void Stop()
    {
        _stopped = true;
        _state = State.None;
    }

    public void Update(float deltaTime)
    {
        if (_stopped) return;
        if (!_started)
        {
            _time += deltaTime;
            if (_time < _startDelay) return;
            _started = true;
            // Falls through to the switch, so the first step is taken in the same update that ends
            // the delay.
            EnterGoTo(State.GoToPoint1);
        }

        switch (_state)
        {
            case State.GoToPoint1:
                ActOnPoint(_point1, State.WaitOnPoint1, deltaTime);
                break;
            case State.GoToPoint2:
                ActOnPoint(_point2, State.WaitOnPoint2, deltaTime);
                break;
            case State.WaitOnPoint1:
                _time += deltaTime;
                if (_time >= _waitDuration)
                {
                    // Without looping the state becomes None, which no case handles: the enemy
                    // stays put and the idle animation keeps playing.
                    if (_loop) EnterGoTo(State.GoToPoint2);
                    else _state = State.None; // stays at point 1
                }
                break;
            case State.WaitOnPoint2:
                _time += deltaTime;
                if (_time >= _waitDuration) EnterGoTo(State.GoToPoint1);
                break;
        }
    }

    void EnterGoTo(State state)
    {
        _state = state;
        _time = 0f;
        _animator?.CrossFade("Move", CrossFadeDuration);
    }

    void EnterWait(State state)
    {
        _state = state;
        _time = 0f;
        _animator?.CrossFade("Idle", CrossFadeDuration);
        // Snaps back to the initial facing in one step, unlike the gradual turn while walking.
        _enemy.Rotation = _defaultRotation;
    }

    void ActOnPoint(Vector3 point, State waitState, float dt)
    {
        var v = point - _enemy.Position;
        float length = v.Length();
        // Returning here also keeps the division below away from a zero length.
        if (length < ArriveDistance)
        {
            EnterWait(waitState);
            return;
        }
        var dir = v / length;
        _enemy.Position += dir * (_walkSpeed * dt);
        // the model faces its local backward axis while walking
        var wanted = MathUtil.LookRotation(-dir, Vector3.UnitY);
        // Turns by a share of the remaining angle: a 0.02 s frame gives 0.2, a fifth of the way,
        // and frames of 0.1 s or longer finish the turn at once.
        var turned = Quaternion.Slerp(_enemy.Rotation, wanted, Math.Clamp(dt * TurnSpeed, 0f, 1f));
        // Keeps only the yaw, so a target point at another height does not tilt the body.
        _enemy.Rotation = MathUtil.Euler(0f, MathUtil.ToEuler(turned).Y, 0f);
    }
}
