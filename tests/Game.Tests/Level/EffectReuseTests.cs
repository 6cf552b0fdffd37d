/*
 * Plays hit effects through the enemies and blasts through a bomb's exploder in levels built from
 * JSON, then checks what they allocate, how they look and where they end up. The pool hangs on the
 * loaded template, so levels built one after another in a test share it, and its IdleCount tells
 * when a spare is taken or handed back. FindPlaying picks out the one running effect below an
 * enemy, so a hit has to finish before the next one there is looked up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Templates;
using RuduVud.Scripts.Views;
using static Game.Tests.Level.TestLevels;

namespace Game.Tests.Level;

/// <summary>Hit and blast effects come from a pool of their template: shown again, they look fresh and cost nothing.</summary>
[Trait("Tier", "Scene")]
public class EffectReuseTests : LevelWorldTest
{
    const string Orange = "#FF8800";

    static string PaintedEnemy(float x, float z, string name, string color) =>
        $$"""{ "name": "{{name}}", "template": "Prefabs/EnemyGrunt", "position": [{{x}}, 0, {{z}}], "set": [ { "path": "", "type": "Enemy", "fields": { "paintColor": "{{color}}" } } ] }""";

    /// <summary>
    /// The text labels failures and also picks the case: a start of "hits" plays hits, anything
    /// else blasts. The number is the gap between shows in frames, so 600 warm-up frames hold 86
    /// hit shows (frames 0, 7 up to 595) or 27 blast shows.
    /// </summary>
    [Theory]
    [InlineData("hits on two enemies", 7)]
    [InlineData("blasts on a bomb and at the top of the scene", 23)]
    public void Effects_shown_again_and_again_allocate_nothing_per_frame_once_warm(string what, int every)
    {
        string json = LevelJson("T", actors: Enemy(-1f, 3f, name: "A") + ", " + Enemy(1f, 3f, name: "B") + ", " + Bomb(0f, 5f));
        bool hits = what.StartsWith("hits");
        var level = BuildLevel(json);
        int frame = 0;
        // Finds the actors once, up front, so the returned action only plays effects and no lookup
        // lands in the measurement.
        Action Shower(LevelView on, bool toTheTop)
        {
            var a = EnemyNamed(on, "A");
            var b = EnemyNamed(on, "B");
            var bomb = on.Transform.Find("Bomb")!.GameObject.GetComponent<Bomb>()!;
            if (hits)
                return () =>
                {
                    a.PlayHitFx(a.GetPosition() + new Vector3(0.1f, 0.5f, 0f));
                    b.PlayHitFx(b.GetPosition() + new Vector3(-0.1f, 0.4f, 0f));
                };
            return () =>
            {
                bomb.exploder!.PlayFx(bomb.Transform.Position, bomb.Transform);
                // This second blast starts in the same frame as the bomb's own, so the two need
                // two pooled effects. The next level is shown without it, because one bomb comes
                // with one spare blast.
                if (toTheTop) bomb.exploder!.PlayFx(new Vector3(0f, 1f, 6f), null);
            };
        }
        var show = Shower(level, toTheTop: true);
        void Frame()
        {
            if (frame++ % every == 0) show();
            Loop.Frame(1f / 60f);
        }
        var allocating = new List<(string Phase, int Frame, long Bytes)>();
        // Reads the counter afresh around each step, so the growth of the result list and the text
        // of a failure are not charged to the next step. It keeps at most 10 entries, which is
        // still enough to break either limit below.
        void Measure(string phase, Action step, int frames, List<(string, int, long)> into)
        {
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes != 0 && into.Count < 10) into.Add((phase, i, bytes));
            }
        }
        static string Listed(IEnumerable<(string Phase, int Frame, long Bytes)> list) =>
            string.Join(", ", list.Select(a => $"{a.Phase}, frame {a.Frame}: {a.Bytes} bytes"));

        for (int i = 0; i < 600; i++) Frame();   // the pools grow to what plays at once, lists to their sizes
        // Random lifetimes let more effects overlap now and then than in the warm-up, so a list may still grow once
        // or twice by a few bytes; a show that builds or starts anything costs every time (31 KB each before pooling,
        // 288 bytes for a sequence started the usual way).
        var steady = new List<(string Phase, int Frame, long Bytes)>();
        // The frame counter runs on from the warm-up, so shows keep their rhythm. The limit of 256
        // bytes lies below the 288 of a sequence start, so even one of those in 600 frames fails.
        Measure("steady", Frame, 600, steady);
        Assert.True(steady.Count <= 2 && steady.TrueForAll(a => a.Bytes < 256), $"{what}: " + Listed(steady));
        var effects = new List<FxView>();
        level.GameObject.GetComponentsInChildren(effects);
        Assert.Contains(effects, e => e.playing);   // the effects did play all along

        // the next level's first hits and blasts play the spares it built, never played before
        GameObject.Destroy(level.GameObject);
        var next = BuildLevel(json);
        var showNext = Shower(next, toTheTop: false);
        RunFrames(240);   // past the level's own first moments
        // Measures the frame with the show by itself, then 90 more while the effect plays on.
        // Unlike the steady phase this allows no bytes at all, since a spare that still had to set
        // itself up would show here.
        Measure("first use in the next level", () => { showNext(); Loop.Frame(1f / 60f); }, 1, allocating);
        Measure("first use in the next level", () => Loop.Frame(1f / 60f), 90, allocating);
        Assert.True(allocating.Count == 0, $"{what}: " + Listed(allocating));
    }

    [Fact]
    public void A_reused_hit_effect_looks_like_a_fresh_one_wherever_it_plays_next()
    {
        var level = BuildLevel(LevelJson("T", actors: PaintedEnemy(-1f, 3f, "A", "#3A7BFF") + ", " + PaintedEnemy(1f, 3f, "B", Orange)));
        var a = EnemyNamed(level, "A");
        var b = EnemyNamed(level, "B");
        Assert.NotEqual(a.paintColor, b.paintColor);
        var template = Template.Load("Fx/Hit")!;
        // A copy made straight from the template, not by a hit, is the yardstick. Its scale is
        // read before anything has played on it.
        var fresh = template.InstantiateOrThrow(level.Transform);
        var freshScale = fresh.Transform.LocalScale;
        var freshFx = fresh.GetComponent<FxView>()!;
        RunFrames(2);

        GameObject? shown = null;
        for (int round = 0; round < 20; round++)
        {
            var enemy = round % 2 == 0 ? a : b;
            var at = enemy.GetPosition() + new Vector3(0.05f * round, 0.3f, 0f);
            int idle = template.Pool.IdleCount;
            Assert.True(idle >= 1, $"round {round}: nothing idle in the pool");
            enemy.PlayHitFx(at);
            Assert.Equal(idle - 1, template.Pool.IdleCount);
            // Restarts the yardstick in the same frame and colour as the hit, so both bursts have
            // the same age when their particle counts are compared. Without autoDestroy off it
            // could not serve all 20 rounds.
            freshFx.Initialize();
            freshFx.SetColor(enemy.paintColor);
            freshFx.Play(autoDestroy: false);

            var fx = FindPlaying(enemy);
            if (round > 0) Assert.Same(shown, fx.GameObject);   // one effect does every hit, one after another
            shown = fx.GameObject;
            var t = fx.Transform;
            Assert.Same(enemy.Transform, t.Parent);
            Assert.True(Vector3.Distance(at, t.Position) < 1e-4f, $"round {round}: at {t.Position}, hit at {at}");
            Assert.True(Quaternion.Dot(Quaternion.Identity, t.Rotation) > 0.9999f, $"round {round}: turned {t.Rotation}");
            // The scale is measured against the untouched template scale, so shrinking that piled
            // up from round to round would show: two rounds at 0.5 would give 0.25, below the 0.3
            // limit.
            float k = t.LocalScale.X / freshScale.X;
            Assert.True(k >= 0.3f && k <= 1f, $"round {round}: scale {t.LocalScale} is not 0.3..1 of {freshScale}");
            Assert.Equal(t.LocalScale.X, t.LocalScale.Z, 5);

            RunFrames(2);
            Assert.True(fx.playing);
            Assert.True(fx.GameObject.ActiveInHierarchy);
            for (int i = 0; i < fx.particles.Count; i++)
            {
                var p = fx.particles[i];
                Assert.True(p.GameObject.ActiveInHierarchy, $"round {round}: {p.Name} hidden");
                Assert.Equal(enemy.paintColor, p.StartColor);
                Assert.Equal(freshFx.particles[i].ParticleCount, p.ParticleCount);   // a fresh burst, nothing left over
            }

            RunFrames(90);   // done: hidden and back in the pool
            // Inactive but not destroyed means the effect can be handed out again, which the idle
            // check of the next round depends on.
            Assert.False(fx.playing);
            Assert.False(fx.GameObject.ActiveSelf);
            Assert.False(fx.GameObject.IsDestroyed);
        }
    }

    [Fact]
    public void A_level_taken_down_leaves_nothing_of_its_effects_in_the_pools()
    {
        var level = BuildLevel(LevelJson("T", actors: Enemy(0f, 3f) + ", " + Bomb(0f, 5f)));
        var hit = Template.Load("Fx/Hit")!.Pool;
        var blast = Template.Load("Fx/Explosion")!.Pool;
        var enemy = level.enemies[0];
        var bomb = level.Transform.Find("Bomb")!.GameObject.GetComponent<Bomb>()!;
        Assert.True(hit.IdleCount == 1 && blast.IdleCount == 1, $"the level built {hit.IdleCount} hit and {blast.IdleCount} blast effects to spare");
        // The shows come one frame apart and overlap: the first takes the only spare and the other
        // two need new effects, so at least 3 of each kind lie idle once all have finished.
        for (int i = 0; i < 3; i++)
        {
            enemy.PlayHitFx(enemy.GetPosition());
            bomb.exploder!.PlayFx(bomb.Transform.Position, bomb.Transform);
            RunFrames(1);
        }
        RunFrames(600);
        Assert.True(hit.IdleCount >= 3 && blast.IdleCount >= 3, $"{hit.IdleCount} hit and {blast.IdleCount} blast effects went back");

        GameObject.Destroy(level.GameObject);
        RunFrames(1);
        // Idle effects must leave the pool with their level, or the next level could be handed a
        // destroyed object.
        Assert.Equal(0, hit.IdleCount);
        Assert.Equal(0, blast.IdleCount);

        // the next level builds its own, and the first hit there plays one of them
        var next = BuildLevel(LevelJson("T2", actors: Enemy(0f, 3f)));
        Assert.Equal(1, hit.IdleCount);
        next.enemies[0].PlayHitFx(next.enemies[0].GetPosition());
        Assert.Equal(0, hit.IdleCount);
        var fx = FindPlaying(next.enemies[0]);
        Assert.False(fx.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Fails when no effect or more than one is playing below the component, so a result is never
    /// ambiguous.
    /// </summary>
    static FxView FindPlaying(Component under)
    {
        var effects = new List<FxView>();
        under.GameObject.GetComponentsInChildren(effects);
        return Assert.Single(effects, e => e.playing);
    }
}
