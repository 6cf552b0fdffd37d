/*
 * Turns the rule's state into a running scene and owns what lives for one level. Initialize
 * prepares the interface and the feedback players; SetupLevel then builds a level from its
 * template, frames it and wires the finger player, ball control, ball selection and PlayingCycle
 * in that order. The flag _setupLevel is the gate between building and running: it turns true as
 * the last step, the frame calls do nothing without it, and DisposeLevel clears it. The completion
 * coroutine hands over to the reward methods of this class.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Sequences;
using RuduVud.Scripts.GameCycles;
using RuduVud.Scripts.Presentations;
using Tamvo;

/// <summary>
/// The presentation side of the cycle: builds each level, places the camera, creates the per-level
/// controllers, forwards frame calls while a level exists, and plays the start, completion and failure sequences.
/// </summary>
public sealed partial class Presenter : IPresenter
{
    const float CameraPushBackRopeLengths = 2.5f;

    readonly ViewController _vc;
    readonly SequenceDelegator _coDelegator;
    readonly CameraManipulator _cameraManipulator;
    readonly CameraView _cameraView;
    readonly HitStopper _hitStopper;
    readonly SoundPlayer<Sound> _soundPlayer;
    /// <summary>
    /// Null until Initialize, and still null after it when the rule passed in is some other
    /// IGameRule, which is why many methods check it.
    /// </summary>
    GameRule? _rule;
    HitHapticsPlayer? _hitHapticsPlayer;
    SoundEffectsPlayer? _soundEffectsPlayer;
    LevelView? _level;
    PinedChainBallManipulator? _pinedChainBallManipulator;
    TutorialFingerPlayer? _tutorialFingerPlayer;
    /// <summary>
    /// True from the end of a successful setup until DisposeLevel. Dispose the old level before
    /// setting up the next: a flag left true would hide a failed setup from the onError check.
    /// </summary>
    bool _setupLevel;
    BallSelectCycle? _ballSelectCycle;
    PlayingCycle? _playingCycle;

    public Presenter(ViewController vc, SequenceDelegator coDelegator, SoundManager soundManager)
    {
        _vc = vc;
        _coDelegator = coDelegator;
        _hitStopper = new HitStopper();
        _soundPlayer = new SoundPlayer<Sound>(soundManager);
        var cameraView = vc.views.camera ?? throw new System.InvalidOperationException("[Presenter] the view controller has no camera view");
        _cameraView = cameraView;
        _cameraManipulator = new CameraManipulator(cameraView.Transform, cameraView.Transform, cameraView.main);
    }

    /// <summary>
    /// Null between levels, whereas the manipulator, the cycles and the finger player keep their
    /// last objects after DisposeLevel. Check isSetupLevel before treating those as current.
    /// </summary>
    public LevelView? level => _level;
    public PinedChainBallManipulator? pinedChainBallManipulator => _pinedChainBallManipulator;
    public PlayingCycle? playingCycle => _playingCycle;
    public TutorialFingerPlayer? tutorialFingerPlayer => _tutorialFingerPlayer;
    public BallSelectCycle? ballSelectCycle => _ballSelectCycle;
    public ViewController viewController => _vc;
    public CameraManipulator cameraManipulator => _cameraManipulator;
    public HitStopper hitStopper => _hitStopper;
    public bool isSetupLevel => _setupLevel;
    public GameRule? rule => _rule;

    /// <summary>Window pixel at the centre of the retry button, or null when it is hidden.</summary>
    public System.Numerics.Vector2? retryButtonScreenCenter
    {
        get
        {
            var b = _vc.ui.retryButton;
            if (b == null || !b.GameObject.ActiveInHierarchy) return null;
            var r = b.GameObject.GetComponent<Engine.UI.UiRect>();
            if (r == null) return null;
            var rect = r.ScreenRect;
            // Half the size is added to the rectangle's origin: X 100 with width 40 gives 120.
            return new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        }
    }

    /// <summary>Raised when a per-level manipulator is created (the autoplay bot and the report watch throws).</summary>
    public event System.Action<PinedChainBallManipulator>? ManipulatorCreated;

    public void Initialize(IGameRule gameRule)
    {
        _rule = gameRule as GameRule;
        _vc.ManualStart();
        _soundPlayer.SetSoundData(_rule?.soundData);

        // The haptics and sound players are created once here and reused; PlayingCycle.Start gives
        // them each level's targets.
        var vibrator = new Vibrator(AbTests.instance!.testVibration);
        _hitHapticsPlayer = new HitHapticsPlayer(vibrator);
        _soundEffectsPlayer = new SoundEffectsPlayer(_soundPlayer);

        var debugView = _vc.views.debugLevelView;
        if (debugView != null) debugView.onDrawGizmos = OnDrawGizmo;

        var retry = _vc.ui.retryButton;
        if (retry != null)
        {
            if (AbTests.instance.testRetry)
            {
                retry.GameObject.SetActive(true);
                retry.OnClicked = OnClickedRetryButton;
            }
            else retry.GameObject.SetActive(false);
        }

        _vc.ui.pointCounter?.SetActive(AbTests.instance.testShop);
        _vc.ui.ballSelectorUi?.SetEnable(AbTests.instance.testShop);
        // The window is filled from the rule's shop use case, so it stays unprepared when there is
        // no rule.
        if (AbTests.instance.testShop && _rule != null) _vc.ui.ballSelectorUi?.ballSelectorWindow?.Prepare(_rule.ballShopUseCase);

        var levelRoot = _vc.views.levelRoot!;
        // Empties the root of levels already placed in the scene. Counting down keeps the
        // remaining indices valid even if a child leaves the list at once.
        for (int i = levelRoot.ChildCount - 1; i >= 0; i--) GameObject.Destroy(levelRoot.GetChild(i).GameObject);

        _rule?.InitializeDebug(UpdatePointUI);
    }

    public void Dispose() { }

    public IEnumerator<object?> CoSetupLevel(System.Action onError)
    {
        // The whole setup runs in the first step without yielding, so when the enumerator ends the
        // level is either ready or reported through onError.
        SetupLevel(onError);
        yield break;
    }

    /// <summary>
    /// Wraps the building overload so that a failure ends in onError instead of an exception. The
    /// two error exits exclude each other: a template that cannot be loaded returns early, and a
    /// build that fails is caught by the flag check at the end.
    /// </summary>
    void SetupLevel(System.Action? onError)
    {
        var playLevel = _rule?.GetCurrentPlayLevelViewData();
        Engine.Templates.Template? template = null;
        if (playLevel == null || !playLevel.TryLoadLevelTemplate(out template) || template == null)
        {
            Log.Error($"[Presenter] the level template '{LevelData.TemplateDirPath}/{playLevel?.requestedTemplateName}' cannot be loaded");
            Log.Error("[Presenter] Levelがロードできません");
            onError?.Invoke();
            return;
        }

        // a level that fails in any way while it is built is bad content: it is reported and skipped
        try { SetupLevel(template); }
        catch (System.Exception e) when (e is not System.OutOfMemoryException)
        {
            // A ContentException from instantiating the template was already logged by the inner
            // overload and is not logged twice.
            if (e is not Engine.Content.ContentException)
                Log.Error($"[Presenter] {template.File}: setting up the level failed: {e.GetType().Name}: {e.Message}");
            // A half-built level is removed at once, and the fields that could still point into it
            // are cleared.
            if (_level != null && !_level.IsDestroyed) GameObject.DestroyImmediate(_level.GameObject);
            _level = null;
            _pinedChainBallManipulator = null;
            _playingCycle = null;
        }
        // Covers both a caught exception and the early returns of the inner overload, since
        // neither reaches the line that sets the flag.
        if (!_setupLevel)
        {
            Log.Error("[Presenter] Levelがロードできません");
            onError?.Invoke();
        }
    }

    /// <summary>
    /// Builds the level and its controllers. Unusable content leaves by an early return or an
    /// exception, and either way _setupLevel is not set here.
    /// </summary>
    void SetupLevel(Engine.Templates.Template template)
    {
        GameObject go;
        try { go = template.InstantiateOrThrow(_vc.views.levelRoot); }
        catch (Engine.Content.ContentException e)
        {
            Log.Error(e.Message);
            throw;
        }
        _level = go.GetComponent<LevelView>();
        if (_level == null)
        {
            Log.Error($"[Presenter] {template.File}: the root object has no LevelView");
            GameObject.Destroy(go);
            return;
        }

        // The shop flag is set before Initialize, and missingParts is read only after it.
        _level.shop = AbTests.instance!.testShop;
        _level.Initialize(_rule!.tutorialUseCase.HasTutorialGimmickOnLevel());
        if (_level.missingParts != null)
        {
            // malformed content: skip the level rather than stop the game on it
            Log.Error($"[Presenter] {template.File}: the level has no {_level.missingParts} on an active object");
            GameObject.Destroy(_level.GameObject);
            _level = null;
            return;
        }
        var ab = AbTests.instance!;
        _level.pendulum.ballSounds = ab.testBallSe;
        _hitStopper.enabled = ab.testHitStop;
        _level.ManualStart();

        _level.pendulum.SetupBall(_rule.GetCurrentSelectedBall(), _rule.GetAttachableToNeedleBallCount());

        ResetShake();
        // The fit comes first because the push back starts from the camera's current position and
        // forward direction. The pin and rope are read after the level has started and the ball is
        // set up.
        _cameraManipulator.ForceFit(_level.cameraPoints);
        PushCameraBackFromPin();

        if (ab.testEnemyColorRed)
        {
            var dp = DebugParameters.instance!;
            foreach (var e in _level.enemies) e.SetBodyColorIfChangeable(dp.enemyColorForABTest, dp.enemyEmissionColorForABTest);
        }

        // Hides what the previous level's completion may have left visible.
        _vc.views.completeFx?.GameObject.SetActive(false);
        _vc.ui.obtainWindow?.ForceHide();

        var counter = _vc.ui.pointCounter;
        if (counter != null)
        {
            counter.Setup();
            // The player's total appears without counting up; animation is kept for points won
            // later.
            counter.SetValueImmediately(_rule.GetPlayerPoint());
        }
        _vc.ui.ballSelectorUi?.Hide(true);

        levelHud?.SetLevel(_rule.levelNumber);
        levelHud?.HideBanner();

        var camera = _cameraView.main;
        var tutorial = _rule.tutorialUseCase;
        // Created before the ball control, which takes it as a constructor argument.
        _tutorialFingerPlayer = new TutorialFingerPlayer(_rule.GetCurrentPlayLevelViewData(), camera, _vc.ui.tutorialFinger, _level.tutorialFingerMarkers,
            tutorial.HasTutorialGimmickOnLevel(), tutorial.IsEnableShowTutorialFingerAfterPlay());
        float throwForce = ab.testThrowForce ? PinedChainBallManipulator.TestThrowForce : _level.throwBallForce;
        _pinedChainBallManipulator = new PinedChainBallManipulator(camera, _level.dragArea, _level.pendulum, _vc.ui.playerInput!,
            _level.pullArrow, _level.outlineSwitchers, _level.enemies, throwForce,
            new AimOptions(ab.testVisualizeArrowForAim, ab.testVisualizeOutlineForAim, ab.testTrail), _tutorialFingerPlayer);
        // Subscribers are called before this level's cycles exist, so playingCycle and
        // ballSelectCycle are still null or those of the previous level.
        ManipulatorCreated?.Invoke(_pinedChainBallManipulator);

        _ballSelectCycle = new BallSelectCycle(_rule, _vc.ui.ballSelectorUi, counter, _level.pendulum);
        _ballSelectCycle.Start();
        // Without the shop there is nothing to select, so the selection is started and completed
        // at once.
        if (!ab.testShop) _ballSelectCycle.ForceComplete();

        _playingCycle = new PlayingCycle(_rule, _level, _hitStopper, _hitHapticsPlayer!, _soundEffectsPlayer!, _pinedChainBallManipulator);
        _playingCycle.Start();
        // Must stay last: the frame calls use _playingCycle without a null check, relying on this
        // flag.
        _setupLevel = true;
    }

    /// <summary>Backs the camera away horizontally until it stands 2.5 rope lengths from the pin.</summary>
    void PushCameraBackFromPin()
    {
        var camT = _cameraView.main.Transform;
        var p = camT.Position;
        var q = _level!.pendulum.GetPinPosition();
        float l = _level.pendulum.GetRopeLength();
        var f = camT.Forward;
        camT.Position = PushBack(p, q, f, l);
    }

    /// <summary>The camera position after backing away from the pin along its flattened view direction.</summary>
    public static Vector3 PushBack(Vector3 cameraPosition, Vector3 pinPosition, Vector3 forward, float ropeLength)
    {
        // Heights are dropped so that only the distance over the ground counts; the camera keeps
        // its own height.
        var pf = new Vector3(cameraPosition.X, 0, cameraPosition.Z);
        var qf = new Vector3(pinPosition.X, 0, pinPosition.Z);
        var ff = new Vector3(forward.X, 0, forward.Z);
        // With a rope of 2 the wanted distance is 5: a camera 3 away backs off by 2, and one 6
        // away stays, because the maximum with 0 prevents moving closer. The wanted distance is
        // met exactly when the flattened view points at the pin.
        float a = MathF.Max(0f, CameraPushBackRopeLengths * ropeLength - (pf - qf).Length());
        float len = ff.Length();
        // A camera looking straight up or down has no horizontal direction; the zero vector leaves
        // it in place and avoids dividing by zero.
        var u = len > 0.00001f ? ff / len : Vector3.Zero;
        return cameraPosition - a * u;
    }

    public void DisposeLevel()
    {
        // Cleared before anything is torn down, so the frame calls no longer reach the level, even
        // when there is none to dispose of.
        _setupLevel = false;
        // a finger left playing would run on over the next level
        _tutorialFingerPlayer?.Stop();
        // Uses the field, not the property, which would create a shake just to stop it.
        _cameraShake?.Stop();
        if (_level == null) return;
        _level.Dispose();
        GameObject.Destroy(_level.GameObject);
        _level = null;
    }

    public IEnumerator<object?> CoOnStartGame()
    {
        yield break;
    }

    public IEnumerator<object?> CoOnStartLevel()
    {
        Log.Info("[Presenter] Start Level");
        if (AbTests.instance!.testPlayBgm) _soundPlayer.PlayBgm(Sound.NormalBGM, true);
        yield break;
    }

    /// <summary>
    /// Plays the completion from sound to rewards to advertisement. The level and rule are checked
    /// again after the waits, as the level may be disposed of between two steps.
    /// </summary>
    public IEnumerator<object?> CoOnCompleteLevel()
    {
        Log.Info("[Presenter] Complete Level");
        // Ends a hit stop still in force from the final blow before the sequence starts its waits.
        _hitStopper.Reset();
        _soundPlayer.PlayOnShot(Sound.LevelComplete, true);
        _pinedChainBallManipulator?.OnCompleteLevel();
        yield return new WaitForSeconds(0.5f);

        // The level sets its own extra delay: a value of 1.2 starts the effect about 1.7 seconds
        // after completion.
        yield return new WaitForSeconds(_level != null ? _level.completeFxWaitTime : 0f);

        var fx = _vc.views.completeFx;
        if (fx != null)
        {
            fx.GameObject.SetActive(true);
            fx.Play(false);
        }
        // the banner says what was won before the rewards are handed out; it lasts longer than the half second
        if (levelHud != null && _rule != null && _level != null)
            yield return levelHud.CoShowComplete(_rule.levelNumber, _level.AggregatePointFromDefeatEnemies());
        else yield return new WaitForSeconds(0.5f);

        if (_level != null)
        {
            var dropItemChests = _level.GetDroppedItemChests();
            // Conversion must precede the totalling, or a chest whose ball became points would be
            // left out of the sum.
            ConvertDroppedTrialBallToPointItemIfAlreadyHave(dropItemChests);
            AggregatePoint(dropItemChests);
            yield return CoExecuteObtainedDropItemPointSequenceOnCompletedLevel(dropItemChests);
            yield return CoExecuteObtainedDropItemBallSequenceOnCompletedLevel(dropItemChests);
        }

        // Both players drop this level's objects before it is disposed of, and sounds are stopped
        // before the advertisement starts.
        _hitHapticsPlayer?.Clear();
        _soundEffectsPlayer?.Clear();
        _soundPlayer.StopAll();
        if (_rule != null) yield return _rule.adUseCase.CoPlayInterstitialAd();
    }

    public IEnumerator<object?> CoOnFailLevel()
    {
        Log.Info("[Presenter] Failed Level");
        yield return new WaitForSeconds(0.25f);
    }

    public void ManualUpdate(float deltaTime)
    {
        if (!_setupLevel) return;
        _vc.ManualUpdate(deltaTime);
        // Ball selection is stepped before play within the same frame.
        _ballSelectCycle?.Update(deltaTime);
        _playingCycle!.Update(deltaTime);
    }

    public void ManualLateUpdate()
    {
        if (!_setupLevel) return;
        _vc.ManualLateUpdate();
        _playingCycle!.LateUpdate();
        // Runs after the level's late update, so blasts counted up to then shake the camera in
        // this frame.
        UpdateShake();
    }

    public void ManualFixedUpdate(float deltaTime)
    {
        if (!_setupLevel) return;
        _playingCycle!.FixedUpdate(deltaTime);
    }

    public void OnClickedRetryButton()
    {
        // Retrying counts as failing the level; a click outside play, such as during the
        // completion sequence, is ignored if the rule has left play.
        if (_rule != null && _rule.isPlayingLevel) _rule.FailLevel();
    }

    public void UpdatePointUI()
    {
        var counter = _vc.ui.pointCounter;
        // Shows only the player's total, without points of the current level, unlike the count at
        // the end of the reward scene.
        if (counter != null && counter.isActive) counter.SetValueWithAnimation(_rule!.GetPlayerPoint());
    }

    /// <summary>
    /// May be called before any level exists, hence the null check.
    /// </summary>
    public void OnDrawGizmo() => _pinedChainBallManipulator?.OnDrawGizmo();
}
