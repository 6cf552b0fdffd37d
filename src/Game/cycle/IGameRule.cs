namespace RuduVud.Scripts.GameCycles
{
    /// <summary>The rule side of the level cycle: progression, points, balls and the saved game data.</summary>
    public interface IGameRule
    {
        void Initialize();
        void SetupLevel();
        void StartLevel();
        void CompleteLevel();
        void FailLevel();
        void ResetState();
        void OnErrorSetupLevel();
        void OnUpdatedFrame(float deltaTime);
        void OnLateUpdatedFrame();
        void PauseApplication();
        void QuitApplication();
        bool isPlayingLevel { get; }
        bool isCompletedLevel { get; }
        bool isEndGame { get; }
        int levelIndex { get; }
        /// <summary>No level can be built: the cycle waits instead of skipping level after level.</summary>
        bool hasNoPlayableLevel => false;
    }
}
