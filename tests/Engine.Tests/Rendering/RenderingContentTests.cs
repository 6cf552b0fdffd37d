/*
 * Checks that JSON templates turn into working meshes, materials and particle systems, and that
 * faulty descriptions are reported with their file and field. A test parses a template from a
 * string, instantiates it and reads the resulting components; the path given to Parse serves to
 * name the source in messages. ContentPath.Root and the resource cache are static, so the
 * constructor points them at a private temporary folder and Dispose puts them back.
 */
using Engine.Content;
using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Meshes;
using Engine.Rendering.Particles;
using Engine.Rendering.Shading;
using Engine.Templates;

namespace Engine.Tests.Rendering;

[Trait("Tier", "Unit")]
public sealed class RenderingContentTests : EngineTest
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "render-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this still catches the root that was
    /// set before the test.
    /// </summary>
    readonly string _oldRoot = ContentPath.Root;

    public RenderingContentTests()
    {
        ContentPath.Root = _root;
        Directory.CreateDirectory(Path.Combine(_root, "Materials"));
        // Cleared after the root has moved, so nothing loaded from the earlier root can answer for
        // the same name.
        Resources.UnloadAll();
    }

    public override void Dispose()
    {
        ContentPath.Root = _oldRoot;
        Resources.UnloadAll();
        // A folder that is still in use stays behind without failing the test.
        try { Directory.Delete(_root, true); } catch (IOException) { }
        base.Dispose();
    }

    [Fact]
    public void Templates_describe_meshes_materials_and_particles_by_name()
    {
        // The file has to exist before the template is instantiated, which looks up
        // "Materials/Iron" below the root without its extension.
        File.WriteAllText(Path.Combine(_root, "Materials", "Iron.json"), """
            { "shader": "Toon", "color": "#303540", "properties": { "_Metallic": 1, "_OutlineColor": "#101018" } }
            """);
        // Covers both spellings of a field: a mesh as an object with a shape or as a bare name,
        // and a material as a path or written inline.
        var t = Template.Parse("""
            { "name": "Ball", "components": [
                { "type": "MeshFilter", "fields": { "mesh": { "shape": "Icosphere", "radius": 0.5, "subdivisions": 2 } } },
                { "type": "MeshRenderer", "fields": { "material": "Materials/Iron" } } ],
              "children": [
                { "name": "Box", "components": [
                    { "type": "MeshFilter", "fields": { "mesh": "Box" } },
                    { "type": "MeshRenderer", "fields": { "material": { "color": [1, 0.5, 0], "cull": "Off", "queue": 3000 } } } ] },
                { "name": "Fx", "components": [
                    { "type": "ParticleSystem", "fields": { "playOnAwake": false, "startLifetime": [0.5, 1], "bursts": [ { "time": 0, "count": 12 } ],
                        "palette": ["#FF0000", "#00FF00"], "shape": "Hemisphere" } },
                    { "type": "ParticleSystemRenderer", "fields": { "image": "Square", "aspect": 1.6, "flutter": true } } ] } ] }
            """, "T/Ball", "T/Ball.json");
        var go = t.InstantiateOrThrow(null);

        var mesh = go.GetComponent<MeshFilter>()!.SharedMesh!;
        // An icosphere starts with 20 faces, and a subdivision splits each into four: 20 * 4 * 4 =
        // 320.
        Assert.Equal(320, mesh.TriangleCount);
        var iron = go.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(1f, iron.GetFloat("_Metallic"));
        Assert.Equal(new Color(0x30 / 255f, 0x35 / 255f, 0x40 / 255f), iron.Color);

        var box = go.Transform.Find("Box")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(CullMode.Off, box.SharedMaterial!.Cull);
        Assert.Equal(3000, box.SharedMaterial.RenderQueue);
        // Six sides of two triangles each.
        Assert.Equal(12, box.Mesh!.TriangleCount);

        var fx = go.Transform.Find("Fx")!.GameObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleShape.Hemisphere, fx.Shape);
        Assert.Equal(2, fx.Palette.Count);
        // With playOnAwake false nothing is emitted until this call. The burst at time 0 then
        // appears in the first frame, and its particles live at least 0.5 s.
        fx.Play();
        RunFrames(1);
        Assert.Equal(12, fx.ParticleCount);
    }

    [Theory]
    [InlineData("""{ "mesh": "Dodecahedron" }""", "unknown mesh shape")]
    [InlineData("""{ "mesh": { "radius": 2 } }""", "needs a \"shape\"")]
    public void Bad_mesh_descriptions_name_the_file_and_field(string fields, string problem)
    {
        // With two dollar signs only double braces are filled in, so the single braces stay JSON.
        // Parse accepts the bad mesh; the error comes when the template is instantiated.
        var t = Template.Parse($$"""{ "name": "X", "components": [ { "type": "MeshFilter", "fields": {{fields}} } ] }""", "T/X", "T/X.json");
        var e = Assert.Throws<ContentException>(() => t.InstantiateOrThrow(null));
        Assert.Contains("T/X.json", e.Message);
        Assert.Contains("mesh", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_value_the_shape_does_not_read_is_reported_and_flat_shapes_take_two_extents()
    {
        var warnings = new List<string>();
        // Kept in a variable so that the same delegate can be removed in the finally block; the
        // event is static and would go on calling it. The filter on the file name ignores warnings
        // from elsewhere, and the lock guards the list should a message arrive on another thread.
        LogHandler listen = (m, _, type) => { if (type == LogType.Warning && m.Contains("T/Y.json")) lock (warnings) warnings.Add(m); };
        Log.MessageReceived += listen;
        try
        {
            var t = Template.Parse("""
                { "name": "Y", "children": [
                    { "name": "Ring", "components": [ { "type": "MeshFilter", "fields": { "mesh": { "shape": "Torus", "majorRadius": 0.123, "minorRadius": 0.02 } } } ] },
                    { "name": "Floor", "components": [ { "type": "MeshFilter", "fields": { "mesh": { "shape": "Plane", "size": [31, 17] } } } ] } ] }
                """, "T/Y", "T/Y.json");
            var go = t.InstantiateOrThrow(null);

            // Exactly one warning: majorRadius is not a value the torus reads, while minorRadius
            // and the plane's size pass silently. The message gives the object's path within the
            // template, the field and the unread value.
            var warning = Assert.Single(warnings);
            Assert.Contains("'Y/Ring'", warning);
            Assert.Contains("'mesh'", warning);
            Assert.Contains("'majorRadius'", warning);
            var floor = go.Transform.Find("Floor")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
            // The plane lies flat, so its two extents land in X and Z.
            Assert.Equal(31f, floor.Size.X, 3);
            Assert.Equal(17f, floor.Size.Z, 3);
        }
        finally { Log.MessageReceived -= listen; }
    }
    [Fact]
    public void A_template_names_the_vase_and_the_pane_like_the_other_shapes()
    {
        var t = Template.Parse("""
            { "name": "Props", "children": [
                { "name": "Vase", "components": [ { "type": "MeshFilter", "fields": { "mesh": { "shape": "Vase", "radius": 0.3, "height": 1.2 } } } ] },
                { "name": "Glass", "components": [ { "type": "MeshFilter", "fields": { "mesh": { "shape": "Pane", "size": [2, 1.5, 0.02] } } } ] } ] }
            """, "T/Props", "T/Props.json");
        var go = t.InstantiateOrThrow(null);
        var vase = go.Transform.Find("Vase")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var pane = go.Transform.Find("Glass")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal("Vase", vase.Name);
        Assert.Equal(1.2f, vase.Bounds.Size.Y, 4);
        // The template gives a radius, so the width is twice 0.3. The pane below is compared
        // without a tolerance, so any rounding in its extents would fail.
        Assert.Equal(0.6f, vase.Bounds.Size.X, 4);
        Assert.Equal(new System.Numerics.Vector3(2f, 1.5f, 0.02f), pane.Bounds.Size);
    }
}
