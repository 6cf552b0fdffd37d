using System.Collections.Generic;
using System.Text;
using Engine.Physics;
using Engine.Scene;

/// <summary>
/// Welds the rigid-body children of its object into a chain: each one to the previous one, by a fully locked joint
/// that breaks above <see cref="breakForce"/>. The first body keeps its own settings.
/// </summary>
public sealed class Glue : Component, IMemoSerializable
{
    float _breakForce = 1000f;
    IMemoSerializable.MessageType _messageType = IMemoSerializable.MessageType.Info;
    string _text = "";
    bool _initialized;

    public float breakForce => _breakForce;

    public IMemoSerializable.MessageType messageType { get => _messageType; set => _messageType = value; }
    public byte[] TextBytesForEditorMemo
    {
        get => Encoding.UTF8.GetBytes(_text);
        set => _text = Encoding.UTF8.GetString(value ?? System.Array.Empty<byte>());
    }

    // the joints exist from the moment the glued object is built, before any level initialisation
    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        Rigidbody? previous = null;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            var body = child.GetComponent<Rigidbody>();
            if (body == null) continue;
            if (previous != null)
            {
                var joint = child.GetComponent<ConfigurableJoint>() ?? child.AddComponent<ConfigurableJoint>();
                Connect(previous, joint);
                body.UseGravity = true;
                body.IsKinematic = false;
                var mesh = child.GetComponent<MeshCollider>();
                if (mesh != null) mesh.Convex = true;
            }
            previous = body;
        }
    }

    public void Connect(Rigidbody baseObject, ConfigurableJoint newObject)
    {
        newObject.ConnectedBody = baseObject;
        newObject.LockAll();
        newObject.BreakForce = _breakForce;
    }
}
