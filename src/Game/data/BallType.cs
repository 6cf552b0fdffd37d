/// <summary>Kinds of ball at the end of the chain. Values are stored in saved data and content.</summary>
public enum BallType
{
    Iron = 0,
    Dynamite = 10,
    Needle = 20,
    Gold = 100,
}
