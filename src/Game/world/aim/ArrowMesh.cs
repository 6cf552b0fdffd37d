using System.Numerics;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Scene;

/// <summary>The pull arrow's mesh: a thin wedge from the tail to the head's base, and a head with slanted sides.</summary>
public sealed class ArrowMesh
{
    public readonly Transform transform;
    readonly GameObject _gameObject;
    Mesh? _mesh;
    readonly Vector3[] _vertices = new Vector3[6];
    // the mesh keeps the array it is given: its own copy changes only in UpdateMesh, so SetActive's clearing of
    // _vertices never reaches a mesh that is about to be drawn
    readonly Vector3[] _meshVertices = new Vector3[6];
    Vector3 _fromWorldPosition, _toWorldPosition, _normalWorldSpace = Vector3.UnitY;
    float _width, _headLength, _hypotenuseLength, _hypotenuseAngle;

    static readonly int[] Triangles = { 0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5 };

    public ArrowMesh(Material material, Transform parent)
    {
        _gameObject = new GameObject("ArrowMesh");
        transform = _gameObject.Transform;
        transform.SetParent(parent, false);
        _mesh = new Mesh("ArrowMesh");
        _mesh.MarkDynamic();
        _mesh.Vertices = _meshVertices;
        _mesh.Triangles = Triangles;
        // the normals' array is made here, with the level, not at the first drag
        _mesh.RecalculateNormals();
        var r = MeshRenderer.Create(_gameObject, _mesh, material);
        r.CastShadows = false;
    }

    public Vector3[] vertices => _vertices;
    public bool active => _gameObject.ActiveSelf;

    public void Set(Vector3 fromWorldPosition, Vector3 toWorldPosition, Vector3 normalWorldSpace, float width, float headLength, float hypotenuseLength, float hypotenuseAngle)
    {
        _fromWorldPosition = fromWorldPosition;
        _toWorldPosition = toWorldPosition;
        _normalWorldSpace = normalWorldSpace;
        _width = width;
        _headLength = headLength;
        _hypotenuseLength = hypotenuseLength;
        _hypotenuseAngle = hypotenuseAngle;
    }

    public void UpdateMesh()
    {
        if (_mesh == null) return;
        var f = transform.InverseTransformPoint(_fromWorldPosition);
        var t = transform.InverseTransformPoint(_toWorldPosition);
        var d = Normalize(t - f);
        var n = Normalize(transform.InverseTransformDirection(_normalWorldSpace));
        var side = Normalize(Vector3.Cross(n, d));

        var tip = t + d * _headLength;
        _vertices[0] = tip;
        _vertices[3] = f;
        _vertices[2] = t + side * (_width / 2f);
        _vertices[4] = t - side * (_width / 2f);
        var rot = Quaternion.CreateFromAxisAngle(n, -_hypotenuseAngle * Engine.Core.MathUtil.Deg2Rad);
        var back = -d * _hypotenuseLength;
        _vertices[1] = tip + Vector3.Transform(back, rot);
        _vertices[5] = tip + Vector3.Transform(back, Quaternion.Inverse(rot));
        System.Array.Copy(_vertices, _meshVertices, _vertices.Length);
        _mesh.Vertices = _meshVertices;
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
    }

    public void SetActive(bool active)
    {
        _gameObject.SetActive(active);
        System.Array.Clear(_vertices);
    }

    public void Dispose()
    {
        _mesh?.Dispose();
        _mesh = null;
    }

    static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }
}
