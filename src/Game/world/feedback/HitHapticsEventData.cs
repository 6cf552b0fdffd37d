/// <summary>A request for one haptic pulse. Actors create one per kind and raise the same object again and again.</summary>
public sealed class HitHapticsEventData
{
    public enum Type
    {
        Weak = 0,
        Strong = 1,
    }

    public readonly Type type;

    public HitHapticsEventData(Type type) => this.type = type;
}
