using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// A procedural humanoid: bone objects named after <see cref="HumanBodyBones"/> under this object (feet at its
/// origin, facing +Z), each with a capsule or sphere part so the body is visible. Bones already present (from a
/// template) are used as they are; missing ones are built on Awake. Proportions are chunky and cute.
/// </summary>
public sealed class HumanoidSkeleton : Component
{
    float _height = 1.8f;
    Color _bodyColor = new(0.95f, 0.3f, 0.38f, 1f);
    Material? _material;
    bool _withMeshes = true;
    bool _shadow = true;

    readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    readonly List<MeshRenderer> _renderers = new();

    /// <summary>Standing height in world units (set before the skeleton is built).</summary>
    public float Height { get => _height; set => _height = MathF.Max(0.1f, value); }
    /// <summary>Colour of the body parts when no material is given.</summary>
    public Color BodyColor { get => _bodyColor; set => _bodyColor = value; }
    /// <summary>Material shared by the parts (the body colour is used when null).</summary>
    public Material? Material { get => _material; set => _material = value; }
    /// <summary>Whether built bones get visible parts.</summary>
    public bool WithMeshes { get => _withMeshes; set => _withMeshes = value; }

    /// <summary>The renderers of the parts built here.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>True once every bone exists.</summary>
    public bool IsBuilt
    {
        get
        {
            for (int i = 0; i < _bones.Length; i++) if (_bones[i] == null) return false;
            return true;
        }
    }

    protected override void Awake() => Build();

    /// <summary>A bone's transform, or null when the skeleton lacks it.</summary>
    public Transform? GetBone(HumanBodyBones bone)
    {
        var t = _bones[(int)bone];
        if (t == null || t.GameObject.IsDestroyed)
        {
            t = FindByName(Transform, HumanBones.Name(bone));
            _bones[(int)bone] = t;
        }
        return t;
    }

    /// <summary>Creates a humanoid object at the root (for code; templates add the component instead).</summary>
    public static HumanoidSkeleton Create(string name, float height = 1.8f, Material? material = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var s = go.AddComponent<HumanoidSkeleton>();
        s.Height = height;
        s.Material = material;
        go.SetActive(true);
        return s;
    }

    /// <summary>Finds the existing bones and builds the missing ones (idempotent).</summary>
    public void Build()
    {
        float k = _height / 1.8f;
        var shared = _material ?? new Material("Toon") { Color = _bodyColor };
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBodyBones)i;
            if (GetBone(bone) != null) continue;
            var parentBone = HumanBones.Parent(bone);
            var parent = parentBone == null ? Transform : GetBone(parentBone.Value)!;
            var go = new GameObject(HumanBones.Name(bone));
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = RestOffset(bone) * k;
            _bones[i] = go.Transform;
            // the spine sits inside the pelvis and chest parts; a part of its own would make the body look segmented
            if (_withMeshes && bone != HumanBodyBones.Spine) AddPart(bone, go.Transform, k, shared);
        }
        if (_shadow && GetComponent<BlobShadow>() == null && _withMeshes)
        {
            var hips = GetBone(HumanBodyBones.Hips)!;
            var s = hips.GameObject.GetComponent<BlobShadow>() ?? hips.GameObject.AddComponent<BlobShadow>();
            s.Radius = 0.5f * k;
            s.GroundHeight = Transform.Position.Y;
        }
    }

    /// <summary>Bone position relative to its parent for a 1.8 tall body.</summary>
    public static Vector3 RestOffset(HumanBodyBones b) => b switch
    {
        HumanBodyBones.Hips => new Vector3(0f, 0.92f, 0f),
        HumanBodyBones.Spine => new Vector3(0f, 0.12f, 0f),
        HumanBodyBones.Chest => new Vector3(0f, 0.24f, 0f),
        HumanBodyBones.Head => new Vector3(0f, 0.3f, 0f),
        HumanBodyBones.LeftUpperArm => new Vector3(-0.33f, 0.2f, 0f),
        HumanBodyBones.RightUpperArm => new Vector3(0.33f, 0.2f, 0f),
        HumanBodyBones.LeftLowerArm or HumanBodyBones.RightLowerArm => new Vector3(0f, -0.3f, 0f),
        HumanBodyBones.LeftUpperLeg => new Vector3(-0.14f, -0.06f, 0f),
        HumanBodyBones.RightUpperLeg => new Vector3(0.14f, -0.06f, 0f),
        _ => new Vector3(0f, -0.4f, 0f),
    };

    /// <summary>Length (downwards, or upwards for the torso and head) and radius of a bone's part for a 1.8 tall body.</summary>
    public static (float Length, float Radius) PartSize(HumanBodyBones b) => b switch
    {
        HumanBodyBones.Hips => (0.3f, 0.24f),
        HumanBodyBones.Spine => (0.26f, 0.25f),
        HumanBodyBones.Chest => (0.36f, 0.27f),
        HumanBodyBones.Head => (0.56f, 0.28f),
        HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm => (0.3f, 0.1f),
        HumanBodyBones.LeftLowerArm or HumanBodyBones.RightLowerArm => (0.32f, 0.095f),
        HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg => (0.4f, 0.13f),
        _ => (0.46f, 0.12f),
    };

    /// <summary>Centre of a bone's part in the bone's local space, for a 1.8 tall body.</summary>
    public static Vector3 PartCentre(HumanBodyBones b)
    {
        var (len, _) = PartSize(b);
        return b switch
        {
            HumanBodyBones.Hips => new Vector3(0f, 0.03f, 0f),
            HumanBodyBones.Spine => new Vector3(0f, 0.13f, 0f),
            HumanBodyBones.Chest => new Vector3(0f, 0.1f, 0f),
            HumanBodyBones.Head => new Vector3(0f, 0.24f, 0f),
            _ => new Vector3(0f, -len * 0.5f, 0f),
        };
    }

    void AddPart(HumanBodyBones bone, Transform t, float k, Material shared)
    {
        var part = new GameObject(HumanBones.Name(bone) + "Mesh");
        part.Transform.SetParent(t, false);
        part.Transform.LocalPosition = PartCentre(bone) * k;
        part.Transform.LocalScale = new Vector3(k);
        _renderers.Add(MeshRenderer.Create(part, PartMesh(bone), shared));
    }

    static readonly Dictionary<(float, float, bool), Mesh> _partMeshes = new();

    // one mesh per part size at the 1.8 scale, shared by every skeleton
    static Mesh PartMesh(HumanBodyBones bone)
    {
        var (len, r) = PartSize(bone);
        bool head = bone == HumanBodyBones.Head;
        if (_partMeshes.TryGetValue((len, r, head), out var m)) return m;
        m = head ? MeshBuilder.Icosphere(r, 2)
            : bone == HumanBodyBones.Chest ? MeshBuilder.Capsule(r, len + r, 12, 3)
            : MeshBuilder.Capsule(r, MathF.Max(len + r * 0.6f, r * 2f), 10, 2);
        m.Name = HumanBones.Name(bone) + "Part";
        _partMeshes[(len, r, head)] = m;
        return m;
    }

    /// <summary>First descendant with the name, depth-first.</summary>
    internal static Transform? FindByName(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name) return c;
            var r = FindByName(c, name);
            if (r != null) return r;
        }
        return null;
    }
}
