/*
 * Builds a fixed scene for rendering tests: Build creates the objects in the current scene and
 * returns the camera, which is tagged so that Camera.Main finds it too. Part makes the static
 * pieces from a mesh and a Toon material, and Enemy assembles an animated figure with eyes fixed
 * to its head bone. Frames run afterwards move the ball, its trail, the enemies and the confetti,
 * so a picture depends on how many frames came before it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Particles;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Shading;
using Engine.Scene;

namespace Engine.Tests.Rendering;

/// <summary>
/// A small scene in the game's look: a light ground, a dark metal ball on a chain under a pin, a wooden crate, a bomb,
/// two enemies (one outlined as if aimed at), a confetti burst, a trail, soft shadows. Camera behind and above.
/// </summary>
internal static class DemoScene
{
    public static Color Ground = new(0.96f, 0.90f, 0.78f);

    /// <summary>
    /// Returns a new material per call, so changing one part's look leaves the others alone unless
    /// they were given the same instance, as the pin and the chain links are.
    /// </summary>
    static Material Toon(Color c, float outline = 0f, float metal = 0f, float smooth = 0.35f)
    {
        var m = new Material("Toon") { Color = c };
        m.SetFloat("_OutlineWidth", outline);
        m.SetFloat("_Metallic", metal);
        m.SetFloat("_Smoothness", smooth);
        return m;
    }

    /// <summary>
    /// A shadow radius of zero, the default, means that no shadow component is added.
    /// </summary>
    static GameObject Part(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 euler = default, float shadow = 0f)
    {
        var go = new GameObject(name);
        MeshRenderer.Create(go, mesh, mat);
        go.Transform.Position = pos;
        go.Transform.Rotation = MathUtil.Euler(euler);
        if (shadow > 0f) go.AddComponent<BlobShadow>().Radius = shadow;
        return go;
    }

    public static Camera Build()
    {
        // Render settings are static, so leftovers from an earlier scene are cleared before
        // anything is added.
        RenderSettings.Reset();
        var camGo = new GameObject("Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        camGo.Transform.Position = new Vector3(0f, 9.5f, -11f);
        camGo.Transform.Rotation = MathUtil.Euler(36f, 0f, 0f);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(55f, -35f, 0f);

        // The ground lies at -0.6, level with the underside of the stage: that is 0.6 thick and
        // centred at -0.3, which puts its top at height 0, where the props stand.
        Part("Ground", MeshBuilder.Plane(new Vector2(200f, 200f)), Toon(Ground), new Vector3(0f, -0.6f, 0f));
        // a raised platform for the play area
        Part("Stage", MeshBuilder.RoundedBox(new Vector3(12f, 0.6f, 16f), 0.25f, 2), Toon(new Color(0.55f, 0.82f, 0.55f), 1f), new Vector3(0f, -0.3f, 4f));

        // pin and chain
        var steel = Toon(new Color(0.62f, 0.66f, 0.74f), 1f, metal: 0.8f, smooth: 0.7f);
        Part("Pin", MeshBuilder.Cylinder(0.25f, 0.5f, 12), steel, new Vector3(0f, 6.5f, -2f));
        var link = MeshBuilder.Torus(0.16f, 0.05f, 12, 6, straight: 0.14f);
        var ballPos = new Vector3(-2.6f, 1.1f, -1.2f);
        var pin = new Vector3(0f, 6.3f, -2f);
        for (int i = 0; i < 12; i++)
        {
            // Takes the middle of each twelfth, from 0.04 to 0.96, so that no link sits right on
            // the pin or at the chain's lower end.
            float k = (i + 0.5f) / 12f;
            // The chain ends 0.8 above the ball's centre, just inside its 0.85 radius, so no gap
            // shows. The sine lets it sag by up to 0.3 in the middle and by nothing at the ends.
            var p = Vector3.Lerp(pin, ballPos + new Vector3(0, 0.8f, 0), k) + new Vector3(0, -MathF.Sin(k * MathF.PI) * 0.3f, 0);
            var dir = Vector3.Normalize(ballPos - pin);
            // Links share one direction, the straight line from pin to ball, and the sag does not
            // tilt them. Every second link is rolled a quarter turn about its own axis, so
            // neighbours stand crosswise as in a real chain.
            var rot = MathUtil.LookRotation(dir, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i % 2) * MathF.PI / 2f);
            var go = Part("Link" + i, link, steel, p);
            go.Transform.Rotation = rot;
        }

        var ball = Part("Ball", MeshBuilder.Sphere(0.85f, 24, 14, flat: false), Toon(new Color(0.2f, 0.21f, 0.25f), 1.2f, metal: 1f, smooth: 0.85f), ballPos, shadow: 1.0f);
        ball.AddComponent<Swing>();
        var trail = ball.AddComponent<TrailRenderer>();
        trail.StartWidth = 0.9f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.5f);

        Part("Crate", MeshBuilder.RoundedBox(new Vector3(1.5f, 1.5f, 1.5f), 0.12f, 2), Toon(new Color(0.87f, 0.56f, 0.27f), 1.2f), new Vector3(2.2f, 0.85f, 3.5f), new Vector3(0, 20, 0), shadow: 1.1f);
        Part("Plank", MeshBuilder.RoundedBox(new Vector3(3.2f, 0.3f, 0.6f), 0.08f, 1), Toon(new Color(0.8f, 0.5f, 0.25f), 1.2f), new Vector3(2.2f, 1.75f, 3.5f), new Vector3(0, -10, 0));

        var bomb = Part("Bomb", MeshBuilder.Sphere(0.55f, 16, 10, flat: false), Toon(new Color(0.12f, 0.12f, 0.14f), 1.2f, metal: 0.4f, smooth: 0.7f), new Vector3(-2.6f, 0.85f, 4.5f), shadow: 0.7f);
        var band = Part("Band", MeshBuilder.Torus(0.52f, 0.1f, 20, 6), Toon(new Color(0.95f, 0.15f, 0.15f)), Vector3.Zero);
        // The band gets no local position afterwards, so it relies on the false argument keeping
        // its zero position as the local one, at the bomb's centre. Its ring of 0.52 plus 0.1
        // thickness stands out past the 0.55 ball.
        band.Transform.SetParent(bomb.Transform, false);
        var fuse = Part("Fuse", MeshBuilder.Cylinder(0.08f, 0.35f, 6), Toon(new Color(0.9f, 0.8f, 0.6f)), Vector3.Zero);
        fuse.Transform.SetParent(bomb.Transform, false);
        fuse.Transform.LocalPosition = new Vector3(0, 0.62f, 0);

        Enemy("EnemyA", new Vector3(0.2f, 0.1f, 6.5f), 150f, outlined: true);
        Enemy("EnemyB", new Vector3(-3.4f, 0.1f, 8f), 200f, outlined: false);

        var fx = new GameObject("Confetti");
        // The object stays inactive while its components are added and set up, so the system
        // cannot wake with half its values. With PlayOnAwake off, the explicit Play at the end
        // starts it.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Hemisphere;
        // With no steady rate, the particles come from the single burst of 90 at time zero.
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 90));
        ps.StartSpeed = new Vector2(4f, 8f);
        ps.StartSize = new Vector2(0.18f, 0.3f);
        ps.StartLifetime = new Vector2(2f, 3f);
        ps.GravityModifier = 0.6f;
        ps.Drag = 1.2f;
        ps.RotationSpeed = new Vector2(90f, 360f);
        ps.EndColor = new Color(1, 1, 1, 1);
        ps.Palette.AddRange(new[] { new Color(1f, 0.3f, 0.35f), new Color(1f, 0.8f, 0.2f), new Color(0.3f, 0.75f, 1f), new Color(0.5f, 0.9f, 0.4f), new Color(0.85f, 0.45f, 1f) });
        var pr = fx.AddComponent<ParticleSystemRenderer>();
        pr.Image = ParticleImage.Square;
        pr.Aspect = 1.6f;
        pr.Flutter = true;
        fx.Transform.Position = new Vector3(1.5f, 2.5f, 6f);
        fx.SetActive(true);
        ps.Play();
        return cam;
    }

    /// <summary>
    /// The flag decides more than the outline's width and colour: an outlined enemy also idles,
    /// while the other plays the move animation.
    /// </summary>
    static void Enemy(string name, Vector3 pos, float yaw, bool outlined)
    {
        var skin = Toon(new Color(0.28f, 0.52f, 1f), outlined ? 1.6f : 0f);
        skin.SetColor("_OutlineColor", outlined ? new Color(1f, 0.95f, 0.3f) : new Color(0.1f, 0.1f, 0.15f));
        var s = HumanoidSkeleton.Create(name, 1.8f, skin);
        s.Transform.Position = pos;
        s.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        var a = s.GameObject.AddComponent<Animator>();
        a.Play(outlined ? "Idle" : "Move");
        // eyes
        var head = s.GetBone(HumanBodyBones.Head)!;
        var white = Toon(Color.White);
        var black = Toon(new Color(0.05f, 0.05f, 0.08f));
        foreach (float x in new[] { -0.09f, 0.09f })
        {
            // Eyes are parented to the head bone, so they follow the animation. They sit at 0.117
            // to either side; the pupil reaches 0.065 + 0.035 = 0.1 from the eye's centre, beyond
            // the 0.085 eyeball, and so stays visible.
            var eye = Part("Eye", MeshBuilder.Sphere(0.085f, 10, 6, flat: false), white, Vector3.Zero);
            eye.Transform.SetParent(head, false);
            eye.Transform.LocalPosition = new Vector3(x * 1.3f, 0.28f, 0.25f);
            var pupil = Part("Pupil", MeshBuilder.Sphere(0.035f, 8, 6, flat: false), black, Vector3.Zero);
            pupil.Transform.SetParent(eye.Transform, false);
            pupil.Transform.LocalPosition = new Vector3(0, 0, 0.065f);
        }
    }

    /// <summary>Moves the ball along a short arc so its trail shows.</summary>
    sealed class Swing : Component
    {
        Vector3 _start;
        float _t;

        /// <summary>
        /// Taken in Start, after Build has placed the ball, so the motion is an offset from that
        /// place.
        /// </summary>
        protected override void Start() => _start = Transform.Position;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // Time stops counting at 0.6 s, so the angle ends at 1.32, before the sine's peak at
            // 1.57: the ball slows down, does not turn back and rests about 2.13 to the side. The
            // three offsets share one sine, which makes the path a straight line. The chain links
            // do not follow.
            float a = MathF.Min(_t, 0.6f) * 2.2f;
            Transform.Position = _start + new Vector3(2.2f * MathF.Sin(a), 0.5f * MathF.Sin(a), 0.4f * MathF.Sin(a));
        }
    }
}
