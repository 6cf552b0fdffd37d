namespace RuduVud.Scripts.GameCycles
{
    /// <summary>A scene entry that owns a game cycle; the host finds it to count levels.</summary>
    public interface IGameCycleOwner
    {
        GameCycle? cycle { get; }
        event System.Action<GameCycle>? CycleCreated;
    }
}
