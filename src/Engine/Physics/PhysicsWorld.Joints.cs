using Engine.Core;
using Engine.Scene;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<Joint> _joints = new();
    readonly List<Joint> _breaking = new();
    readonly List<float> _breakingForces = new();
    int _breakableJoints;

    internal void Register(Joint j)
    {
        if (_disposed || j.World == this) return;
        j.World = this;
        j.Dirty = true;
        j.Broken = false;
        _joints.Add(j);
        _structureDirty = true;
    }

    internal void Unregister(Joint j)
    {
        if (j.World != this) return;
        _joints.Remove(j);
        if (!_disposed) j.Teardown(_world);
        j.World = null;
        j.Body = null;
    }

    /// <summary>Builds joints whose settings or bodies changed.</summary>
    void SyncJoints()
    {
        _breakableJoints = 0;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Broken) continue;
            if (float.IsFinite(j.BreakForce) || float.IsFinite(j.BreakTorque)) _breakableJoints++;
            var own = j.GetComponent<Rigidbody>();
            if (own == null || own.Body == null) { j.Teardown(_world); j.Dirty = true; continue; }
            if (!j.Dirty && j.Body == own && AllValid(j)) continue;
            // a joint holds the pose the bodies have when it is built, so moves made this frame must reach them first
            PushMovedPose(own);
            if (j.ConnectedBody?.Body != null) PushMovedPose(j.ConnectedBody);
            j.Build(_world, own);
        }
    }

    void PushMovedPose(Rigidbody rb)
    {
        if (MovedSinceSync(rb)) ApplyPose(rb);
    }

    static bool AllValid(Joint j)
    {
        for (int i = 0; i < j.Constraints.Count; i++) if (!j.Constraints[i].IsValid) return false;
        return true;
    }

    /// <summary>A body left the world: its joints lost their constraints and are rebuilt when it returns.</summary>
    internal void BodyRemoved(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Body == rb || j.ConnectedBody == rb)
            {
                j.Teardown(_world);
                j.Dirty = true;
            }
        }
    }

    /// <summary>Joints of a body whose centre of mass moved must be rebuilt.</summary>
    void MarkJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Body == rb || _joints[i].ConnectedBody == rb) _joints[i].Dirty = true;
    }

    void CheckJointBreaks(float substepDt)
    {
        if (_breakableJoints == 0) return;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Broken || j.Constraints.Count == 0) continue;
            if (!float.IsFinite(j.BreakForce) && !float.IsFinite(j.BreakTorque)) continue;
            if (!j.Measure(substepDt)) continue;
            j.Broken = true;
            _breaking.Add(j);
            _breakingForces.Add(j.CurrentForce);
        }
    }

    /// <summary>Removes the joints that broke during the step; their components are destroyed at the end of the frame.</summary>
    void RemoveBrokenJoints()
    {
        for (int i = 0; i < _breaking.Count; i++)
        {
            var j = _breaking[i];
            j.Teardown(_world);
            var list = j.GameObject.Components;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is not IJointBreakHandler h || !list[k].IsActiveAndEnabled) continue;
                try { h.OnJointBreak(_breakingForces[i]); }
                catch (Exception e) { Log.Exception(e); }
            }
            GameObject.Destroy(j);
        }
        _breaking.Clear();
        _breakingForces.Clear();
    }
}
