/*
 * Draws a mesh in one indexed call: Draw gets the mesh ready on the GPU, Bind enables the program
 * and fills its uniforms and texture units, Submit issues and counts the call, and Unbind releases
 * what Bind took. The steps are public, so a caller can bind once and submit several times with
 * the same material and model matrix, as long as the unit count from Bind reaches Unbind. The
 * fallback textures are created on first use and kept in static fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering.Meshes;
using Engine.Rendering.Shading;
using Engine.Rendering.Textures;
using RL = Raylib_cs;

namespace Engine.Rendering.Pipeline;

/// <summary>Draws one mesh with one program straight through rlgl, setting the engine's and the material's uniforms.</summary>
internal static unsafe class MeshDraw
{
    static Texture2D? _white, _black, _clear;

    /// <summary>
    /// Takes the field by reference, so the texture made on the first call is stored there and
    /// later calls return the same one.
    /// </summary>
    static Texture2D Builtin(ref Texture2D? slot, Color c)
    {
        if (slot == null)
        {
            slot = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
            slot.Fill(c);
        }
        return slot;
    }

    /// <summary>
    /// An unrecognised kind gives white, which leaves a colour multiplied by it unchanged.
    /// </summary>
    internal static Texture DefaultTexture(string kind) => kind switch
    {
        "black" => Builtin(ref _black, Color.Black),
        "clear" => Builtin(ref _clear, Color.Clear),
        _ => Builtin(ref _white, Color.White),
    };

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="shader"/>'s program, values from <paramref name="material"/>.</summary>
    public static void Draw(Mesh mesh, Material material, Shader shader, in Matrix4x4 model, FrameState fs, CullMode cull)
    {
        if (!mesh.PrepareGpu()) return;
        // A false result comes before the program is enabled, so there is nothing to unbind.
        if (!Bind(material, shader, model, fs, out int units)) return;
        Submit(mesh.VaoId, mesh.IndexCount, mesh.VertexCount, cull);
        Unbind(units);
    }

    /// <summary>Enables <paramref name="shader"/>'s program with the engine's and the material's uniforms; false when it cannot compile.</summary>
    public static bool Bind(Material material, Shader shader, in Matrix4x4 model, FrameState fs, out int units)
    {
        units = 0;
        var prog = shader.Program;
        if (!prog.Ensure()) return false;

        RL.Rlgl.EnableShader(prog.Id);
        SetEngineUniforms(prog, model, fs);

        var props = shader.Properties;
        // Runs parallel to the properties: index i is the same uniform in both.
        var locs = prog.PropertyLocations;
        int unit = 0;
        for (int i = 0; i < props.Length; i++)
        {
            int loc = locs[i];
            // A negative location means the linked program has no such uniform; skipping it here
            // also keeps a sampler from using up a texture unit.
            if (loc < 0) continue;
            ref readonly var p = ref props[i];
            switch (p.Type)
            {
                case ShaderPropertyType.Texture:
                {
                    // GetTexture gives null when the texture is unset or the id holds a plain
                    // value; the property's own default stands in.
                    var tex = material.GetTexture(p.Id) ?? DefaultTexture(p.DefaultTexture);
                    uint id = tex.GpuId();
                    // Id 0 is no texture in OpenGL, so the default is bound instead.
                    if (id == 0) id = DefaultTexture(p.DefaultTexture).GpuId();
                    // The unit must be active before the texture is bound to it. The sampler
                    // uniform receives the unit index, not the texture id: two samplers get 0 and
                    // 1, and units ends at 2.
                    RL.Rlgl.ActiveTextureSlot(unit);
                    RL.Rlgl.EnableTexture(id);
                    int u = unit;
                    RL.Rlgl.SetUniform(loc, &u, (int)RL.ShaderUniformDataType.Int, 1);
                    unit++;
                    break;
                }
                case ShaderPropertyType.Int:
                {
                    // The cast drops the fraction, so 2.9 is sent as 2.
                    int v = (int)material.GetFloat(p.Id);
                    RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Int, 1);
                    break;
                }
                case ShaderPropertyType.Float:
                {
                    float v = material.GetFloat(p.Id);
                    RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Float, 1);
                    break;
                }
                default:
                {
                    var v = material.GetVector(p.Id);
                    // The type decides how many floats are read from v: with 3 components X, Y and
                    // Z are sent and W is ignored.
                    var type = p.Components switch
                    {
                        2 => RL.ShaderUniformDataType.Vec2,
                        3 => RL.ShaderUniformDataType.Vec3,
                        _ => RL.ShaderUniformDataType.Vec4,
                    };
                    RL.Rlgl.SetUniform(loc, &v, (int)type, 1);
                    break;
                }
            }
        }

        units = unit;
        return true;
    }

    /// <summary>One indexed draw of a vertex array with the bound program.</summary>
    public static void Submit(uint vao, int indexCount, int vertexCount, CullMode cull)
    {
        ApplyCull(cull);
        RL.Rlgl.EnableVertexArray(vao);
        // With a null pointer the indices come from the element buffer attached to the vertex
        // array, starting at its beginning.
        RL.Rlgl.DrawVertexArrayElements(0, indexCount, null);
        RenderStats.Mesh(vertexCount);
        RL.Rlgl.DisableVertexArray();
    }

    /// <summary>Releases the texture units and the program <see cref="Bind"/> took.</summary>
    public static void Unbind(int units)
    {
        for (int u = units - 1; u >= 0; u--)
        {
            RL.Rlgl.ActiveTextureSlot(u);
            RL.Rlgl.DisableTexture();
        }
        // Needed even when units is 0 and the loop does nothing: later texture calls then start
        // from slot 0.
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.DisableShader();
        // Back to culling back faces, so a material with Off or Front does not affect later draws.
        ApplyCull(CullMode.Back);
    }

    /// <summary>
    /// In rlgl face 0 is front and 1 is back. Both culling cases enable culling again because an
    /// earlier Off may have disabled it.
    /// </summary>
    public static void ApplyCull(CullMode cull)
    {
        switch (cull)
        {
            case CullMode.Off: RL.Rlgl.DisableBackfaceCulling(); break;
            case CullMode.Front: RL.Rlgl.EnableBackfaceCulling(); RL.Rlgl.SetCullFace(0); break;
            default: RL.Rlgl.EnableBackfaceCulling(); RL.Rlgl.SetCullFace(1); break;
        }
    }

    /// <summary>
    /// Uploads only what the program declares, since a negative location skips the uniform.
    /// System.Numerics multiplies row vectors, so model comes first in the product and the
    /// transpose is taken afterwards.
    /// </summary>
    static void SetEngineUniforms(ShaderProgram prog, in Matrix4x4 model, FrameState fs)
    {
        // rlgl takes raylib's layout: the transpose of a System.Numerics matrix
        if (prog.LocMvp >= 0) RL.Rlgl.SetUniformMatrix(prog.LocMvp, Matrix4x4.Transpose(model * fs.ViewProjection));
        if (prog.LocModel >= 0) RL.Rlgl.SetUniformMatrix(prog.LocModel, Matrix4x4.Transpose(model));
        if (prog.LocNormal >= 0)
        {
            // the normal matrix is the inverse transpose; in raylib's layout that is our inverse as is
            Matrix4x4.Invert(model, out var inv);
            RL.Rlgl.SetUniformMatrix(prog.LocNormal, inv);
        }
        if (prog.LocView >= 0) RL.Rlgl.SetUniformMatrix(prog.LocView, Matrix4x4.Transpose(fs.View));
        Vec3(prog.LocViewPos, fs.CameraPosition);
        Vec3(prog.LocLightDir, fs.LightDirection);
        Vec3(prog.LocLightColor, fs.LightColor);
        Vec3(prog.LocAmbientSky, fs.AmbientSky);
        Vec3(prog.LocAmbientGround, fs.AmbientGround);
        Vec3(prog.LocFogColor, fs.FogColor);
        Vec2(prog.LocFogRange, fs.FogRange);
        Vec2(prog.LocScreenSize, fs.TargetSize);
        if (prog.LocQuality >= 0) { int q = fs.Quality; RL.Rlgl.SetUniform(prog.LocQuality, &q, (int)RL.ShaderUniformDataType.Int, 1); }
        if (prog.LocTime >= 0) { float t = Time.TimeSinceStart; RL.Rlgl.SetUniform(prog.LocTime, &t, (int)RL.ShaderUniformDataType.Float, 1); }
        if (prog.LocOutlineScale >= 0) { float s = fs.OutlineScale; RL.Rlgl.SetUniform(prog.LocOutlineScale, &s, (int)RL.ShaderUniformDataType.Float, 1); }
    }

    /// <summary>
    /// The parameter is a local copy, so its address can be passed without pinning.
    /// </summary>
    static void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec3, 1);
    }

    static void Vec2(int loc, Vector2 v)
    {
        if (loc >= 0) RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec2, 1);
    }
}
