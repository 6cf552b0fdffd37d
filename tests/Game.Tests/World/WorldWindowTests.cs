using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering.Components;
using Engine.Rendering.Host;
using Engine.Rendering.Particles;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using Engine.Rope;
using Engine.Scene;
using Game.Tests.Support;
using Color = Engine.Core.Color;

namespace Game.Tests.World;

/// <summary>The pendulum, its chain and a crowd of enemies, some knocked over, drawn in a real window.</summary>
[Trait("Tier", "Window")]
public class WorldWindowTests : WorldTest
{
    // One folder per process: test runs of several checkouts may share the machine.
    static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "world-window-tests", Environment.ProcessId.ToString());

    static readonly Vector3 PinAt = new(0f, 4f, 0f);

    // three in the ball's path, the rest around it
    static readonly Vector3[] EnemySpots =
    {
        new(0.1f, 0f, 1.4f), new(0.75f, 0f, 2.0f), new(-0.45f, 0f, 2.1f),
        new(2.2f, 0f, 2.8f), new(-2.2f, 0f, 3.1f), new(0.4f, 0f, 4.6f), new(-1.4f, 0f, 5.2f),
    };

    Engine.Rendering.Components.Camera? _camera;
    Pendulum? _pendulum;
    readonly List<Enemy> _enemies = new();

    public override void Dispose()
    {
        Screen.QualityLevel = 2;
        Window.Close();
        RenderSettings.Reset();
        base.Dispose();
    }

    void BuildScene()
    {
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        _camera = cam.AddComponent<Engine.Rendering.Components.Camera>();
        _camera.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(-4.5f, 6.5f, -4.5f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.3f, 1.2f, 2f) - cam.Transform.Position);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(55f, -35f, 0f);

        var level = new GameObject("Level");
        Spawn("Prefabs/Ground", level.Transform);
        var solver = new GameObject("RopeSolver");
        solver.Transform.SetParent(level.Transform, false);
        solver.AddComponent<RopeSolver>();
        solver.Transform.Position = PinAt;
        _pendulum = Spawn("Prefabs/Pendulum", solver.Transform).GetComponent<Pendulum>()!;

        foreach (var spot in EnemySpots)
        {
            var go = Spawn("Prefabs/Enemy", level.Transform);
            go.Transform.Position = spot;
            go.Transform.Rotation = MathUtil.Euler(0f, spot.X * 12f, 0f);
            var enemy = go.GetComponent<Enemy>()!;
            enemy.Initialize(level.Transform, 12f);   // a soft push keeps the knocked-over ones in the picture
            go.AddComponent<ActorDriver>().actor = enemy;
            _enemies.Add(enemy);
        }
        _pendulum.Initialize(_enemies.Count);
        _pendulum.SetupBall(BallType.Iron, 0);
        _pendulum.InitializeBallPainter();
        _pendulum.GameObject.AddComponent<ActorDriver>().actor = _pendulum;
        foreach (var e in _enemies) e.SetLookTarget(_pendulum.massiveBob!.Transform);
    }

    void OpenWorld(string title)
    {
        Directory.CreateDirectory(ShotDir);
        Assert.True(Window.Open(540, 960, title, resizable: false));
        Loop.Renderer = new RaylibRenderStage();
        RenderSettings.Reset();
        BuildScene();
    }

    Texture2D Shot(string name)
    {
        var path = Path.Combine(ShotDir, name);
        File.Delete(path);
        Window.RequestScreenshot(path);
        RunFrames(1);
        Assert.True(File.Exists(path), "no screenshot written");
        return Texture2D.LoadImage(path)!;
    }

    static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>Screen disc of a sphere (screen rows count from the top).</summary>
    (Vector2 centre, float radius) Disc(Vector3 world, float radius, int height)
    {
        var c = _camera!.WorldToScreenPoint(world);
        var edge = _camera.WorldToScreenPoint(world + _camera.Transform.Right * radius);
        return (new Vector2(c.X, c.Y), Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(edge.X, edge.Y)));
    }

    /// <summary>The darkest and brightest luma inside the inner part of the ball's disc.</summary>
    (float dark, float bright) BallLumaRange(Texture2D shot)
    {
        var (centre, r) = Disc(_pendulum!.GetBallPosition(), 0.5f, shot.Height);
        float dark = 1f, bright = 0f;
        for (int y = (int)(centre.Y - r); y <= centre.Y + r; y++)
        for (int x = (int)(centre.X - r); x <= centre.X + r; x++)
        {
            if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
            if (Vector2.Distance(new Vector2(x, y), centre) > r * 0.8f) continue;
            float l = Luma(shot.GetPixel(x, shot.Height - 1 - y));
            dark = MathF.Min(dark, l);
            bright = MathF.Max(bright, l);
        }
        return (dark, bright);
    }

    [WindowFact]
    public void The_pendulum_chain_and_ragdolls_are_drawn_lit_and_outlined()
    {
        OpenWorld("world");
        var pendulum = _pendulum!;

        // the hanging ball is struck forward and swings through the front row
        RunFrames(40);
        pendulum.AddForce(new Vector3(0.1f, 0f, 1f) * 60f, ForceMode.Impulse);
        RunFrames(20);
        int dead = _enemies.Count(e => e.dead);
        Assert.True(dead >= 2 && dead < _enemies.Count, $"{dead} of {_enemies.Count} knocked over");
        // the living ones are aimed at: outlined as the aim does it
        foreach (var e in _enemies)
            if (e.alive) e.outlineSwitcher!.SetOutline(true);
        var ballMaterial = pendulum.massiveBob!.ball!.meshRenderer!.Material;
        // hit bursts are seeded by how many effects ran before; cleared so they cannot hide the edges counted below
        var bursts = new List<ParticleSystem>();
        foreach (var root in SceneGraph.Roots) root.GetComponentsInChildren(bursts, includeInactive: true);
        foreach (var p in bursts) p.Clear(false);

        var shot = Shot("world.png");
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // the enemies' colour shows in a lit and a shaded band, next to outline pixels
        var enemyColour = Resources.Load<Material>("Materials/EnemyBody")!.Color;
        var outlineColour = ballMaterial.GetColor(Material.OutlineColorId);
        var aimedColour = Resources.Load<Material>("Materials/EnemyBody")!.GetColor(Material.OutlineColorId);
        int enemyLit = 0, enemyShade = 0, outline = 0, outlineByEnemy = 0, aimedByEnemy = 0;
        for (int y = 1; y < shot.Height - 1; y++)
        for (int x = 1; x < shot.Width - 1; x++)
        {
            var c = shot.GetPixel(x, y);
            if (SameHue(c, enemyColour))
            {
                if (Luma(c) > Luma(enemyColour) * 0.92f) enemyLit++;
                else if (Luma(c) < Luma(enemyColour) * 0.8f) enemyShade++;
            }
            bool byEnemy = SameHue(shot.GetPixel(x - 1, y), enemyColour) || SameHue(shot.GetPixel(x + 1, y), enemyColour)
                || SameHue(shot.GetPixel(x, y - 1), enemyColour) || SameHue(shot.GetPixel(x, y + 1), enemyColour);
            if (Near(c, outlineColour, 0.05f))
            {
                outline++;
                if (byEnemy) outlineByEnemy++;
            }
            if (byEnemy && Near(c, aimedColour, 0.05f)) aimedByEnemy++;
        }
        Assert.True(enemyLit > 1500, $"{enemyLit} lit enemy pixels");
        Assert.True(enemyShade > 500, $"{enemyShade} shaded enemy pixels");
        Assert.True(outline > 2000, $"{outline} outline pixels");
        Assert.True(outlineByEnemy > 400, $"{outlineByEnemy} outline pixels on an enemy's edge");
        // aimed enemies stand out: their outline is in the aimed colour, not the dark toon one
        Assert.True(Luma(aimedColour) - Luma(outlineColour) > 0.5f, "the aimed outline is much brighter than the toon outline");
        Assert.True(aimedByEnemy > 600, $"{aimedByEnemy} aimed-outline pixels on an enemy's edge (render scale {Screen.RenderScale}, quality {Screen.QualityLevel})");

        // the chain is drawn along the rope: grey steel (or its outline) beside every stretch of it outside the ball
        var rope = pendulum.rope!;
        var (ballCentre, ballRadius) = Disc(pendulum.GetBallPosition(), 0.5f, shot.Height);
        int samples = 0, onChain = 0;
        for (int i = 0; i < rope.ParticleCount; i++)
        {
            var s = _camera!.WorldToScreenPoint(rope.GetParticlePosition(i));
            var p = new Vector2(s.X, s.Y);
            if (Vector2.Distance(p, ballCentre) < ballRadius * 1.1f) continue;
            samples++;
            if (SteelNear(shot, p, 4)) onChain++;
        }
        Assert.True(samples >= 5 && onChain >= samples * 0.8f, $"chain seen at {onChain} of {samples} rope points");

        // the ball is dark metal with a bright highlight, at the high and at the low quality alike
        var (dark, bright) = BallLumaRange(shot);
        Assert.True(dark < 0.2f && bright > 0.75f, $"ball luma from {dark} to {bright}");
        Screen.QualityLevel = 0;
        var low = Shot("world-low.png");
        (dark, bright) = BallLumaRange(low);
        Assert.True(dark < 0.2f && bright > 0.75f, $"low quality: ball luma from {dark} to {bright}");
    }

    [WindowFact]
    public void Close_up_the_chain_links_alternate_a_face_and_an_edge_seen_from_the_game_camera()
    {
        OpenWorld("chain");
        RunFrames(40);
        // as the game's camera looks at the pin (36° down), from a metre and a half
        var mid = PinAt + new Vector3(0f, -1.2f, 0f);
        var dir = Vector3.Normalize(new Vector3(0f, -MathF.Sin(36f * MathF.PI / 180f), MathF.Cos(36f * MathF.PI / 180f)));
        _camera!.FieldOfView = 40f;
        _camera.Transform.Position = mid - dir * 1.6f;
        _camera.Transform.Rotation = MathUtil.LookRotation(dir);
        var shot = Shot("chain-close.png");
        var keep = Environment.GetEnvironmentVariable("CHAIN_SHOT");
        if (!string.IsNullOrEmpty(keep)) File.Copy(Path.Combine(ShotDir, "chain-close.png"), keep, true);

        // link by link, the width of steel across the chain: face-on links are wide rings, edge-on ones narrow bars
        var chain = _pendulum!.GameObject.GetComponentInChildren<ChainView>()!;
        var widths = new List<int>();
        foreach (var link in chain.links)
        {
            if (!link.GameObject.ActiveInHierarchy) continue;
            var p = _camera.WorldToScreenPoint(link.Position);
            if (p.Z <= 0f || p.Y < 20 || p.Y > shot.Height - 20) continue;
            int width = 0;
            for (int x = (int)p.X - 40; x <= p.X + 40; x++)
                if (x >= 0 && x < shot.Width && SteelNear(shot, new Vector2(x, p.Y), 0)) width++;
            widths.Add(width);
        }
        Assert.True(widths.Count >= 6, $"{widths.Count} links in the picture");
        int alternations = 0;
        for (int i = 1; i < widths.Count; i++)
            if (Math.Abs(widths[i] - widths[i - 1]) >= 3) alternations++;
        Assert.True(alternations >= (widths.Count - 1) * 0.6f, $"link widths across the chain: {string.Join(", ", widths)}");
    }

    [WindowFact]
    public void A_scene_drawn_without_multisampling_gets_its_edges_smoothed_and_flat_areas_kept()
    {
        OpenWorld("edges");
        RunFrames(40);
        // below the top quality the scene goes through a render target, which has no multisampling
        Screen.QualityLevel = 1;
        var stage = (RaylibRenderStage)Loop.Renderer!;
        stage.SmoothEdges = false;
        var raw = Shot("edges-raw.png");
        Time.TimeScale = 0f;
        stage.SmoothEdges = true;
        var smooth = Shot("edges-smooth.png");
        Time.TimeScale = 1f;
        Assert.Equal(stage.SceneSize, (raw.Width, raw.Height));

        // hard steps between neighbours are what a jagged edge is made of; the pass softens most of them
        int rawSteps = 0, smoothSteps = 0, same = 0, total = 0;
        for (int y = 0; y < raw.Height; y++)
        for (int x = 1; x < raw.Width; x++)
        {
            if (MathF.Abs(Luma(raw.GetPixel(x, y)) - Luma(raw.GetPixel(x - 1, y))) > 0.25f) rawSteps++;
            if (MathF.Abs(Luma(smooth.GetPixel(x, y)) - Luma(smooth.GetPixel(x - 1, y))) > 0.25f) smoothSteps++;
            total++;
            if (Near(raw.GetPixel(x, y), smooth.GetPixel(x, y), 0.02f)) same++;
        }
        Assert.True(rawSteps > 500, $"{rawSteps} hard steps in the raw picture");
        Assert.True(smoothSteps < rawSteps * 0.75f, $"{smoothSteps} hard steps smoothed, {rawSteps} raw");
        // everywhere away from the edges the picture is the same
        Assert.True(same > total * 0.85f, $"{same} of {total} pixels unchanged");
    }

    /// <summary>A grey, neither white nor black, pixel within <paramref name="reach"/> of a screen point (rows from the top).</summary>
    static bool SteelNear(Texture2D shot, Vector2 at, int reach)
    {
        for (int y = (int)at.Y - reach; y <= at.Y + reach; y++)
        for (int x = (int)at.X - reach; x <= at.X + reach; x++)
        {
            if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
            var c = shot.GetPixel(x, shot.Height - 1 - y);
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
            float luma = Luma(c);
            if (luma > 0.12f && luma < 0.9f && max - min < 0.12f) return true;
        }
        return false;
    }

    static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.r - b.r) < tolerance && MathF.Abs(a.g - b.g) < tolerance && MathF.Abs(a.b - b.b) < tolerance;

    /// <summary>Same hue and a similar saturation, whatever the brightness.</summary>
    static bool SameHue(Color a, Color b)
    {
        static (float h, float s, float v) Hsv(Color c)
        {
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
            if (max <= 0f || d <= 0f) return (0f, 0f, max);
            float h = max == c.r ? (c.g - c.b) / d : max == c.g ? 2f + (c.b - c.r) / d : 4f + (c.r - c.g) / d;
            return ((h * 60f + 360f) % 360f, d / max, max);
        }
        var (ha, sa, va) = Hsv(a);
        var (hb, sb, _) = Hsv(b);
        float dh = MathF.Abs(ha - hb);
        return va > 0.2f && MathF.Min(dh, 360f - dh) < 14f && MathF.Abs(sa - sb) < 0.25f;
    }
}
