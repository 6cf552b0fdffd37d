using System.Numerics;
using System.Reflection;
using Engine.Physics;
using Engine.Scene;

namespace ContentLint;

/// <summary>
/// Checks of one built level: the parts every level needs, every counting enemy within reach of the ball or a
/// blast chain, no actors overlapping as they spawn, and enemies that stand out from the ground they stand on.
/// </summary>
static partial class LevelLint
{
    /// <summary>One enemy, blast source or prop of the level, with its bounds at spawn.</summary>
    sealed class Actor
    {
        public required GameObject Go;
        public required string Path;
        public Bounds Bounds;
        public readonly List<Collider> Colliders = new();
        public bool HasBounds;
        public Enemy? Enemy;
        /// <summary>Radius of the blast the actor sets off; 0 for anything that does not explode.</summary>
        public float BlastRadius;
        public string Kind => Enemy != null ? "enemy" : BlastRadius > 0 ? "blast" : "prop";
    }

    public static void Check(LevelView level, string file, List<Finding> findings)
    {
        var root = level.GameObject;
        string rootPath = root.Name;

        var dragArea = root.GetComponentInChildren<DragArea>();
        var pullArrow = root.GetComponentInChildren<PullArrow>();
        var pendulum = root.GetComponentInChildren<Pendulum>();
        if (dragArea == null) Missing(nameof(DragArea));
        if (pullArrow == null) Missing(nameof(PullArrow));
        if (pendulum == null) Missing(nameof(Pendulum));

        var actors = CollectActors(root, pendulum);
        bool anyCounting = false;
        foreach (var a in actors) anyCounting |= a.Enemy is { ignoreDefeatTarget: false };
        if (!anyCounting) Missing("Enemy");

        if (pendulum != null) CheckReach(pendulum, actors, file, findings);
        CheckOverlaps(actors, file, findings);
        CheckContrast(root, actors, file, findings);

        void Missing(string part) => findings.Add(new Finding(file, rootPath, part,
            part == "Enemy" ? "the level has no active enemy to defeat (every level needs one that counts)" : $"the level has no active {part}"));
    }

    static List<Actor> CollectActors(GameObject root, Pendulum? pendulum)
    {
        var actors = new List<Actor>();
        var owned = new HashSet<GameObject>();
        foreach (var e in root.GetComponentsInChildren<Enemy>())
            actors.Add(NewActor(root, e.GameObject, owned, enemy: e));
        foreach (var c in root.GetComponentsInChildren<Component>())
        {
            float radius = BlastRadiusOf(c);
            if (radius <= 0 || owned.Contains(c.GameObject) || IsUnder(c.Transform, pendulum?.Transform)) continue;
            var a = NewActor(root, c.GameObject, owned);
            a.BlastRadius = radius;
            actors.Add(a);
        }
        // the rest: what has colliders, taken as the outermost template instance it belongs to
        foreach (var col in root.GetComponentsInChildren<Collider>())
        {
            if (owned.Contains(col.GameObject) || IsUnder(col.Transform, pendulum?.Transform)) continue;
            if (col.Bounds.Max.Y <= GroundTolerance) continue; // the ground itself
            var propRoot = OutermostInstance(col.Transform, root.Transform) ?? col.Transform;
            if (owned.Contains(propRoot.GameObject) || propRoot.GameObject.GetComponentInChildren<Pendulum>() != null) continue;
            actors.Add(NewActor(root, propRoot.GameObject, owned));
        }
        return actors;
    }

    static Actor NewActor(GameObject levelRoot, GameObject go, HashSet<GameObject> owned, Enemy? enemy = null)
    {
        var a = new Actor { Go = go, Path = go.Transform.PathFrom(levelRoot.Transform.Parent), Enemy = enemy };
        Own(go.Transform, owned);
        foreach (var col in go.GetComponentsInChildren<Collider>())
        {
            a.Colliders.Add(col);
            var b = col.Bounds;
            if (!a.HasBounds) { a.Bounds = b; a.HasBounds = true; }
            else a.Bounds.Encapsulate(b);
        }
        if (!a.HasBounds) a.Bounds = new Bounds(go.Transform.Position, Vector3.Zero);
        return a;
    }

    static void Own(Transform t, HashSet<GameObject> owned)
    {
        owned.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Own(t.GetChild(i), owned);
    }

    static Transform? OutermostInstance(Transform t, Transform levelRoot)
    {
        Transform? found = null;
        for (var p = t; p != null && p != levelRoot; p = p.Parent)
            if (p.GameObject.Source is Engine.Templates.Template) found = p;
        return found;
    }

    static bool IsUnder(Transform t, Transform? ancestor)
    {
        if (ancestor == null) return false;
        for (var p = t; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>The blast radius of a component that holds an explosion setting (a bomb, or any later explosive), else 0.</summary>
    static float BlastRadiusOf(Component c)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                if (f.FieldType == typeof(Exploder.Setting) && f.GetValue(c) is Exploder.Setting s) return s.explosionRadius;
        return 0;
    }

    static string M(float v) => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
