namespace Engine.Platform.Attribution;

/// <summary>Behaviour of the local attribution stand-in.</summary>
[Serializable]
public sealed class LocalAttributionSettings
{
    /// <summary>Unscaled seconds after start until the (organic) attribution is reported.</summary>
    public float attributionSeconds = 2f;
    public string fileName = "attribution.jsonl";
}
