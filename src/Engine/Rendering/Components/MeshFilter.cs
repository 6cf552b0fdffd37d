using Engine.Rendering.Assets;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Engine.Rendering.Components;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _mesh;

    static MeshFilter() => RenderingContent.EnsureRegistered();

    /// <summary>The mesh (shared: changing it changes every object that uses it).</summary>
    public Mesh? SharedMesh { get => _mesh; set => _mesh = value; }

    /// <summary>Same as <see cref="SharedMesh"/>.</summary>
    public Mesh? Mesh { get => _mesh; set => _mesh = value; }
}
