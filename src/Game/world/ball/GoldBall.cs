/// <summary>The shiny ball; it behaves like the iron one.</summary>
public sealed class GoldBall : BallBase
{
    public void Initialize() { }
}
