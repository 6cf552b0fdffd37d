/*
 * Eases both eyes towards a target in view, or back to straight ahead when there is none. The
 * owner sets the target and calls ManualUpdate, which asks IsTargetInSight where to look. Once
 * dead, the eyes keep their last rotation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;

/// <summary>Turns an enemy's two eyes towards its look target while the target is inside the view cone.</summary>
public sealed class Eyes : Component
{
    float _viewDistance = 2f;
    float _viewAngle = 70f;
    float _lookSpeed = 10f;
    Transform? _eyeR;
    Transform? _eyeL;
    Transform? _transform;
    Transform? _lookTarget;
    bool _dead;

    public float viewDistance { get => _viewDistance; set => _viewDistance = value; }
    public float viewAngle { get => _viewAngle; set => _viewAngle = value; }
    public bool dead { get => _dead; set => _dead = value; }

    public void Initialize() => _transform = Transform;

    public void SetLookTarget(Transform? lookTarget) => _lookTarget = lookTarget;

    public void SetParameter(float viewDistance, float viewAngle)
    {
        _viewDistance = viewDistance;
        _viewAngle = viewAngle;
    }

    public void Dead() => _dead = true;

    public bool IsTargetInSight()
    {
        if (_lookTarget == null) return false;
        var self = _transform ?? Transform;
        var toTarget = _lookTarget.Position - self.Position;
        float r = toTarget.Length();
        // A target exactly at this position has no direction, so it counts as unseen and the
        // division below is skipped.
        if (r <= 0f) return false;
        var u = toTarget / r;
        // The view angle is the full cone: 70 degrees allows 35 to either side, so the dot product
        // must exceed about 0.819. Distance must also be strictly below the limit.
        return MathF.Cos(_viewAngle * 0.5f * MathUtil.Deg2Rad) < Vector3.Dot(self.Forward, u) && r < _viewDistance;
    }

    public void ManualUpdate(float deltaTime)
    {
        if (_dead) return;
        var self = _transform ?? Transform;
        var origin = self.Position;
        // The sight test returns true only with a target set, which is what makes the
        // null-forgiving access valid.
        var lookPoint = IsTargetInSight() ? _lookTarget!.Position : origin + self.Forward;
        var wanted = MathUtil.LookRotation(lookPoint - origin, Vector3.UnitY);
        float t = Math.Clamp(_lookSpeed * deltaTime, 0f, 1f);
        if (_eyeR != null) _eyeR.Rotation = Quaternion.Slerp(_eyeR.Rotation, wanted, t);
        if (_eyeL != null) _eyeL.Rotation = Quaternion.Slerp(_eyeL.Rotation, wanted, t);
    }
}
