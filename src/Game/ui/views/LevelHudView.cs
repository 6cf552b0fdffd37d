using System.Collections.Generic;
using System.Globalization;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// The level number on the play screen and the "level complete" banner with the points the level gained, shown
/// for a readable moment when a level is completed.
/// </summary>
public sealed class LevelHudView : Component
{
    public const float PopSeconds = 0.25f;
    public const float HoldSeconds = 1.1f;
    public const float FadeSeconds = 0.3f;
    /// <summary>How long <see cref="CoShowComplete"/> runs, in scaled seconds.</summary>
    public const float BannerSeconds = PopSeconds + HoldSeconds + FadeSeconds;

    public Text? levelLabel;
    public GameObject? banner;
    public Text? bannerTitle;
    public Text? bannerPoints;

    public bool bannerShown => banner != null && banner.ActiveSelf;

    public void Initialize() => HideBanner();

    public void SetLevel(int levelNumber)
    {
        if (levelLabel != null) levelLabel.Value = LevelText(levelNumber);
    }

    public static string LevelText(int levelNumber) => string.Format(CultureInfo.InvariantCulture, "Level {0}", levelNumber);

    public static string PointsText(int points) => string.Format(CultureInfo.InvariantCulture, "+{0} \u2605", TextUtil.FormatNumberWithCommas(points));

    public void HideBanner() => banner?.SetActive(false);

    /// <summary>The banner pops in, stays, fades and hides; on game time, so a pause holds it.</summary>
    public IEnumerator<object?> CoShowComplete(int levelNumber, int points)
    {
        if (banner == null) yield break;
        if (bannerTitle != null) bannerTitle.Value = LevelText(levelNumber);
        if (bannerPoints != null)
        {
            bannerPoints.Value = PointsText(points);
            // a level that gained nothing says only that it is complete
            bannerPoints.GameObject.SetActive(points > 0);
        }
        var group = banner.GetComponent<CanvasGroup>();
        var ribbon = banner.Transform.ChildCount > 0 ? banner.Transform.GetChild(0) : banner.Transform;
        if (group != null) group.Alpha = 1f;
        banner.SetActive(true);
        for (float t = 0f; t < PopSeconds; t += Time.DeltaTime)
        {
            ribbon.LocalScale = System.Numerics.Vector3.One * Overshoot(t / PopSeconds);
            yield return null;
        }
        ribbon.LocalScale = System.Numerics.Vector3.One;
        for (float t = 0f; t < HoldSeconds; t += Time.DeltaTime) yield return null;
        for (float t = 0f; t < FadeSeconds; t += Time.DeltaTime)
        {
            if (group != null) group.Alpha = 1f - t / FadeSeconds;
            yield return null;
        }
        banner.SetActive(false);
    }

    // from 0.6 up past 1 and back, the pop of a badge
    static float Overshoot(float x)
    {
        x = System.Math.Clamp(x, 0f, 1f) - 1f;
        const float s = 1.7f;
        return 0.6f + 0.4f * (1f + (s + 1f) * x * x * x + s * x * x);
    }
}
