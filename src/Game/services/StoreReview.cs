using Engine.Core;
using Engine.Platform;
using Engine.Platform.Review;

namespace Tamvo;

/// <summary>The in-app store-review request: ask the platform for a review flow, then launch it.</summary>
public static class StoreReview
{
    /// <summary>Requests and launches a review flow, waiting for each step; errors are logged and end it.</summary>
    public static IEnumerator<object?> CoRequestReview()
    {
        var service = PlatformServices.StoreReview;
        bool done = false;
        ReviewFlow? flow = null;
        string? error = null;
        service.RequestReviewFlow((f, e) => { flow = f; error = e; done = true; });
        while (!done) yield return null;
        if (flow == null || !string.IsNullOrEmpty(error))
        {
            Log.Error("[StoreReview] request failed: " + (error ?? "no review flow"));
            yield break;
        }

        done = false;
        error = null;
        service.LaunchReviewFlow(flow, e => { error = e; done = true; });
        while (!done) yield return null;
        if (!string.IsNullOrEmpty(error)) Log.Error("[StoreReview] launch failed: " + error);
    }
}
