namespace Tamvo.HyperCasual;

/// <summary>Render settings of the service; only the default density takes part in its behaviour.</summary>
[Serializable]
public sealed class ResolutionSettings
{
    public List<string> renderPipelineAssets = new();
    public float defaultRenderDpi = 250f;
    public int minVmin = 480;
}
