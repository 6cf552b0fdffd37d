/*
 * Drives GameCycle with a scripted rule and presenter that write each call into one shared
 * Journal, then checks the order of the entries. A test gets its objects from Make, sets the
 * script's delegates and flags, initialises the cycle, starts CoPlay on the Scheduler and steps
 * frames with Run. During play, the rule ends the level from its frame update, and the sequence
 * moves on when it next looks at the rule's state. Milestones drops the per-frame entries so that
 * the order of the larger steps can be compared.
 */
using Engine.Core;
using Engine.Sequences;
using RuduVud.Scripts.GameCycles;

namespace Game.Tests.Cycle;

[Trait("Tier", "Unit")]
public class GameCycleTests
{
    /// <summary>
    /// One list takes the entries of both the rule and the presenter, so the order of calls between
    /// the two can be checked.
    /// </summary>
    sealed class Journal : List<string> { }

    /// <summary>
    /// A rule whose outcomes are set by delegates. By default it completes each level on its first
    /// frame of play and never ends the game, so a test that waits for the end must set
    /// endAfterLevel.
    /// </summary>
    sealed class ScriptedRule : IGameRule
    {
        readonly Journal _j;
        public ScriptedRule(Journal j) => _j = j;
        public Func<int, bool> endAfterLevel = _ => false;   // by ended-level count
        public Func<int, bool> completeLevel = _ => true;     // by level index
        public bool endPlayInStart;
        int _ended;
        public bool isPlayingLevel { get; private set; }
        public bool isCompletedLevel { get; private set; }
        public bool isEndGame { get; private set; }
        public int levelIndex { get; private set; }
        public int framesPlayed;

        public void Initialize() => _j.Add("rule.Initialize");
        public void SetupLevel() => _j.Add($"rule.SetupLevel {levelIndex}");
        public void StartLevel()
        {
            _j.Add("rule.StartLevel");
            isPlayingLevel = true;
            isCompletedLevel = false;
            // Has to come after isPlayingLevel is set, so that the level is already over when
            // StartLevel returns.
            if (endPlayInStart) CompleteLevel();
        }
        public void CompleteLevel() { isPlayingLevel = false; isCompletedLevel = true; }
        public void FailLevel() { isPlayingLevel = false; isCompletedLevel = false; }
        /// <summary>
        /// The result is read before it is cleared: only a completed level moves levelIndex on, so
        /// a failed one is played again. The count is raised before the delegate sees it, so the
        /// first ended level passes 1.
        /// </summary>
        public void ResetState()
        {
            _j.Add($"rule.ResetState {(isCompletedLevel ? "completed" : "failed")}");
            if (isCompletedLevel) levelIndex++;
            isCompletedLevel = false;
            isEndGame = endAfterLevel(++_ended);
        }
        /// <summary>
        /// Skips to the next level without raising _ended, so a failed set-up does not count
        /// towards endAfterLevel.
        /// </summary>
        public void OnErrorSetupLevel() { _j.Add("rule.OnErrorSetupLevel"); levelIndex++; }
        public void OnUpdatedFrame(float deltaTime)
        {
            _j.Add("rule.OnUpdatedFrame");
            // The call is logged even outside play, but only frames of play are counted, and the
            // first of them decides the level.
            if (!isPlayingLevel) return;
            framesPlayed++;
            if (completeLevel(levelIndex)) CompleteLevel(); else FailLevel();
        }
        public void OnLateUpdatedFrame() => _j.Add("rule.OnLateUpdatedFrame");
        public void PauseApplication() => _j.Add("rule.PauseApplication");
        public void QuitApplication() => _j.Add("rule.QuitApplication");
    }

    sealed class ScriptedPresenter : IPresenter
    {
        readonly Journal _j;
        public ScriptedPresenter(Journal j) => _j = j;
        public Func<int, bool> setupFails = _ => false;
        IGameRule? _rule;

