/*
 * Follows FxView through its life: quiet after spawning, playing its particle systems, hiding them
 * when they are done, and destroying its object if asked to. Most tests spawn a shipped effect,
 * call Initialize and Play, then run enough frames for the particles to die out. The others cover
 * stopping, an effect with no systems, and the colour and material overrides.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using RuduVud.Scripts.Views;

namespace Game.Tests.World;

[Trait("Tier", "Unit")]
public class FxViewTests : WorldTest
{
    [Theory]
    [InlineData("Fx/Hit")]
    [InlineData("Fx/Explosion")]
    public void An_effect_plays_its_systems_hides_them_when_done_and_removes_itself(string path)
    {
        var fx = Spawn(path).GetComponent<FxView>()!;
        fx.Initialize();
        Assert.NotEmpty(fx.particles);
        RunFrames(2);
        Assert.All(fx.particles, p => Assert.Equal(0, p.ParticleCount));   // nothing plays by itself

        fx.Play(autoDestroy: true);
        RunFrames(2);
        Assert.True(fx.playing);
        Assert.Contains(fx.particles, p => p.ParticleCount > 0);

        RunFrames(180);
        Assert.False(fx.playing);
        Assert.True(fx.GameObject.IsDestroyed);
    }

    [Fact]
    public void Without_auto_destroy_the_effect_is_hidden_and_can_play_again()
    {
        var fx = Spawn("Fx/Hit").GetComponent<FxView>()!;
        fx.Initialize();
        fx.Play(autoDestroy: false);
        RunFrames(120);
        Assert.False(fx.playing);
        Assert.False(fx.GameObject.IsDestroyed);
        // The systems' own objects are switched off, not the effect's root; the next Play switches
        // them on again.
        Assert.All(fx.particles, p => Assert.False(p.GameObject.ActiveSelf));
        fx.Play(autoDestroy: false);
        Assert.All(fx.particles, p => Assert.True(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void Stop_ends_the_play_where_it_is()
    {
        var fx = Spawn("Fx/Hit").GetComponent<FxView>()!;
        fx.Initialize();
        fx.Play(autoDestroy: true);
        RunFrames(2);
        fx.Stop();
        RunFrames(120);
        // Stop halts the tracking and not just the particles: after as many frames as a finished
        // play needs, the effect still reports playing, its systems are not hidden and the
        // automatic destroy never comes.
        Assert.True(fx.playing);
        Assert.False(fx.GameObject.IsDestroyed);
        Assert.All(fx.particles, p => Assert.True(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void An_effect_without_systems_is_done_in_the_frame_it_plays()
    {
        var go = new GameObject("Empty");
        var fx = go.AddComponent<FxView>();
        // With nothing to wait for, Play finishes within the call. No frame has run since, so the
        // object is marked for destruction but not yet destroyed.
        fx.Play(autoDestroy: true);
        Assert.False(fx.playing);
        Assert.True(go.IsPendingDestroy);
    }

    [Fact]
    public void Colours_go_to_every_system_and_material_copies_stay_private()
    {
        // Two copies of one prefab are needed to show that overriding a material on the first does
        // not leak into the second.
        var a = Spawn("Fx/Hit").GetComponent<FxView>()!;
        var b = Spawn("Fx/Hit").GetComponent<FxView>()!;
        var red = new Color(0.9f, 0.1f, 0.1f, 1f);
        a.SetColor(red);
        Assert.All(a.particles, p => Assert.Equal(red, p.StartColor));
        a.OverrideMaterialColor(red);
        a.OverrideMaterialQueue(3100);
        var first = a.particles[0];
        // Asking twice must return the same copy, or overrides made earlier would be lost on the
        // next request.
        Assert.Same(a.GetMaterial(first), a.GetMaterial(first));
        Assert.Equal(red, a.GetMaterial(first)!.Color);
        Assert.Equal(3100, a.GetMaterial(first)!.RenderQueue);
        Assert.NotEqual(red, b.GetMaterial(b.particles[0])!.Color);
    }
}
