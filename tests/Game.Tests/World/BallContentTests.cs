/*
 * Checks the content of the four ball kinds. TemplateOf maps a kind to its template; the first
 * test builds each one and inspects its parts and icon, and the second compares the kinds in pairs
 * by material colour and by the mean colour of their icons, using Mean and Distance.
 */
using Engine.Core;
using Engine.Rendering.Textures;
using Engine.Templates;
using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>The shipped ball kinds: a template each under "Balls/", an icon each under "Icons/Balls/".</summary>
[Trait("Tier", "Unit")]
public class BallContentTests : WorldTest
{
    /// <summary>
    /// A value without an arm of its own falls back to iron, so this never reports an unknown kind;
    /// IBall.LoadIcon returns null for one.
    /// </summary>
    static Template? TemplateOf(BallType type) => type switch
    {
        BallType.Gold => IBall.Load<GoldBall>(),
        BallType.Dynamite => IBall.Load<DynamiteBall>(),
        BallType.Needle => IBall.Load<NeedleBall>(),
        _ => IBall.Load<IronBall>(),
    };

    [Theory]
    [InlineData(BallType.Iron, typeof(IronBall))]
    [InlineData(BallType.Gold, typeof(GoldBall))]
    [InlineData(BallType.Dynamite, typeof(DynamiteBall))]
    [InlineData(BallType.Needle, typeof(NeedleBall))]
    public void Each_kind_has_a_template_that_builds_cleanly_and_an_icon(BallType type, Type kind)
    {
        // Opened before the template is loaded, so warnings from both loading and building are
        // caught.
        using var log = new LogCapture();
        var template = TemplateOf(type);
        Assert.NotNull(template);
        var ball = template!.InstantiateOrThrow(null);
        // Fails unless the ball and its children hold exactly one IBall between them.
        var component = Assert.Single(ball.GetComponentsInChildren<IBall>());
        Assert.IsType(kind, component);
        Assert.NotNull(component.meshRenderer?.SharedMaterial);
        Assert.NotNull(component.meshFilter?.SharedMesh);
        Assert.NotNull(component.chainAttachPoint);
        Assert.Empty(log.Of(LogType.Warning));
        Assert.Empty(log.Of(LogType.Error));

        var icon = IBall.LoadIcon(type);
        Assert.NotNull(icon);
        Assert.Equal(icon!.Width, icon.Height);
        Assert.True(icon.Width >= 128, $"{icon.Width} px icon");
        // the ball fills the middle and the corners are see-through
        Assert.True(icon.GetPixel(icon.Width / 2, icon.Height / 2).a > 0.95f);
        foreach (var (x, y) in new[] { (0, 0), (icon.Width - 1, 0), (0, icon.Height - 1), (icon.Width - 1, icon.Height - 1) })
            Assert.Equal(0f, icon.GetPixel(x, y).a);
    }

    [Fact]
    public void Every_kind_looks_different_in_the_world_and_in_the_selector()
    {
        var kinds = new[] { BallType.Iron, BallType.Gold, BallType.Dynamite, BallType.Needle };
        var colours = kinds.Select(k => TemplateOf(k)!.InstantiateOrThrow(null).GetComponentInChildren<IBall>()!.meshRenderer!.SharedMaterial!.Color).ToList();
        var icons = kinds.Select(k => Mean(IBall.LoadIcon(k)!)).ToList();
        // Starting j after i visits each of the six pairs once and never compares a kind with
        // itself.
        for (int i = 0; i < kinds.Length; i++)
            for (int j = i + 1; j < kinds.Length; j++)
            {
                // The distance sums three channels, so the limit of 0.1 can be met by one channel
                // or by small differences in several.
                Assert.True(Distance(colours[i], colours[j]) > 0.1f, $"{kinds[i]} and {kinds[j]} share a colour");
                Assert.True(Distance(icons[i], icons[j]) > 0.03f, $"{kinds[i]} and {kinds[j]} icons look alike");
            }
        Assert.Null(IBall.LoadIcon((BallType)77));
    }

    /// <summary>Mean colour of the opaque part.</summary>
    static Color Mean(Texture2D t)
    {
        float r = 0, g = 0, b = 0, n = 0;
        foreach (var p in t.GetPixels())
        {
            // Without this, the see-through surroundings would pull the means of different icons
            // towards each other.
            if (p.a < 0.5f) continue;
            r += p.r; g += p.g; b += p.b; n++;
        }
        // With no opaque pixel this is 0 / 0, which gives NaN; a comparison with NaN is false, so
        // the test would fail rather than pass unnoticed.
        return new Color(r / n, g / n, b / n, 1f);
    }

    /// <summary>
    /// Alpha is left out: pure red against pure green gives 1 + 1 + 0 = 2, whatever their opacity.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
}
