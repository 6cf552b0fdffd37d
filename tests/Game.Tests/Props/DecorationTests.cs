/*
 * Checks the small components that liven up a level, mostly by stepping them by hand with chosen
 * times, so that the results can be worked out exactly. An emitter runs a cycle: ManualUpdate
 * counts down and raises a request, the caller reads it and answers through OnSoundEmmit with the
 * clip length, and ManualLateUpdate drops the request. The rotators are compared with a rotation
 * or height computed from the elapsed time. The switcher tests also watch the shared GameRandom
 * state, which Initialize must leave as it found it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Game.Tests.Support;
using Game.Tests.World;

namespace Game.Tests.Props;

/// <summary>The level decorations: sound emitters, rotators and the random switcher.</summary>
[Trait("Tier", "Unit")]
public class DecorationTests : WorldTest
{
    /// <summary>
    /// The fields are set by name after AddComponent and before the test calls ManualStart, which
    /// begins the countdown with them.
    /// </summary>
    static SoundEmitterObject Emitter(float intervalMin = 0f, float intervalMax = 0f, bool loop = true, float delay = 0f, GameObject? parent = null)
    {
        var go = new GameObject("Chicken");
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        var e = go.AddComponent<SoundEmitterObject>();
        Fields.Set(e, "sound", global::Sound.ChickenCry);
        Fields.Set(e, "intervalMin", intervalMin);
        Fields.Set(e, "intervalMax", intervalMax);
        Fields.Set(e, "isLoop", loop);
        Fields.Set(e, "delayOnStart", delay);
        return e;
    }

    /// <summary>Steps the emitter frame by frame until it asks for its sound; the seconds it took.</summary>
    static float SecondsToRequest(SoundEmitterObject e, float dt = 0.01f, float limit = 10f)
    {
        float t = 0f;
        while (t < limit)
        {
            e.ManualUpdate(dt);
            t += dt;
            // The request has to be read between the two updates, since the late update clears it.
            // Returning here skips that late update, so the request is still up for the caller,
            // who must call ManualLateUpdate before the next cycle.
            if (e.HasSoundEmmitEventOnThisFrame(out _)) return t;
            e.ManualLateUpdate();
        }
        // Infinity stands for no request within the limit and lets the silent cases be asserted
        // with a plain comparison.
        return float.PositiveInfinity;
    }

    [Fact]
    public void An_emitter_is_silent_until_started_and_for_its_start_delay_then_asks_for_its_sound_once()
    {
        var e = Emitter(delay: 1.5f);
        // Time passed before ManualStart does not use up the delay: these 5 s exceed 1.5 s, yet
        // the full delay is measured afterwards.
        e.ManualUpdate(5f);
        Assert.False(e.HasSoundEmmitEventOnThisFrame(out _), "not started");
        e.ManualStart();
        Assert.InRange(SecondsToRequest(e), 1.5f - 1e-3f, 1.51f + 1e-3f);   // within a frame
        Assert.True(e.HasSoundEmmitEventOnThisFrame(out var request));
        Assert.Equal(global::Sound.ChickenCry, request!.type);
        // the request goes at the late update; the emitter waits for the player's answer and asks nothing more
        e.ManualLateUpdate();
        Assert.False(e.HasSoundEmmitEventOnThisFrame(out _));
        // No OnSoundEmmit has come, so the emitter keeps waiting for an answer instead of starting
        // a new pause.
        Assert.Equal(float.PositiveInfinity, SecondsToRequest(e, limit: 3f));
        Assert.True(e.requestingPlaySound);
    }

    /// <summary>
    /// Normally the wait is clip + 0.1 + random: 1 + 0.1 + 0.3 = 1.4. For a clip of 0.1 s or less,
    /// a flat 0.6 replaces clip + 0.1, which gives 0.6 + 0.3 = 0.9 and 0.6 + 0 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.3f, 1.4f)]    // the clip, 0.1 s and the random part
    [InlineData(0.05f, 0.3f, 0.9f)]   // a very short clip pauses 0.6 s, not 0.15
    [InlineData(0.1f, 0f, 0.6f)]      // 0.1 s counts as short
    public void A_looping_emitter_waits_for_the_clip_and_a_pause_before_asking_again(float clip, float random, float expected)
    {
        // Equal bounds leave the random part a single possible value, so the expected wait is
        // exact.
        var e = Emitter(random, random);
        e.ManualStart();
        SecondsToRequest(e);
        e.OnSoundEmmit(clip);
        e.ManualLateUpdate();
        // The finer step of 1 ms keeps the frame rounding below the two decimals compared.
        Assert.Equal(expected, SecondsToRequest(e, 0.001f), 2);
    }

    [Fact]
    public void The_random_pause_lies_in_its_range_and_varies()
    {
        // A fixed seed makes the thirty draws, and so the spread checked at the end, the same on
        // each run.
        GameRandom.InitState(5);
        var e = Emitter(0.2f, 0.7f);
        e.ManualStart();
        SecondsToRequest(e);
        var pauses = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            e.OnSoundEmmit(1f);
            // The timer is read right after the answer, before any countdown. For a 1 s clip the
            // fixed part is 1 + 0.1, so what remains is the random draw.
            pauses.Add(e.intervalTimer - 1.1f);
            e.ManualLateUpdate();
            // The emitter has to reach its next request before it can be answered again; the
            // longest pause, 1.8 s, is well within the 10 s limit.
            SecondsToRequest(e, 0.05f);
        }
        Assert.All(pauses, p => Assert.InRange(p, 0.2f - 1e-4f, 0.7f + 1e-4f));
        Assert.True(pauses.Max() - pauses.Min() > 0.2f, "the pause is drawn each time");
    }

    [Fact]
    public void A_one_shot_emitter_asks_once_and_never_again()
    {
        var e = Emitter(loop: false);
        e.ManualStart();
        Assert.NotEqual(float.PositiveInfinity, SecondsToRequest(e));
        // Even with the answer given, which restarts a looping emitter, no new countdown begins.
        e.OnSoundEmmit(0.5f);
        e.ManualLateUpdate();
        Assert.Equal(float.PositiveInfinity, SecondsToRequest(e));
    }

    [Fact]
    public void An_emitter_switched_off_or_inactive_in_the_hierarchy_does_not_count_down()
    {
        var parent = new GameObject("Coop");
        var e = Emitter(delay: 1f, parent: parent);
        e.ManualStart();
        parent.SetActive(false);
        // These 2 s would use up the 1 s delay twice over, so an untouched timer shows that the
        // countdown stood still.
        for (int i = 0; i < 200; i++) e.ManualUpdate(0.01f);
        Assert.Equal(1f, e.intervalTimer);
        parent.SetActive(true);
        e.SetEnable(false);
        for (int i = 0; i < 200; i++) e.ManualUpdate(0.01f);
        Assert.Equal(1f, e.intervalTimer);
        Assert.False(e.HasSoundEmmitEventOnThisFrame(out _));
        e.SetEnable(true);
        // The whole second is still to run, so switching the emitter off paused the delay without
        // shortening or restarting it.
        Assert.InRange(SecondsToRequest(e), 1f - 1e-3f, 1.01f + 1e-3f);
    }

    [Fact]
    public void An_auto_rotator_turns_about_its_own_axis_at_its_speed()
    {
        var go = new GameObject("Sign");
        go.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var r = go.AddComponent<AutoRotator>();
        Fields.Set(r, "axis", new Vector3(0f, 0f, -1f));
        Fields.Set(r, "angleSpeed", 30f);
        for (int i = 0; i < 60; i++) r.Step(0.05f);   // 3 s: 90 degrees
        // the turn is about the object's own -z, which the first rotation put along the world's -x
        var expected = MathUtil.Euler(0f, 90f, 0f) * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, MathF.PI / 2f);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product; close to 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.Transform.LocalRotation)) > 0.9999f, $"{go.Transform.LocalRotation}");
    }

    [Fact]
    public void An_item_rotator_spins_about_up_and_bobs_at_its_parents_origin()
    {
        var parent = new GameObject("Spot");
        parent.Transform.Position = new Vector3(2f, 1f, 3f);
        var coin = new GameObject("Coin");
        coin.Transform.SetParent(parent.Transform, false);
        // The offset is there to be overwritten: after the first step X and Z are 0, so the item
        // hovers at its parent's origin wherever it was placed.
        coin.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.5f);
        var r = coin.AddComponent<ItemRotator>();
        float highest = float.NegativeInfinity, lowest = float.PositiveInfinity;
        for (int i = 1; i <= 200; i++)
        {
            float t = i * 0.02f;
            // Step takes both the frame time, for the spin, and the running time, for the height
            // 0.3 · sin(2t). The first peak comes at t = π/4, about 0.79 s, and the first low at
            // about 2.36 s, both within the 4 s played.
            r.Step(0.02f, t);
            var p = coin.Transform.LocalPosition;
            Assert.Equal(0f, p.X);
            Assert.Equal(0f, p.Z);
            Assert.Equal(0.3f * MathF.Sin(2f * t), p.Y, 4);
            highest = MathF.Max(highest, p.Y);
            lowest = MathF.Min(lowest, p.Y);
        }
        Assert.InRange(highest, 0.29f, 0.3f);
        Assert.InRange(lowest, -0.3f, -0.29f);
        // 4 s at 50 degrees a second: 200 degrees about the up axis
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 200f * MathUtil.Deg2Rad);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, coin.Transform.Rotation)) > 0.9999f);
    }

    static ActiveRandomSwitcher Switcher(int count, out List<GameObject> targets)
    {
        var root = new GameObject("Decor");
        targets = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject("Option" + i);
            t.Transform.SetParent(root.Transform, false);
            targets.Add(t);
        }
        var s = root.AddComponent<ActiveRandomSwitcher>();
        Fields.Set(s, "targets", targets);
        return s;
    }

    [Fact]
    public void The_random_switcher_shows_exactly_one_target_chosen_by_the_seed_alone()
    {
        var chosen = new HashSet<int>();
        for (int seed = 0; seed < 20; seed++)
        {
            int first = -1;
            for (int run = 0; run < 2; run++)
            {
                // The two runs start the shared sequence from different states, 1000 + seed and
                // 1077 + seed, so an equal choice can only come from the seed passed to
                // Initialize.
                GameRandom.InitState(1000 + run * 77 + seed);   // whatever the shared sequence was before
                var before = GameRandom.CurrentState;
                var s = Switcher(4, out var targets);
                s.Initialize(seed);
                // Initialize has to leave the shared state as it was, or placing a decoration
                // would shift the random numbers drawn after it.
                Assert.Equal(before, GameRandom.CurrentState);
                var active = targets.FindAll(t => t.ActiveSelf);
                var one = Assert.Single(active);
                int index = targets.IndexOf(one);
                if (run == 0) first = index;
                else Assert.Equal(first, index);
            }
            chosen.Add(first);
        }
        // Twenty seeds over four targets must reach at least three, which rules out a choice that
        // ignores the seed.
        Assert.True(chosen.Count >= 3, $"20 seeds chose only {chosen.Count} different targets");
    }

    [Fact]
    public void The_random_switcher_with_no_targets_does_nothing_and_initialises_once()
    {
        var empty = Switcher(0, out _);
        var before = GameRandom.CurrentState;
        empty.Initialize(3);
        Assert.Equal(before, GameRandom.CurrentState);

        var s = Switcher(5, out var targets);
        s.Initialize(11);
        var shown = targets.Find(t => t.ActiveSelf);
        // With all targets shown again, a second Initialize that did its work would hide four of
        // the five; they stay active, so the call returned early despite its new seed.
        foreach (var t in targets) t.SetActive(true);
        s.Initialize(12);
        Assert.All(targets, t => Assert.True(t.ActiveSelf));
        Assert.NotNull(shown);
    }
}
