using RuduVud.Scripts.GameCycles;

namespace RuduVud.Scripts.Debugs
{
    /// <summary>A debug hook on the rule; the cycle creates it but never calls it.</summary>
    public sealed class DebugShortcut
    {
        readonly IGameRule _gameRule;

        public DebugShortcut(IGameRule gameRule) => _gameRule = gameRule;

        public IGameRule gameRule => _gameRule;

#pragma warning disable CS0067 // a hook for debug builds; release builds never raise it
        public event System.Action? onManualUpdate;
#pragma warning restore CS0067

        /// <summary>Does nothing; kept for debug builds that hook <see cref="onManualUpdate"/>.</summary>
        public void ManualUpdate() { }
    }
}
