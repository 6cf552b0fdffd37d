/// <summary>The plain heavy ball.</summary>
public sealed class IronBall : BallBase
{
    public void Initialize() { }
}
