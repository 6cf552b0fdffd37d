/// <summary>An actor of a level that the level drives explicitly, in tree order, while the level is played.</summary>
public interface IActorOnLevel
{
    /// <summary>Once, when the level has been set up.</summary>
    void ManualStart();
    /// <summary>Each rendered frame of play, with the scaled frame time.</summary>
    void ManualUpdate(float deltaTime);
    /// <summary>Each rendered frame of play, after every actor's update.</summary>
    void ManualLateUpdate();
    /// <summary>Each physics step of play, with the step length.</summary>
    void ManualFixedUpdate(float deltaTime);
}
