using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Textures;
using Engine.Scene;

/// <summary>
/// Keeps an accumulation texture of paint marks on the ball's surface. A mark is stamped around the direction from
/// the mesh centre to the hit, in the mesh's UV layout, so the ball's material can draw the texture as decals.
/// The stamping runs on the CPU over a UV map of the mesh built once, so it works with or without a window.
/// </summary>
public sealed partial class MeshPainter : Component
{
    const int _size = 512;
    const float MarkJitterDegrees = 20f;

    static readonly ConditionalWeakTable<Mesh, PaintSurface> _surfaces = new();
    // Every level builds a new ball; its 4 MiB accumulation texture is handed on instead of allocated again.
    static readonly Stack<Texture2D> _spareTextures = new();

    float _minBrushSize = 0.5f;
    float _maxBrushSize = 0.25f;
    Texture2D? _brushTexture;
    Texture2D? _accTexture;
    PaintSurface? _surface;
    MeshFilter? _targetMeshFilterRef;
    Transform? _targetMeshTransform;

    public bool initialized { get; private set; }

    /// <summary>The accumulation texture; null until initialised.</summary>
    public Texture2D? texture => _accTexture;

    public void Initialize(MeshFilter? targetMeshFilter)
    {
        if (initialized) return;
        var mesh = targetMeshFilter?.SharedMesh;
        if (targetMeshFilter == null || mesh == null)
        {
            Log.Warning($"[MeshPainter] '{Name}' has no mesh to paint; painting stays off.");
            return;
        }
        _targetMeshFilterRef = targetMeshFilter;
        _targetMeshTransform = targetMeshFilter.Transform;
        _accTexture = _spareTextures.Count > 0 ? _spareTextures.Pop() : new Texture2D(_size, _size, TextureFormat.RGBAFloat) { Name = "PaintAccumulation" };
        _brushTexture ??= DefaultBrush();
        _surface = SurfaceOf(mesh);
        initialized = true;
        _accTexture.Fill(Color.Clear);
        _accTexture.Apply();
    }

    /// <summary>Stamps one mark of <paramref name="color"/> around the surface point nearest to <paramref name="worldPosition"/>.</summary>
    public void Paint(Color color, Vector3 worldPosition)
    {
        if (!initialized || _accTexture == null || _surface == null || _targetMeshTransform == null) return;
        float brushSize = GameRandom.Range(_minBrushSize, _maxBrushSize);

        var local = _targetMeshTransform.InverseTransformPoint(worldPosition);
        float length = local.Length();
        var direction = length > 0.00001f ? local / length : Vector3.Zero;
        var jitter = MathUtil.Euler(
            GameRandom.Range(-MarkJitterDegrees, MarkJitterDegrees),
            GameRandom.Range(-MarkJitterDegrees, MarkJitterDegrees),
            GameRandom.Range(-MarkJitterDegrees, MarkJitterDegrees));
        var normal = Vector3.Transform(direction, jitter);
        var tangent = MathF.Abs(Vector3.Dot(normal, Vector3.UnitX)) > 0.7f ? Vector3.UnitZ : Vector3.UnitX;
        if (normal.LengthSquared() < 1e-12f) return; // a hit at the very centre has no side to mark

        Stamp(color, normal, tangent, brushSize);
        _accTexture.Apply();
    }

    /// <summary>Releases the owned texture (kept for the next painter, up to two).</summary>
    public void Dispose()
    {
        if (_accTexture != null)
        {
            if (_spareTextures.Count < 2) _spareTextures.Push(_accTexture);
            else _accTexture.Dispose();
        }
        _accTexture = null;
        _surface = null;
        initialized = false;
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>
    /// Starts building the paint surface of a ball's mesh on a pool thread when the ball is made, so that
    /// <see cref="Initialize"/>, later in the same set-up, finds it ready. The surface depends on the mesh alone.
    /// </summary>
    public static void PrepareSurface(Mesh? mesh)
    {
        if (mesh == null || _surfaces.TryGetValue(mesh, out _) || _building.TryGetValue(mesh, out _)) return;
        var vertices = mesh.Vertices;
        var uv = mesh.UV;
        var triangles = mesh.Triangles;
        _building.AddOrUpdate(mesh, new SurfaceBuild(vertices, uv, triangles, Task.Run(() => PaintSurface.Build(vertices, uv, triangles, _size))));
    }

    // a surface on its way, with the arrays it is built from: a mesh given new ones since is built again
    sealed record SurfaceBuild(Vector3[] Vertices, Vector2[] Uv, int[] Triangles, Task<PaintSurface> Surface);

    static readonly ConditionalWeakTable<Mesh, SurfaceBuild> _building = new();

    internal static PaintSurface SurfaceOf(Mesh mesh)
    {
        if (_surfaces.TryGetValue(mesh, out var surface)) return surface;
        if (_building.TryGetValue(mesh, out var build))
        {
            _building.Remove(mesh);
            var made = build.Surface.GetAwaiter().GetResult();
            bool same = build.Vertices == mesh.Vertices && build.Uv == mesh.UV && build.Triangles == mesh.Triangles;
            surface = same ? made : PaintSurface.Build(mesh.Vertices, mesh.UV, mesh.Triangles, _size);
        }
        else surface = PaintSurface.Build(mesh.Vertices, mesh.UV, mesh.Triangles, _size);
        _surfaces.AddOrUpdate(mesh, surface);
        return surface;
    }
}
