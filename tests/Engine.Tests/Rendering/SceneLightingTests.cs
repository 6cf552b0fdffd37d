/*
 * Checks how a SceneLighting component built from JSON content drives the static RenderSettings.
 * FromContent turns a field list into a live object, the tests switch it on and off with
 * SetActive, and the assertions read the global settings rather than the component. When two
 * components are alive, SceneLighting.Current tells which one is in force. Those settings outlive
 * a single test, so Dispose puts them back after each one.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Pipeline;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Rendering;

[Trait("Tier", "Unit")]
public sealed class SceneLightingTests : EngineTest
{
    public override void Dispose()
    {
        RenderSettings.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The fields argument is pasted in as raw JSON, so a caller passes a whole object with its
    /// braces. With the two dollar signs, single braces stay literal and double ones interpolate.
    /// The active flag is spelled out by hand because a formatted bool would read True, which is
    /// not valid JSON.
    /// </summary>
    static GameObject FromContent(string fields, bool active = true) =>
        Template.Parse($$"""{ "name": "Environment", "active": {{(active ? "true" : "false")}}, "components": [ { "type": "SceneLighting", "fields": {{fields}} } ] }""",
            "T/Env", "T/Env.json").InstantiateOrThrow(null);

    [Fact]
    public void Content_sets_sky_fog_ambient_and_sun_when_enabled_and_the_defaults_return_when_it_goes()
    {
        var go = FromContent("""
            { "skyTopColor": "#2080FF", "horizonColor": "#E0F0FF", "ambientSkyColor": "#A0B0D0", "ambientGroundColor": "#806050",
              "fog": true, "fogStart": 12, "fogEnd": 60, "skyGradient": true, "sunDirection": [0, -2, 0], "sunColor": "#FFEEDD" }
            """, active: false);
        Assert.Equal(RenderSettings.DefaultHorizon, RenderSettings.FogColor);   // nothing before it is enabled

        go.SetActive(true);
        Assert.Equal(new Color(0x20 / 255f, 0x80 / 255f, 1f), RenderSettings.SkyTopColor);
        // The content names no fog colour: the fog takes the horizon colour, #E0F0FF.
        Assert.Equal(new Color(0xE0 / 255f, 0xF0 / 255f, 1f), RenderSettings.FogColor);
        Assert.Equal(new Color(0xA0 / 255f, 0xB0 / 255f, 0xD0 / 255f), RenderSettings.AmbientSkyColor);
        Assert.Equal(new Color(0x80 / 255f, 0x60 / 255f, 0x50 / 255f), RenderSettings.AmbientGroundColor);
        Assert.Equal((12f, 60f), (RenderSettings.FogStart, RenderSettings.FogEnd));
        // The content gives [0, -2, 0], which has length 2, so the stored direction is (0, -1, 0).
        Assert.Equal(new Vector3(0f, -1f, 0f), RenderSettings.DefaultLightDirection);   // normalised
        Assert.Equal(new Color(1f, 0xEE / 255f, 0xDD / 255f), RenderSettings.DefaultLightColor);

        // a change at run time shows at once
        go.GetComponent<SceneLighting>()!.FogEnd = 90f;
        Assert.Equal(90f, RenderSettings.FogEnd);

        go.SetActive(false);
        Assert.Equal(RenderSettings.DefaultHorizon, RenderSettings.FogColor);
        Assert.Equal(RenderSettings.DefaultSunDirection, RenderSettings.DefaultLightDirection);
        Assert.Equal(RenderSettings.DefaultFogEnd, RenderSettings.FogEnd);
    }

    [Fact]
    public void Only_the_settings_in_force_restore_the_defaults_and_a_fog_range_never_inverts()
    {
        var first = FromContent("""{ "horizonColor": "#FF0000" }""");
        // The range is inverted on purpose, 50 to 10. The test fixes the order of the resulting
        // pair and not the exact values.
        var second = FromContent("""{ "horizonColor": "#00FF00", "fogStart": 50, "fogEnd": 10 }""");
        Assert.Same(second.GetComponent<SceneLighting>(), SceneLighting.Current);
        Assert.True(RenderSettings.FogEnd > RenderSettings.FogStart, "the fog ends after it starts");

        first.SetActive(false);   // not in force: leaves the second one's look alone
        // Green is the second object's horizon. Had the first one restored the defaults on its way
        // out, this would be DefaultHorizon.
        Assert.Equal(new Color(0f, 1f, 0f), RenderSettings.FogColor);
        second.SetActive(false);
        Assert.Equal(RenderSettings.DefaultHorizon, RenderSettings.FogColor);
        Assert.Null(SceneLighting.Current);
    }

    [Fact]
    public void A_misspelt_field_names_the_file_and_the_field()
    {
        // Parsing and instantiating both run inside the lambda, so the test accepts the exception
        // from either step.
        var e = Assert.Throws<Engine.Content.ContentException>(() => FromContent("""{ "horizonColour": "#FFFFFF" }"""));
        Assert.Contains("T/Env.json", e.Message);
        Assert.Contains("horizonColour", e.Message);
    }
}
