/*
 * Turns a ball collision into a joint that holds the struck object, for a limited number of
 * objects. Initialize must run first, as it supplies the body to join to and the number of free
 * places. OnBallCollisionEnter then filters the contact, lets the target build its own joint, and
 * finishes the link. The stick sound waits in a field until the sound side reports it played.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Scene;
using RuduVud.Scripts.Utils;

/// <summary>A spiked ball that carries off defeated enemies and loose props it strikes with its needles.</summary>
public sealed class NeedleBall : BallBase, ISoundEmitter
{
    float _radiusForAttachable = 0.5f;
    float _needleLength = 0.4f;
    bool _initialized;
    Transform? _transform;
    int _attachableCount;
    Rigidbody? _rigidbodyForJoint;
    readonly SoundEmitEventData _soundEmitEventCache = new(Sound.NeedleStick);
    SoundEmitEventData? _soundEmitEvent;

    public int attachableCount => _attachableCount;

    public void Initialize(Rigidbody? rigidbodyForJoint, int attachableCount)
    {
        if (_initialized) return;
        _initialized = true;
        _rigidbodyForJoint = rigidbodyForJoint;
        _attachableCount = attachableCount;
        _transform = Transform;
        Log.Info(string.Format("[{0}] Initialized. AttachableCount: {1}", "NeedleBall", attachableCount));
    }

    public override void OnBallCollisionEnter(Collision other)
    {
        if (!_initialized || _attachableCount <= 0 || other.ContactCount == 0) return;
        var self = _transform ?? Transform;
        var contact = other.GetContact(0).Point;
        // Only the first contact counts, and one farther than 0.5 from the ball's position is
        // ignored.
        if (System.Numerics.Vector3.Distance(contact, self.Position) > _radiusForAttachable) return;
        var attachable = other.GameObject.GetComponent<IAttachableToNeedleBall>();
        if (attachable == null) return;
        // Passes an inner radius of 0.5 - 0.4 = 0.1 plus the needle length. A refusal returns
        // before the count drops, so it costs no place.
        if (!attachable.TryAttach(self, _radiusForAttachable - _needleLength, _needleLength, out var joint) || joint == null) return;

        attachable.ChangePhysicsMass();
        // Replaces whatever body the target connected the joint to.
        joint.ConnectedBody = _rigidbodyForJoint;
        _soundEmitEvent = _soundEmitEventCache;
        PhysicsUtil.SetupPhysicsLayer(joint.GameObject, GameLayers.PlayerName);
        _attachableCount--;
    }

    public bool HasSoundEmmitEventOnThisFrame(out SoundEmitEventData? soundEmitEventData)
    {
        soundEmitEventData = _soundEmitEvent;
        return soundEmitEventData != null;
    }

    /// <summary>
    /// Reading the event does not clear it; only this call does. Strikes before then share one
    /// cached event and so one sound.
    /// </summary>
    public void OnSoundEmmit(float clipLength) => _soundEmitEvent = null;

    public IReadOnlyList<Guid>? GetCancelSoundEmitEventIDsOnThisFrame() => null;
}
