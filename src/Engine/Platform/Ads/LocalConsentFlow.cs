/*
 * Answers consent questions from the ad network's settings, delivering the result of the flow
 * through the delayed-call queue.
 */
using Engine.Platform.Local;
namespace Engine.Platform.Ads;

/// <summary>Consent service of the local ad network: answers from its settings.</summary>
internal sealed class LocalConsentFlow : IConsentFlow
{
    readonly LocalAdNetworkSettings _settings;
    readonly DelayedCalls _calls;

    public LocalConsentFlow(LocalAdNetworkSettings settings, DelayedCalls calls)
    {
        _settings = settings;
        _calls = calls;
    }

    public bool HasSupportedConsentPlatform => _settings.hasSupportedConsentPlatform;

    public void ShowForExistingUser(Action<string?> onCompleted)
    {
        // Read at the call, so a settings change before the callback runs does not alter the
        // answer; empty text is reported as null, meaning no error.
        var error = _settings.consentFlowError;
        _calls.After(0, () => onCompleted(string.IsNullOrEmpty(error) ? null : error));
    }
}
