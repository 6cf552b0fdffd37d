/// <summary>A source of the current frame rate.</summary>
public interface IFpsViewer
{
    float GetFps();
}
