using System.Collections.Generic;
using Engine.Core;
using RuduVud.Scripts.Debugs;

namespace RuduVud.Scripts.GameCycles
{
    /// <summary>Drives the endless series of levels through the rule and the presenter.</summary>
    public sealed class GameCycle
    {
        readonly IGameRule _gameRule;
        readonly IPresenter _presenter;
        readonly DebugShortcut _debugShortcut;
        bool _initialized;

        public GameCycle(IGameRule gameRule, IPresenter presenter)
        {
            _gameRule = gameRule;
            _presenter = presenter;
            _debugShortcut = new DebugShortcut(gameRule);
        }

        public bool initialized => _initialized;
        public DebugShortcut debugShortcut => _debugShortcut;

        /// <summary>Raised when a level has been set up and started (the host's report counts these).</summary>
        public event System.Action? LevelStarted;
        /// <summary>Raised after a level's end sequence, with true when it was completed.</summary>
        public event System.Action<bool>? LevelEnded;
        /// <summary>Raised after a level's end sequence while the level still stands, just before it is torn down.</summary>
        public event System.Action? LevelEnding;
        /// <summary>Raised when a level could not be built and was skipped.</summary>
        public event System.Action? LevelSkipped;

        public void Initialize()
        {
            _gameRule.Initialize();
            _presenter.Initialize(_gameRule);
            _initialized = true;
        }

        /// <summary>The level cycle; ends only when the rule reports the end of the game.</summary>
        public IEnumerator<object?> CoPlay()
        {
            yield return _presenter.CoOnStartGame();
            while (true)
            {
                _gameRule.SetupLevel();
                bool setupError = false;
                yield return _presenter.CoSetupLevel(() => setupError = true);
                if (setupError)
                {
                    _presenter.DisposeLevel();
                    _gameRule.OnErrorSetupLevel();
                    LevelSkipped?.Invoke();
                    // at least one frame between two setup attempts
                    yield return null;
                    // content does not change while the game runs: trying again would skip and save every frame
                    while (_gameRule.hasNoPlayableLevel) yield return null;
                    continue;
                }

                _gameRule.StartLevel();
                LevelStarted?.Invoke();
                yield return _presenter.CoOnStartLevel();

                while (_gameRule.isPlayingLevel) yield return null;

                bool completed = _gameRule.isCompletedLevel;
                if (completed) yield return _presenter.CoOnCompleteLevel();
                else yield return _presenter.CoOnFailLevel();

                LevelEnding?.Invoke();
                _presenter.DisposeLevel();
                _gameRule.ResetState();
                LevelEnded?.Invoke(completed);

                if (_gameRule.isEndGame)
                {
                    _presenter.Dispose();
                    yield break;
                }
            }
        }

        public void ManualUpdate()
        {
            if (!_initialized) return;
            float dt = Time.DeltaTime;
            _gameRule.OnUpdatedFrame(dt);
            _presenter.ManualUpdate(dt);
        }

        public void ManualLateUpdate()
        {
            if (!_initialized) return;
            _gameRule.OnLateUpdatedFrame();
            _presenter.ManualLateUpdate();
        }

        public void ManualFixedUpdate()
        {
            if (!_initialized) return;
            _presenter.ManualFixedUpdate(Time.FixedDeltaTime);
        }

        public void PauseApplication() => _gameRule.PauseApplication();
        public void QuitApplication() => _gameRule.QuitApplication();
    }
}
