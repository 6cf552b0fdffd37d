namespace Engine.Platform.Review;

/// <summary>Behaviour of the local store-review stand-in.</summary>
[Serializable]
public sealed class LocalStoreReviewSettings
{
    /// <summary>Unscaled seconds until a requested flow is handed out.</summary>
    public float requestSeconds = 0.3f;
    /// <summary>Without a window a simulated player dismisses the prompt after this long.</summary>
    public float headlessAutoCloseSeconds = 1f;
}
