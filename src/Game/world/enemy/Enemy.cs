/*
 * Carries an enemy from set-up through patrol to a loose ragdoll. Initialize comes first and
 * prepares the ragdoll, walk, drops and body parts that later calls rely on. While it lives,
 * ManualUpdate drives the walk and the eyes. HitByCollision and HitByExplosion both go through
 * Dead, which makes the change once, and then push the ragdoll's bodies. A collision also raises a
 * hit stop, a haptics event and a sound event for outside readers; these are cleared by reading,
 * by ManualLateUpdate, or both. Once dead, the enemy can be fixed to a needle ball.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using Engine.Templates;
using Engine.Tweening;
using RuduVud.Scripts.Presentations;
using RuduVud.Scripts.Views;

/// <summary>A target of the game: stands or patrols, watches the ball, and dies as a ragdoll at the ball's first touch.</summary>
public sealed partial class Enemy : Component, IActorOnLevel, IHitStopTarget, IHitHapticsTarget, ISoundEmitter, IBallHitTarget
{
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    /// <summary>
    /// Ball speed at which a hit reaches full force; slower hits are scaled down and faster ones
    /// gain nothing.
    /// </summary>
    const float FullPushSpeed = 5f;

    bool _ignoreDefeatTarget;
    bool _changeableBodyColorByInk = true;
    bool _paintableByInk;
    Color _paintColor = new(0.9f, 0.2f, 0.25f, 1f);
    DropItemData? _dropItemData;
    int _point = 10;
    bool _enableWalk;
    bool _loopWalk = true;
    float _startDelay;
    Vector3 _walkingPoint1 = new(1, 0, 0);
    Vector3 _walkingPoint2 = new(-1, 0, 0);
    float _waitTime = 3f;
    float _walkSpeed = 2f;
    float _viewDistance = 2f;
    float _viewAngle = 70f;
    Animator? _animator;
    Eyes? _eyes;
    Template? _hitFxTemplate;

    public bool dead { get; private set; }
    public bool alive => !dead;
    public bool hitStopNow { get; private set; }

    readonly HitHapticsEventData _hitHapticsEventDataCache = new(HitHapticsEventData.Type.Strong);
    readonly SoundEmitEventData _soundEmitEventDataCache = new(Sound.HitOnEnemy);
    Transform? _parentForInstantiate;
    Transform? _transform;
    Transform? _bodyColliderTransform;
    RagdollSwitcher? _ragdollSwitcher;
    float _hitForce;
    EnemyWalk? _enemyWalk;
    Collider? _bodyCollider;
    OutlineSwitcher? _outlineSwitcher;
    HitHapticsEventData? _hitHapticsEventDataOnThisFrame;
    SoundEmitEventData? _soundEmitEventDataOnThisFrame;
    readonly List<EnemyBodyPart> _enemyBodyParts = new();
    /// <summary>
    /// Stops PlayHitFx, and the prewarming in Initialize, when set.
    /// </summary>
    bool _disableHitFx;
    bool _attachedToNeedleBall;
    /// <summary>
    /// Set on attaching to a needle ball and acted on in ManualLateUpdate, so painting and hit
    /// effects still work for the rest of that update.
    /// </summary>
    bool _disablePaintTimerNextFrame;

    public bool ignoreDefeatTarget => _ignoreDefeatTarget;
    public bool paintable => _paintableByInk;
    public Color paintColor => _paintColor;
    public bool enabledWalk => _enableWalk;
    /// <summary>The ends of the walk, as offsets from where the enemy spawns.</summary>
    public Vector3 walkingPoint1 => _walkingPoint1;
    public Vector3 walkingPoint2 => _walkingPoint2;
    public EnemyWalk? walk => _enemyWalk;
    public RagdollSwitcher? ragdollSwitcher => _ragdollSwitcher;
    public IReadOnlyList<EnemyBodyPart> bodyParts => _enemyBodyParts;
    public OutlineSwitcher? outlineSwitcher => _outlineSwitcher;

    /// <summary>
    /// Meant to run once per enemy, since the list of body parts is only added to. The parent is
    /// stored first because the drop set-up uses it.
    /// </summary>
    public void Initialize(Transform parentForInstantiate, float hitForce)
    {
        _parentForInstantiate = parentForInstantiate;
        _transform = Transform;
        _hitForce = hitForce;

        // a body made by the procedural skeleton gets its ragdoll here, before the switcher gathers it
        if (_animator != null && _animator.GameObject.GetComponentInChildren<Rigidbody>(true) == null)
            RagdollBuilder.Build(_animator.Transform, 20f, kinematic: true);
        _ragdollSwitcher = new RagdollSwitcher(_animator, null);
        // The ragdoll stays off until Dead switches it on.
        _ragdollSwitcher.SetEnable(false);
        _ragdollSwitcher.PrepareShapes();
        _ragdollSwitcher.SetPhysicsLayer(GameLayers.EnemyName);

        _bodyCollider = GetComponent<Collider>();
        _bodyColliderTransform = _bodyCollider?.Transform;

        _outlineSwitcher = GameObject.GetComponentInChildren<OutlineSwitcher>();
        if (_outlineSwitcher != null)
        {
            _outlineSwitcher.Initialize();
            _outlineSwitcher.SetOutline(false);
        }

        SetupDropItems();
        CollectSoundEmitterObjects();
        dead = false;

        // The walk's ends are fixed in world space here: an enemy at (5, 0, 0) with the default
        // offsets walks between (6, 0, 0) and (4, 0, 0). Moving it afterwards does not move them.
        var pos = _transform.Position;
        _enemyWalk = new EnemyWalk(_animator, _transform, pos + _walkingPoint1, pos + _walkingPoint2, _walkSpeed, _waitTime, _startDelay, _loopWalk);
        if (_enableWalk) _enemyWalk.Start();

        _eyes?.Initialize();

        foreach (var body in _ragdollSwitcher.GetRigidbodies())
        {
            // Reuses a part already on the body, so that no body carries two.
            var part = body.GameObject.GetComponent<EnemyBodyPart>() ?? body.GameObject.AddComponent<EnemyBodyPart>();
            part.Initialize(this);
            part.Setup(_paintableByInk, _paintColor);
            _enemyBodyParts.Add(part);
        }

        // one hidden hit effect per enemy, built with the level, so that hits in play reuse instead of building
        if (_hitFxTemplate != null && !_disableHitFx) _hitFxTemplate.Pool.Prewarm(parentForInstantiate);
    }

    public void SetLookTarget(Transform target) => _eyes?.SetLookTarget(target);

    /// <summary>
    /// Follows the body collider's transform where there is one, otherwise the enemy's own.
    /// </summary>
    public Vector3 GetPosition() => (_bodyColliderTransform ?? Transform).Position;

    public void ManualStart() { }

    public void ManualUpdate(float deltaTime)
    {
        if (_enableWalk) _enemyWalk?.Update(deltaTime);
        if (_eyes != null)
        {
            // Handed over before each update, so the eyes work with the current range and angle.
            _eyes.SetParameter(_viewDistance, _viewAngle);
            _eyes.ManualUpdate(deltaTime);
        }
    }

    public void ManualLateUpdate()
    {
        // Haptics and hit stop end with the frame even if nobody read them. The sound event is
        // left alone and waits for its reader.
        _hitHapticsEventDataOnThisFrame = null;
        hitStopNow = false;
        if (_disablePaintTimerNextFrame)
        {
            _disablePaintTimerNextFrame = false;
            _disableHitFx = true;
            foreach (var part in _enemyBodyParts) part.Setup(false, _paintColor);
        }
    }

    public void ManualFixedUpdate(float deltaTime) { }

    public void HitByCollision(Vector3 colliderPosition, Vector3 colliderVelocity)
    {
        if (dead) return;
        // Dead must come before the push, because it is what switches the ragdoll on.
        Dead();
        float s = MathF.Min(colliderVelocity.Length() / FullPushSpeed, 1f);
        var pos = (_transform ?? Transform).Position;
        // Height is dropped so the push runs level, away from the ball. A ball straight above or
        // below gives zero, leaving only the upward part.
        var d = SafeNormalize(new Vector3(pos.X - colliderPosition.X, 0f, pos.Z - colliderPosition.Z));
        // The upward part grows with the square of s. With a hit force of 10, a ball at speed 2.5
        // gives 5 sideways and 2.5 up; at speed 5 or more it gives 10 and 10.
        var force = _hitForce * s * (d + s * Vector3.UnitY);
        BlowUp(force);
    }

    void BlowUp(Vector3 force)
    {
        hitStopNow = true;
        _hitHapticsEventDataOnThisFrame = _hitHapticsEventDataCache;
        _soundEmitEventDataOnThisFrame = _soundEmitEventDataCache;
        if (_ragdollSwitcher == null) return;
        var bodies = _ragdollSwitcher.GetRigidbodies();
        // Each body gets the whole impulse, not a share, so the total push grows with the number
        // of bodies.
        for (int i = 0; i < bodies.Count; i++) bodies[i].AddForce(force, ForceMode.Impulse);
    }

    /// <summary>
    /// Unlike a collision, an explosion also pushes an enemy that is already dead, and it raises no
    /// hit stop, haptics or sound of its own.
    /// </summary>
    public void HitByExplosion(float force, Vector3 explosionPoint, float explosionRadius)
    {
        if (alive) Dead();
        if (_ragdollSwitcher == null) return;
        var bodies = _ragdollSwitcher.GetRigidbodies();
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsKinematic) bodies[i].AddExplosionForce(force, explosionPoint, explosionRadius, 0f, ForceMode.Force);
    }

    void Dead()
    {
        if (dead) return;
        // Set before the rest so that a second hit returns early; the chests are freed and the
        // points popped only once.
        dead = true;
        _enemyWalk?.Stop();
        if (_outlineSwitcher != null)
        {
            _outlineSwitcher.SetOutline(false);
            _outlineSwitcher.SetEnable(false);
        }
        _ragdollSwitcher?.SetEnable(true);
        DisableSoundEmitters();
        // From here on the ragdoll's own colliders stand for the enemy.
        if (_bodyCollider != null) _bodyCollider.Enabled = false;
        _eyes?.Dead();
        // Runs after the ragdoll is on, as the points pop out at its root body when there is one.
        OnDeadDropItems();
    }

    public void Shake()
    {
        // Outlasts the hit stop by 0.02 s: 0.32 s when there are no debug parameters.
        float duration = (DebugParameters.instance?.hitStopDuration ?? 0.3f) + 0.02f;
        Tweens.ShakePosition(Transform, duration, new Vector3(0.1f), 100, 90f, false, true).SetUpdate(true);
    }

    public void PlayHitFx(Vector3 hitWorldPosition)
    {
        if (_disableHitFx || _hitFxTemplate == null) return;
        // a reused effect comes back with the template's scale, so the random factor below does not compound
        var go = _hitFxTemplate.Pool.Get(Transform);
        if (go == null) return;
        go.Transform.SetPositionAndRotation(hitWorldPosition, Quaternion.Identity);
        var fx = go.GetComponent<FxView>();
        if (fx != null)
        {
            fx.Initialize();
            fx.SetColor(_paintColor);
            fx.Play(true);
        }
        // Must follow Get, which restores the scale; the effect ends up at 0.3 to 1 times the
        // template's size.
        go.Transform.LocalScale *= GameRandom.Range(0.3f, 1f);
    }

    public void SetBodyColorIfChangeable(Color baseColor, Color emissionColor)
    {
        // Without an outline switcher there are no materials to colour, so the paint colour stays
        // unchanged too.
        if (!_changeableBodyColorByInk || _outlineSwitcher == null) return;
        _paintColor = baseColor;
        foreach (var m in _outlineSwitcher.GetMaterialReferences())
        {
            m.SetColor(BaseColor, baseColor);
            m.SetColor(EmissionColor, emissionColor);
        }
        // The parts were given the colour at set-up, so they need the new one handed to them.
        foreach (var part in _enemyBodyParts) part.Setup(_paintableByInk, _paintColor);
    }

    public bool TryAttachToNeedleBall(Transform parentBall, float parentBallRadius, float needleLength, out Joint? joint)
    {
        joint = null;
        // Only a dead enemy can be attached, and only once; a refusal leaves the joint null and
        // the bodies untouched.
        if (_attachedToNeedleBall || alive || _ragdollSwitcher == null) return false;
        if (!_ragdollSwitcher.TryGetRootBody(out var root) || root == null) return false;
        var ballPos = parentBall.Position;
        var dir = SafeNormalize(root.Transform.Position - ballPos);
        // Puts the root body on the line from the ball's centre through its present place. With a
        // radius of 0.1 and a needle of 0.4 it ends 0.4 * 0.3 + 0.1 = 0.22 from the centre.
        var target = ballPos + dir * (needleLength * 0.3f + parentBallRadius);
        var offset = target - root.Transform.Position;
        foreach (var body in _ragdollSwitcher.GetRigidbodies())
        {
            // One shared offset moves the whole ragdoll, so it keeps its pose and its joints are
            // not stretched.
            body.Transform.Position += offset;
            // A hundredth of the mass keeps the carried body from weighing much on the ball.
            body.Mass *= 0.01f;
            body.Drag = 0.01f;
        }
        var fixedJoint = root.GameObject.AddComponent<FixedJoint>();
        fixedJoint.ConnectedBody = parentBall.GameObject.GetComponent<Rigidbody>();
        joint = fixedJoint;
        _attachedToNeedleBall = true;
        _disablePaintTimerNextFrame = true;
        return true;
    }

    public bool HasEventOnThisFrame(out HitHapticsEventData? hitHapticsEventData)
    {
        hitHapticsEventData = _hitHapticsEventDataOnThisFrame;
        // Reading takes the event, so a second reader in the same frame gets false.
        _hitHapticsEventDataOnThisFrame = null;
        return hitHapticsEventData != null;
    }

    public bool HasSoundEmmitEventOnThisFrame(out SoundEmitEventData? soundEmitEventData)
    {
        soundEmitEventData = _soundEmitEventDataOnThisFrame;
        // This read is the only place the sound event is cleared, so one raised late in a frame is
        // still there in the next.
        _soundEmitEventDataOnThisFrame = null;
        return soundEmitEventData != null;
    }

    public void OnSoundEmmit(float clipLength) { }

    public IReadOnlyList<Guid>? GetCancelSoundEmitEventIDsOnThisFrame() => null;

    static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        // Near-zero vectors give zero instead of NaN, which would otherwise spread into forces and
        // positions.
        return l > 1e-5f ? v / l : Vector3.Zero;
    }
}