        public void Initialize(IGameRule gameRule) { _rule = gameRule; _j.Add("presenter.Initialize"); }
        public void Dispose() => _j.Add("presenter.Dispose");
        public bool setupTakesAFrame = true;
        int _setupsThisFrame;
        /// <summary>
        /// The level index is read after the optional frame, through the rule stored by Initialize,
        /// which must have run first. With setupTakesAFrame off, the sequence finishes without
        /// yielding, so any pause between attempts has to come from the cycle.
        /// </summary>
        public IEnumerator<object?> CoSetupLevel(Action onError)
        {
            _j.Add("CoSetupLevel");
            // a cycle that retried within the frame would never return; stop it loudly instead
            if (++_setupsThisFrame > 1) throw new InvalidOperationException("two set-ups in one frame");
            if (setupTakesAFrame) yield return null;
            if (setupFails(_rule!.levelIndex)) onError();
        }
        public void DisposeLevel() => _j.Add("DisposeLevel");
        public IEnumerator<object?> CoOnStartGame() { _j.Add("CoOnStartGame"); yield break; }
        public IEnumerator<object?> CoOnStartLevel() { _j.Add("CoOnStartLevel"); yield break; }
        public IEnumerator<object?> CoOnCompleteLevel() { _j.Add("CoOnCompleteLevel"); yield return null; }
        /// <summary>
        /// Longer than one 0.1 s test frame, so the end sequence spans several frames and the cycle
        /// has to wait for it before tearing the level down.
        /// </summary>
        public IEnumerator<object?> CoOnFailLevel() { _j.Add("CoOnFailLevel"); yield return new WaitForSeconds(0.25f); }
        /// <summary>
        /// Marks the start of a new frame for the set-up guard. Run calls it, through the cycle,
        /// before stepping the Scheduler, so each step begins with the count at zero.
        /// </summary>
        public void ManualUpdate(float deltaTime) { _setupsThisFrame = 0; _j.Add("presenter.ManualUpdate"); }
        public void ManualFixedUpdate(float deltaTime) => _j.Add("presenter.ManualFixedUpdate");
        public void ManualLateUpdate() => _j.Add("presenter.ManualLateUpdate");
    }

    /// <summary>Steps the cycle like the engine does: per-frame forwarding, then one sequence step.</summary>
    static void Run(GameCycle cycle, IEnumerator<object?> seq, SequenceHandle handle, int frames)
    {
        // The frame count is an upper limit: a cycle that never ends stops here and fails the
        // test's own assertion instead of hanging.
        for (int i = 0; i < frames && !handle.IsDone; i++)
        {
            // Time is set by hand before anything runs in the frame, so waits measured in seconds
            // take the same number of frames on every machine.
            Time.SetForTest(0.1f, 0.1f);
            cycle.ManualUpdate();
            Scheduler.Step();
            cycle.ManualLateUpdate();
        }
    }

    static (Journal, ScriptedRule, ScriptedPresenter, GameCycle) Make()
    {
        // The scene graph and the clock are static and outlive a test, so both are reset before a
        // new cycle is built.
        Engine.Scene.SceneGraph.Reset();
        Time.Reset();
        var j = new Journal();
        var rule = new ScriptedRule(j);
        var presenter = new ScriptedPresenter(j);
        return (j, rule, presenter, new GameCycle(rule, presenter));
    }

    /// <summary>
    /// Removes what is logged each frame, because how often those entries appear depends on the
    /// number of frames and not on the order under test.
    /// </summary>
    static List<string> Milestones(Journal j) =>
        j.Where(e => !e.StartsWith("rule.OnUpdatedFrame") && !e.StartsWith("rule.OnLate") && !e.StartsWith("presenter.Manual")).ToList();

    [Fact]
    public void A_rule_that_ends_the_game_after_one_level_ends_CoPlay_with_Dispose()
    {
        var (j, rule, _, cycle) = Make();
        rule.endAfterLevel = n => n == 1;
        cycle.Initialize();
        var seq = cycle.CoPlay();
        var h = Scheduler.Start(null, seq);
        Run(cycle, seq, h, 50);
        Assert.True(h.IsDone);
        Assert.Equal(new[]
        {
            "rule.Initialize", "presenter.Initialize", "CoOnStartGame", "rule.SetupLevel 0", "CoSetupLevel",
            "rule.StartLevel", "CoOnStartLevel", "CoOnCompleteLevel", "DisposeLevel", "rule.ResetState completed", "presenter.Dispose",
        }, Milestones(j));
    }

