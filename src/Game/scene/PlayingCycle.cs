/*
 * Runs one level through a small state machine that the presenter steps with Update, LateUpdate
 * and FixedUpdate. Start must come first: it hands the level's haptics targets and sound emitters
 * to their players and leaves None, a state in which the frame calls do nothing. While waiting,
 * Update moves only the ball control; once the pendulum has a destination, the rule is told that
 * play began. From then on the level is driven and its hits are answered, until the enemies are
 * defeated and the rule is asked to complete the level.
 */
using System.Collections.Generic;
using Engine.Core;

/// <summary>Per-level play: waits for the first grab, then drives the level, the hit feedback and the ball control.</summary>
public sealed class PlayingCycle
{
    public enum State { None = 0, WaitingInput = 1, Playing = 2 }

    readonly GameRule _rule;
    readonly LevelView _level;
    readonly HitStopper _hitStopper;
    readonly HitHapticsPlayer _hitHapticsPlayer;
    readonly SoundEffectsPlayer _soundEffectsPlayer;
    readonly PinedChainBallManipulator _pinedChainBallManipulator;
    State _state;

    public PlayingCycle(GameRule rule, LevelView level, HitStopper hitStopper, HitHapticsPlayer hitHapticsPlayer,
        SoundEffectsPlayer soundEffectsPlayer, PinedChainBallManipulator pinedChainBallManipulator)
    {
        _rule = rule;
        _level = level;
        _hitStopper = hitStopper;
        _hitHapticsPlayer = hitHapticsPlayer;
        _soundEffectsPlayer = soundEffectsPlayer;
        _pinedChainBallManipulator = pinedChainBallManipulator;
    }

    public State state => _state;

    public void Start()
    {
        // everything the first throw and hit use is found or built now, at set-up, not in a frame of play
        _level.pendulum.InitializeBallPainter();
        var haptics = new List<IHitHapticsTarget>();
        _level.GameObject.GetComponentsInChildren(haptics);
        _hitHapticsPlayer.Setup(haptics.ToArray());
        var emitters = new List<ISoundEmitter>();
        _level.GameObject.GetComponentsInChildren(emitters);
        _soundEffectsPlayer.Setup(emitters.ToArray());
        StartWaitingInputState();
    }

    public void StartWaitingInputState() => _state = State.WaitingInput;

    public void Update(float deltaTime)
    {
        switch (_state)
        {
            case State.WaitingInput: UpdateWaitingInputState(deltaTime); break;
            case State.Playing: UpdatePlayingState(deltaTime); break;
        }
    }

    void UpdateWaitingInputState(float deltaTime)
    {
        _pinedChainBallManipulator.ManualUpdate(deltaTime);
        // The switch has already run for this call, so UpdatePlayingState starts with the next
        // Update, while a late or fixed update may reach the level before that.
        if (_level.pendulum.hasDestination) StartPlayingState();
    }

    void StartPlayingState()
    {
        _state = State.Playing;
        _rule.PlayerStartPlay();
    }

    void UpdatePlayingState(float deltaTime)
    {
        _level.ManualUpdate(deltaTime);
        // Unscaled time keeps the length of a hit stop independent of the game's time scale.
        _hitStopper.ManualUpdate(Time.UnscaledDeltaTime);
        _pinedChainBallManipulator.ManualUpdate(deltaTime);
        _hitHapticsPlayer.ManualUpdate(deltaTime);
        _soundEffectsPlayer.ManualUpdate(deltaTime);

        var targets = _level.hitStopTargets;
        for (int i = 0; i < targets.Length; i++)
        {
            if (!targets[i].hitStopNow) continue;
            // HitStop answers whether the stop was accepted; a target whose stop is refused does
            // not shake.
            if (_hitStopper.HitStop()) targets[i].Shake();
        }

        // The rule is asked first, so outside play the enemies are not checked and no completion
        // is requested.
        if (_rule.isPlayingLevel && _level.DefeatEnemiesAll()) _rule.CompleteLevel();
    }

    public void LateUpdate()
    {
        if (_state == State.Playing) _level.ManualLateUpdate();
    }

    public void FixedUpdate(float deltaTime)
    {
        if (_state == State.Playing) _level.ManualFixedUpdate(deltaTime);
    }
}
