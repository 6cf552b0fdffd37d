using System.Collections.Generic;

namespace RuduVud.Scripts.GameCycles
{
    /// <summary>The presentation side of the level cycle: builds each level, runs its play and the sequences around it.</summary>
    public interface IPresenter
    {
        void Initialize(IGameRule gameRule);
        void Dispose();
        IEnumerator<object?> CoSetupLevel(System.Action onError);
        void DisposeLevel();
        IEnumerator<object?> CoOnStartGame();
        IEnumerator<object?> CoOnStartLevel();
        IEnumerator<object?> CoOnCompleteLevel();
        IEnumerator<object?> CoOnFailLevel();
        void ManualUpdate(float deltaTime);
        void ManualFixedUpdate(float deltaTime);
        void ManualLateUpdate();
    }
}
