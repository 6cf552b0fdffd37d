using System.Numerics;
using Engine.Core;
using Engine.Scene;

/// <summary>Turns its object about its own axis, every frame by itself (a sign on a post, a windmill).</summary>
public sealed class AutoRotator : Component
{
    Vector3 _axis = new(0f, 0f, -1f);
    float _angleSpeed = 30f;

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>Turns by the angle covered in <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        float len = _axis.Length();
        if (len < 1e-6f) return;
        var turn = Quaternion.CreateFromAxisAngle(_axis / len, _angleSpeed * deltaTime * MathUtil.Deg2Rad);
        Transform.LocalRotation = Transform.LocalRotation * turn;
    }
}
