using System.Collections.Generic;
using System.Numerics;
using Engine.Rendering.Components;
using Engine.Rendering.Shading;
using Engine.Scene;

/// <summary>Turns the outline of one object's renderers on and off through the "_OutlineWidth" material value.</summary>
public sealed class OutlineSwitcher : Component
{
    public const string OutlineWidth = "_OutlineWidth";
    const float OnWidth = 1.5f;

    List<MeshRenderer> _renderers = new();
    readonly List<Material> _materials = new();
    bool _initialized;
    Transform? _transform;

    /// <summary>Whether outlining is allowed at all.</summary>
    public bool enable { get; private set; }
    public bool outlined { get; private set; }

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _transform = Transform;
        // without a list from content, every renderer below takes part (bodies built at run time)
        if (_renderers.Count == 0) GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
            if (r != null) _materials.Add(r.Material);
        enable = true;
        SetOutline(false);
    }

    public void SetOutline(bool enableOutline)
    {
        if (!_initialized || !enable) return;
        outlined = enableOutline;
        float w = enableOutline ? OnWidth : 0f;
        for (int i = 0; i < _materials.Count; i++) _materials[i].SetFloat(OutlineWidth, w);
    }

    public void SetEnable(bool isEnable)
    {
        if (!isEnable) SetOutline(false);
        enable = isEnable;
    }

    public Vector3 GetPosition() => (_transform ?? Transform).Position;

    public IReadOnlyList<Material> GetMaterialReferences() => _materials;

    protected override void OnDestroy()
    {
        _materials.Clear();
    }
}
