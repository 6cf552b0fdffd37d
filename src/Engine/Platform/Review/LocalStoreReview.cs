/*
 * Acts out the store's review flow by handing results back through the shared delayed calls and
 * showing one prompt object that is created at the first launch and reused afterwards.
 */
using Engine.Core;
using Engine.Platform.Overlays;
using Engine.Platform.Local;

namespace Engine.Platform.Review;

/// <summary>Local stand-in for the in-app review service: an in-window prompt that the player dismisses.</summary>
public sealed class LocalStoreReview : IStoreReviewService
{
    readonly LocalStoreReviewSettings _settings;
    readonly DelayedCalls _calls;
    ReviewPromptOverlay? _prompt;

    public LocalStoreReview(LocalStoreReviewSettings settings, DelayedCalls calls)
    {
        _settings = settings;
        _calls = calls;
    }

    /// <summary>The prompt while it is on screen, or null.</summary>
    public ReviewPromptOverlay? Prompt => _prompt is { IsOpen: true } ? _prompt : null;

    /// <summary>Prompts shown so far.</summary>
    public int PromptCount { get; private set; }

    public void RequestReviewFlow(Action<ReviewFlow?, string?> onCompleted) =>
        _calls.After(_settings.requestSeconds, () => onCompleted(new ReviewFlow(), null));

    public void LaunchReviewFlow(ReviewFlow flow, Action<string?> onCompleted)
    {
        // A flow refused only because a prompt is open stays unlaunched, so it can be tried again
        // later.
        if (flow.Launched || Prompt != null)
        {
            _calls.After(0, () => onCompleted(flow.Launched ? "review flow already launched" : "a review prompt is already showing"));
            return;
        }
        flow.Launched = true;
        PromptCount++;
        _prompt ??= new ReviewPromptOverlay();
        // Zero turns self-closing off, leaving the press to the player; otherwise the panel
        // presses its own close target after the set time.
        _prompt.AutoCloseSeconds = Overlay.PlayerAtScreen ? 0f : _settings.headlessAutoCloseSeconds;
        _prompt.Open(() => _calls.After(0, () => onCompleted(null)));
    }

    /// <summary>
    /// Detaching skips the closed callback, so a launch still on screen never reports completion.
    /// </summary>
    internal void Shutdown() => _prompt?.Detach();
}
