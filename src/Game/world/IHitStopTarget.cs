/// <summary>An actor that may ask for a hit stop in the current frame and shakes when granted.</summary>
public interface IHitStopTarget
{
    bool hitStopNow { get; }
    void Shake();
}
