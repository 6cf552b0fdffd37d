using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace RuduVud.Scripts.Utils;

/// <summary>Small physics helpers shared by the ball, explosions and pickups.</summary>
public static class PhysicsUtil
{
    static readonly List<Collider> _colliders = new();

    /// <summary>
    /// Adds the torque that, in impulse mode, changes the body's angular velocity by <paramref name="angularVelocity"/>
    /// (world space, radians per second) whatever its mass distribution.
    /// </summary>
    public static void AddTorqueByAngularVelocity(Rigidbody rigidbody, Vector3 angularVelocity, ForceMode forceMode)
    {
        var moments = rigidbody.InertiaTensor;
        // the principal axes in world space: the body's rotation, then the tensor's own rotation within the body
        var r = Quaternion.Normalize(rigidbody.Rotation * rigidbody.InertiaTensorRotation);
        var local = Vector3.Transform(angularVelocity, Quaternion.Inverse(r));
        var torque = Vector3.Transform(moments * local, r);
        rigidbody.AddTorque(torque, forceMode);
    }

    /// <summary>Puts the object of every collider on <paramref name="parent"/> and its active descendants on the named layer.</summary>
    public static void SetupPhysicsLayer(GameObject? parent, string layerName)
    {
        if (parent == null)
        {
            Log.Warning("parent is null.");
            return;
        }
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error($"[PhysicsUtil] unknown physics layer \"{layerName}\"; layers of '{parent.Name}' left unchanged.");
            return;
        }
        _colliders.Clear();
        parent.GetComponentsInChildren(_colliders);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].GameObject.Layer = layer;
        _colliders.Clear();
    }
}
