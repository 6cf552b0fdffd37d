/*
 * Shows a loaded full-screen ad and reports its course through the events of its format. Both
 * public show methods go through Show, which needs a Ready unit and no other open ad, marks the
 * unit Showing and opens one reused overlay. Closing that overlay leads to OnFullScreenClosed,
 * which frees the unit for another load. Events are queued on _calls with no delay, so listeners
 * hear them from a later pump and not inside the call that caused them.
 */
using Engine.Core;
using Engine.Platform.Overlays;

namespace Engine.Platform.Ads;

public sealed partial class LocalAdNetwork
{
    FullScreenAdOverlay? _fullScreen;
    MediationDebuggerOverlay? _debugger;

    /// <summary>The full-screen ad now on screen, or null.</summary>
    public FullScreenAdOverlay? ShowingAd => _fullScreen is { IsOpen: true } ? _fullScreen : null;

    public void ShowInterstitial(string adUnitId, string placement = "") => Show(AdFormat.Interstitial, adUnitId, placement);
    public void ShowRewarded(string adUnitId, string placement = "") => Show(AdFormat.Rewarded, adUnitId, placement);

    void Show(AdFormat format, string id, string placement)
    {
        var events = EventsOf(format);
        // Built before the checks because the failure events carry it too; a null id becomes empty
        // text.
        var info = Info(format, id ?? "", placement);
        if (string.IsNullOrEmpty(id) || State(id) != UnitState.Ready)
        {
            _calls.After(0, () => events.RaiseDisplayFailed(id ?? "", new AdError(ErrorNotReady, "Ad not ready"), info));
            return;
        }
        // The refused unit stays Ready, so it can be shown later without another load.
        if (ShowingAd != null)
        {
            _calls.After(0, () => events.RaiseDisplayFailed(id, new AdError(ErrorNotReady, "Another ad is showing"), info));
            return;
        }
        // While the unit is Showing, Load ignores requests for it.
        _units[id] = UnitState.Showing;
        _fullScreen ??= new FullScreenAdOverlay();
        _fullScreen.Configure(format, _settings.networkName, _settings.closeButtonDelaySeconds);
        // The overlay is reused, so its timing is set again at each show.
        _fullScreen.AutoCloseSeconds = Overlay.PlayerAtScreen ? _settings.autoCloseSeconds : _settings.headlessAutoCloseSeconds;
        _fullScreen.Open(() => OnFullScreenClosed(format, id, info));
        Impressions++;
        Log.Info("[LocalAdNetwork] showing " + (format == AdFormat.Rewarded ? "rewarded" : "interstitial") + " ad.");
        _calls.After(0, () =>
        {
            events.RaiseDisplayed(id, info);
            events.RaiseRevenuePaid(id, info);
        });
    }

    void OnFullScreenClosed(AdFormat format, string id, AdInfo info)
    {
        // Reset at once, ahead of the queued events, so a Hidden handler can already load the same
        // unit again.
        _units[id] = UnitState.None;
        var events = EventsOf(format);
        // The close button only appears once the countdown is over, so a closed rewarded ad was watched in full.
        bool rewarded = format == AdFormat.Rewarded;
        _calls.After(0, () =>
        {
            // A rewarded ad raises its reward before Hidden; an interstitial raises Hidden alone.
            if (rewarded) events.RaiseRewardReceived(id, info);
            events.RaiseHidden(id, info);
        });
    }

    public void ShowMediationDebugger()
    {
        _debugger ??= new MediationDebuggerOverlay();
        var text = "Network: " + _settings.networkName
                   + "\nInitialised: " + (IsInitialized ? "yes" : "no")
                   + "\nCountry: " + CountryCode
                   + "\nConsent: " + (HasUserConsent ? "given" : "not given") + " (" + ConsentDialogState + ")"
                   + "\nNetwork reachable: " + (_network.IsReachable ? "yes" : "no");
        // The text is a snapshot taken at opening; later state changes appear only when this
        // method runs again.
        foreach (var kv in _units) text += "\nUnit " + kv.Key + ": " + kv.Value;
        _debugger.SetText(text);
        _debugger.Open(null);
    }
}
