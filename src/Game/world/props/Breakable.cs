using System.Collections.Generic;
using System.Numerics;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Scene;

/// <summary>An object (a vase, a glass pane) that shatters into physical pieces the first time the ball touches it.</summary>
public sealed class Breakable : Component, ICollisionEnterHandler, IActorRequiringInitializationOnLevel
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
    ShatterPool? _pool;
    List<MeshFilter>? _pieces;

    public bool broken => _broken;
    /// <summary>The pieces of the break (the object itself first); empty before it.</summary>
    public IReadOnlyList<MeshFilter> pieces { get; private set; } = System.Array.Empty<MeshFilter>();

    /// <summary>Builds the pieces of the break ahead, with the level.</summary>
    public void Initialize()
    {
        if (_broken || _pool != null) return;
        var filter = GetComponent<MeshFilter>();
        if (filter == null) return;
        var settings = Shatterer.Settings(default, _distanceForBreakSize, _pieceMaxSize, _pieceMinSize, _maxCount);
        _pool = ShatterPool.Build(filter, CapMaterial(), settings, _pieceLifeTime > 0f);
        _pieces = new List<MeshFilter>(System.Math.Max(_maxCount, 0) + 1);
    }

    Material? CapMaterial() => _capMaterial ?? GetComponent<MeshRenderer>()?.SharedMaterial;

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
        var list = _pieces ?? new List<MeshFilter>();
        Shatterer.Shatter(filter, CapMaterial(), point, _distanceForBreakSize, _pieceMaxSize, _pieceMinSize, _maxCount, false, _pool, list);
        pieces = list;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i].GameObject;
            var body = go.GetComponent<Rigidbody>();
            body?.AddExplosionForce(impulse, point, impulseRadius, 0f, ForceMode.Force);
            if (_pieceLifeTime > 0f)
                (go.GetComponent<ShatterPiece>() ?? go.AddComponent<ShatterPiece>()).Setup(_pieceLifeTime, _pieceFadeDuration);
        }
    }
}