    [Fact]
    public void A_setup_error_skips_start_play_and_end_and_sets_up_the_next_level()
    {
        var (j, rule, presenter, cycle) = Make();
        presenter.setupFails = index => index == 0;
        rule.endAfterLevel = n => n == 1;
        cycle.Initialize();
        var h = Scheduler.Start(null, cycle.CoPlay());
        Run(cycle, null!, h, 50);
        var m = Milestones(j);
        int err = m.IndexOf("rule.OnErrorSetupLevel");
        // Two entries back from the error is the set-up that failed, so the slice runs from there
        // through the teardown and the report to the start of level 1.
        Assert.Equal(new[] { "CoSetupLevel", "DisposeLevel", "rule.OnErrorSetupLevel", "rule.SetupLevel 1", "CoSetupLevel", "rule.StartLevel" },
            m.Skip(err - 2).Take(6));
        // Level 0 failed its set-up and level 1 ended the game, so a second start would mean the
        // failed level had been started as well.
        Assert.Equal(1, m.Count(e => e == "rule.StartLevel"));
    }

    [Fact]
    public void Setups_that_fail_at_once_are_retried_on_the_next_level_a_frame_apart_without_end()
    {
        var (j, _, presenter, cycle) = Make();
        presenter.setupFails = _ => true;
        presenter.setupTakesAFrame = false;
        cycle.Initialize();
        var h = Scheduler.Start(null, cycle.CoPlay());
        Run(cycle, null!, h, 5);

        Assert.False(h.IsDone);
        var setups = j.Where(e => e.StartsWith("rule.SetupLevel")).ToList();
        // Five frames give six set-ups: Scheduler.Start runs the first at once, and each step then
        // runs one more.
        Assert.Equal(new[] { "rule.SetupLevel 0", "rule.SetupLevel 1", "rule.SetupLevel 2", "rule.SetupLevel 3", "rule.SetupLevel 4", "rule.SetupLevel 5" }, setups);
        Assert.DoesNotContain("rule.StartLevel", j);
        Assert.DoesNotContain("CoOnStartLevel", j);
        // every attempt is torn down and reported before the next frame's attempt
        for (int i = 1; i < setups.Count; i++)
        {
            // Each set-up entry occurs once, as the index rises with every failure, so this cuts
            // out exactly the entries from one attempt up to the next.
            var between = j.SkipWhile(e => e != setups[i - 1]).TakeWhile(e => e != setups[i]).ToList();
            Assert.Equal(new[] { setups[i - 1], "CoSetupLevel", "DisposeLevel", "rule.OnErrorSetupLevel" }, between.Take(4));
            // The presenter's update is logged once a frame, so finding it between two attempts
            // proves that a frame passed.
            Assert.Contains("presenter.ManualUpdate", between);
        }
    }

    [Fact]
    public void A_failed_level_is_followed_by_the_same_level()
    {
        var (j, rule, _, cycle) = Make();
        // The game never ends under this script, so the run uses up its 30 frames and only the
        // first failure is examined.
        rule.completeLevel = _ => false;
        cycle.Initialize();
        var h = Scheduler.Start(null, cycle.CoPlay());
        Run(cycle, null!, h, 30);
        var m = Milestones(j);
        int fail = m.IndexOf("CoOnFailLevel");
        Assert.Equal(new[] { "CoOnFailLevel", "DisposeLevel", "rule.ResetState failed", "rule.SetupLevel 0" }, m.Skip(fail).Take(4));
    }

    [Fact]
    public void Play_ending_inside_StartLevel_goes_to_the_end_sequence_without_a_frame_of_play()
    {
        var (_, rule, _, cycle) = Make();
        rule.endPlayInStart = true;
        rule.endAfterLevel = n => n == 1;
        cycle.Initialize();
        var h = Scheduler.Start(null, cycle.CoPlay());
        Run(cycle, null!, h, 20);
        Assert.True(h.IsDone);
        // The counter rises only in a frame update while the level is being played, so zero shows
        // that the cycle went straight from the start to the end sequence.
        Assert.Equal(0, rule.framesPlayed);
    }

    [Fact]
    public void Frame_calls_before_Initialize_do_nothing_but_pause_and_quit_are_forwarded()
    {
        var (j, _, _, cycle) = Make();
        cycle.ManualUpdate();
        cycle.ManualLateUpdate();
        cycle.ManualFixedUpdate();
        // The rule logs every frame call, even outside play, so an empty journal means that the
        // cycle itself held the calls back.
        Assert.Empty(j);
        cycle.PauseApplication();
        cycle.QuitApplication();
        Assert.Equal(new[] { "rule.PauseApplication", "rule.QuitApplication" }, j);
    }
}
