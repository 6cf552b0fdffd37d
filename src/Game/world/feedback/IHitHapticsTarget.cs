/// <summary>An actor that raises haptic pulses; the pending event is handed out once and then forgotten.</summary>
public interface IHitHapticsTarget
{
    bool HasEventOnThisFrame(out HitHapticsEventData? hitHapticsEventData);
}
