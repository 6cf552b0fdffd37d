using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Scene;

/// <summary>An object (a vase, a glass pane) that shatters into physical pieces the first time the ball touches it.</summary>
public sealed class Breakable : Component, ICollisionEnterHandler
{
    Material? _capMaterial;
    float _pieceMinSize = 0.3f;
    float _pieceMaxSize = 1f;
    float _distanceForBreakSize = 3f;
    float _impulse = 10f;
    float _impulseRange = 0.3f;
    int _maxCount = 300;
    // how long the pieces lie before they shrink away; not cleared when zero or less
    float _pieceLifeTime = 3f;
    float _pieceFadeDuration = 0.6f;
    bool _broken;

    public bool broken => _broken;
    /// <summary>The pieces of the break (the object itself first); empty before it.</summary>
    public IReadOnlyList<MeshFilter> pieces { get; private set; } = System.Array.Empty<MeshFilter>();

    public void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(Pendulum.Tag)) return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        Break(point, _impulse, _impulseRange);
    }

    public void Break(Vector3 point, float impulse, float impulseRadius)
    {
        if (_broken) return;
        _broken = true;
        var filter = GetComponent<MeshFilter>();
        if (filter == null) return;
        var cap = _capMaterial ?? GetComponent<MeshRenderer>()?.SharedMaterial;
        var list = Shatterer.Shatter(filter, cap, point, _distanceForBreakSize, _pieceMaxSize, _pieceMinSize, _maxCount, false);
        pieces = list;
        foreach (var piece in list)
        {
            var body = piece.GameObject.GetComponent<Rigidbody>();
            body?.AddExplosionForce(impulse, point, impulseRadius, 0f, ForceMode.Force);
            if (_pieceLifeTime > 0f)
                (piece.GameObject.GetComponent<ShatterPiece>() ?? piece.GameObject.AddComponent<ShatterPiece>()).Setup(_pieceLifeTime, _pieceFadeDuration);
        }
    }
}
