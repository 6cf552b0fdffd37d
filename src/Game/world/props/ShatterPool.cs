using System.Collections.Generic;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Scene;

/// <summary>
/// The pieces of one breakable, built with the level so that the break itself builds nothing: slot 0 is the object
/// itself (a mesh to be written, a cap child, a box collider and a body when it has none), the others inactive
/// objects beside it with a renderer, a cap child, a box collider, a parked body and a fade, all named already.
/// Meshes are written in place and have room for the largest piece a cut usually makes.
/// </summary>
public sealed class ShatterPool
{
    /// <summary>One piece's parts.</summary>
    public sealed class Slot
    {
        public GameObject Object = null!;
        public MeshFilter Filter = null!;
        public Mesh Mesh = null!;
        public GameObject? Cap;
        public Mesh? CapMesh;
        public BoxCollider Box = null!;
        public Rigidbody Body = null!;
        public ShatterPiece? Fade;
    }

    readonly List<Slot> _slots = new();

    /// <summary>The cutter whose buffers were made for this object's pieces.</summary>
    public Engine.Geometry.MeshShatter? Cutter { get; private set; }

    public int Count => _slots.Count;
    public Slot this[int index] => _slots[index];

    /// <summary>
    /// Builds slots for the object and as many more pieces as <paramref name="settings"/> may cut; <paramref name="fade"/>
    /// gives every piece its (disabled) <see cref="ShatterPiece"/>. Null when the object has no mesh to break.
    /// </summary>
    public static ShatterPool? Build(MeshFilter target, Material? capMaterial, in Engine.Geometry.ShatterSettings settings, bool fade)
    {
        int maxCount = settings.MaxCuts;
        var mesh = target.SharedMesh;
        if (mesh == null || mesh.TriangleCount == 0) return null;
        var go = target.GameObject;
        var material = go.GetComponent<MeshRenderer>()?.SharedMaterial;
        bool separateCap = capMaterial != null && capMaterial != material;
        var pool = new ShatterPool { Cutter = Shatterer.Prepare(mesh, settings) };
        var sourceBounds = mesh.Bounds;
        int pieces = System.Math.Max(maxCount, 0) + 1;
        for (int i = 0; i < pieces; i++)
        {
            var slot = new Slot();
            if (i == 0) TakeTarget(slot, target);
            else NewPiece(slot, target, i, material);
            slot.Mesh = Room(new Mesh($"{mesh.Name} piece {i}"), mesh, cap: false);
            if (separateCap) AddCap(slot, capMaterial!, mesh, i);
            // a box of our own gets the source's centre, so its shape is built in its placed form now and later only
            // resized; the object's own box is left as it is until the break
            if (i > 0 || !slot.Box.Enabled)
            {
                slot.Box.Center = sourceBounds.Center;
                slot.Box.Size = sourceBounds.Size * Shatterer.BoxColliderShare;
            }
            slot.Box.PrepareShape();
            if (fade)
            {
                slot.Fade = slot.Object.GetComponent<ShatterPiece>() ?? slot.Object.AddComponent<ShatterPiece>();
                slot.Fade.Enabled = false;
            }
            pool._slots.Add(slot);
        }
        // the world's lists and the library's tree make room for every piece at once, then the bodies are parked
        Physics.SyncStructure();
        for (int i = 1; i < pieces; i++) pool._slots[i].Object.SetActive(false);
        return pool;
    }

    static void TakeTarget(Slot slot, MeshFilter target)
    {
        var go = target.GameObject;
        slot.Object = go;
        slot.Filter = target;
        var box = go.GetComponent<BoxCollider>();
        if (box == null)
        {
            box = go.AddComponent<BoxCollider>();
            box.Enabled = false;
        }
        slot.Box = box;
        var body = go.GetComponent<Rigidbody>();
        if (body == null)
        {
            // enabled once so that it has a body to park
            body = go.AddComponent<Rigidbody>();
            body.Enabled = false;
        }
        slot.Body = body;
    }

    static void NewPiece(Slot slot, MeshFilter target, int index, Material? material)
    {
        var src = target.GameObject;
        var go = new GameObject($"{src.Name} ({index})") { Layer = src.Layer, Tag = src.Tag };
        go.Transform.SetParent(target.Transform.Parent, false);
        slot.Object = go;
        slot.Filter = go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        if (material != null) r.SharedMaterial = material;
        slot.Box = go.AddComponent<BoxCollider>();
        slot.Body = go.AddComponent<Rigidbody>();
    }

    static void AddCap(Slot slot, Material capMaterial, Mesh source, int index)
    {
        var cap = new GameObject("Cap") { Layer = slot.Object.Layer };
        cap.Transform.SetParent(slot.Object.Transform, false);
        slot.CapMesh = Room(new Mesh($"{source.Name} cap {index}"), source, cap: true);
        MeshRenderer.Create(cap, slot.CapMesh, capMaterial);
        cap.SetActive(false);
        slot.Cap = cap;
    }

    // Room from the source's size: a piece's surface is at most the source's and a little more where cuts pass
    // through it; its caps take up to what a whole piece does (see Shatterer.PieceVertexRoom). A larger piece
    // grows its mesh (and allocates) once.
    static Mesh Room(Mesh m, Mesh source, bool cap)
    {
        int v = source.VertexCount, i = source.TriangleCount * 3;
        if (cap) m.Reserve(Shatterer.PieceVertexRoom(v), 3 * Shatterer.PieceVertexRoom(v));
        else m.Reserve(v + 64, i + 192);
        m.PrepareGpuRoom();
        return m;
    }
}
