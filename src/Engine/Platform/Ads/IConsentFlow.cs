namespace Engine.Platform.Ads;

/// <summary>The network's consent-management service.</summary>
public interface IConsentFlow
{
    /// <summary>True when a supported consent platform is integrated (nothing more to do).</summary>
    bool HasSupportedConsentPlatform { get; }

    /// <summary>Shows the consent flow to an existing user; the callback gets an error message or null.</summary>
    void ShowForExistingUser(Action<string?> onCompleted);
}
