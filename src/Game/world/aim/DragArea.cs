using System.Numerics;
using Engine.Scene;
using Engine.Templates;

/// <summary>The level's drag rectangle: centre at the object, normal its up axis, tangent its right axis.</summary>
public sealed class DragArea : Component
{
    [ContentRange(0.01, 1000)] float _width = 1f;
    [ContentRange(0.01, 1000)] float _depth = 1f;
    Transform? _transform;
    bool _initialized;

    public void Initialize()
    {
        _transform = Transform;
        _initialized = true;
    }

    Transform T => _initialized ? _transform! : Transform;

    public float GetWidth() => _width;
    public float GetDepth() => _depth;
    public Vector3 GetCenter() => T.Position;
    public Vector3 GetNormal() => T.Up;
    public Vector3 GetTangent() => T.Right;
    public Vector3 GetBinormal() => T.Forward;
}
