/// <summary>An actor that needs one call at the end of the level's initialisation.</summary>
public interface IActorRequiringInitializationOnLevel
{
    void Initialize();
}
