/*
 * Pins how a material stores and resolves shader values. Writes go into a material's own table,
 * and reads fall back to what the shader declares when nothing was written. Most tests use
 * Material and Shader directly; the copy test goes through MeshRenderer, whose Material property
 * hands out a private copy. The tests share no materials, so they can run in any order.
 */
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using Engine.Scene;

namespace Engine.Tests.Rendering;

[Trait("Tier", "Unit")]
public sealed class MaterialTests : EngineTest
{
    [Fact]
    public void Each_renderer_gets_its_own_material_copy()
    {
        var shared = new Material("Toon") { Color = new Color(0.2f, 0.4f, 0.6f) };
        shared.SetFloat("_OutlineWidth", 0f);
        var mesh = MeshBuilder.Box();
        var a = MeshRenderer.Create(new GameObject("a"), mesh, shared);
        var b = MeshRenderer.Create(new GameObject("b"), mesh, shared);

        // Reading Material is what detaches the renderer from the shared one. Later reads must
        // return that same copy, or the colour set next would land in a different object than the
        // float set here.
        a.Material.SetFloat("_OutlineWidth", 1.5f);
        a.Material.SetColor("_EmissionColor", Color.Red);

        Assert.NotSame(a.Material, b.Material);
        Assert.Same(a.Material, a.Material);
        Assert.Equal(1.5f, a.Material.GetFloat("_OutlineWidth"));
        Assert.Equal(0f, b.Material.GetFloat("_OutlineWidth"));
        Assert.Equal(0f, shared.GetFloat("_OutlineWidth"));
        Assert.Equal(Color.Red, a.Material.GetColor("_EmissionColor"));
        Assert.NotEqual(Color.Red, b.Material.GetColor("_EmissionColor"));
        // the copy starts from the shared values
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), b.Material.Color);
        // Once the copy exists, SharedMaterial returns it too and no longer the material passed to
        // Create.
        Assert.Same(a.Material, a.SharedMaterial);
    }

    [Fact]
    public void Unset_values_come_from_the_shader_declaration()
    {
        var m = new Material("Toon");
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(new Color(0, 0, 0, 1), m.GetColor("_EmissionColor"));
        Assert.Equal(3f, m.GetFloat("_Bands"));
        // outline values are answered for every shader, the outline pass reads them
        Assert.Equal(0f, new Material("Unlit").GetFloat("_OutlineWidth"));
        // A declared property counts as present even though nothing was set on this material.
        Assert.True(m.HasProperty("_DecalTex"));
        Assert.False(m.HasProperty("_Nothing"));
    }

    [Fact]
    public void Names_and_ids_address_the_same_value_and_textures_are_kept_by_reference()
    {
        var m = new Material("Toon");
        int id = Shader.PropertyToID("_Metallic");
        Assert.Equal(id, Shader.PropertyToID("_Metallic"));
        m.SetFloat(id, 0.75f);
        Assert.Equal(0.75f, m.GetFloat("_Metallic"));
        var tex = new Texture2D(4, 4);
        m.SetTexture("_DecalTex", tex);
        Assert.Same(tex, m.GetTexture("_DecalTex"));
        var copy = new Material(m);
        Assert.Same(tex, copy.GetTexture("_DecalTex"));
        // The copy has its own slots and shares only the texture object, so emptying its slot
        // leaves the source's alone.
        copy.SetTexture("_DecalTex", null);
        Assert.Same(tex, m.GetTexture("_DecalTex"));
    }

    [Fact]
    public void Custom_shaders_declare_their_values_in_glsl()
    {
        // The comment behind a uniform is parsed as its default: "= 0.25" becomes the float 0.25
        // and "= black" names a default texture. A uniform without one, such as _Normal, is still
        // registered with its component count.
        var s = Shader.Register("TestPaint", BuiltinShaders.MeshVertex, """
            #version 330
            uniform vec4 _Color;        // = 1, 0, 0, 1
            uniform float _BrushSize;   // = 0.25
            uniform vec3 _Normal;
            uniform sampler2D _StampTexture; // = black
            out vec4 finalColor;
            void main() { finalColor = _Color; }
            """);
        var m = new Material(s);
        Assert.Equal(new Color(1, 0, 0, 1), m.GetColor("_Color"));
        Assert.Equal(0.25f, m.GetFloat("_BrushSize"));
        // FindProperty answers with an index into Properties, not with the property id it was
        // given.
        int normal = s.FindProperty(Shader.PropertyToID("_Normal"));
        Assert.Equal(3, s.Properties[normal].Components);
        Assert.Equal("black", s.Properties[s.FindProperty(Shader.PropertyToID("_StampTexture"))].DefaultTexture);
    }

    [Fact]
    public void Unknown_shader_falls_back_to_toon_with_a_warning()
    {
        var m = new Material("NoSuchShader");
        Assert.Equal("Toon", m.Shader.Name);
        Assert.Equal(1, Log.WarningCount);
    }
}
