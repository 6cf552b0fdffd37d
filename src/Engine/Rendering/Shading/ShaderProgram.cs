/*
 * Compiles a vertex and fragment source pair once and caches the uniform locations. Ensure has to
 * return true before Id and the locations mean anything; until the first success they are zeros
 * and an empty array. Release goes back to the uncompiled state, from which Ensure can compile
 * again.
 */
using Engine.Core;
using RL = Raylib_cs;

namespace Engine.Rendering.Shading;

/// <summary>A compiled GPU program with the locations of the engine's uniforms and of a shader's material values.</summary>
internal sealed class ShaderProgram
{
    readonly string _name, _vs, _fs;
    readonly ShaderProperty[] _properties;
    RL.Shader _gpu;
    bool _compiled, _failed;

    public ShaderProgram(string name, string vs, string fs, ShaderProperty[] properties)
    {
        _name = name;
        _vs = vs;
        _fs = fs;
        _properties = properties;
    }

    public uint Id => _gpu.Id;
    public int[] PropertyLocations { get; private set; } = Array.Empty<int>();
    public int LocMvp, LocModel, LocNormal, LocView, LocViewPos, LocLightDir, LocLightColor, LocAmbientSky, LocAmbientGround;
    public int LocFogColor, LocFogRange, LocQuality, LocTime, LocScreenSize, LocOutlineScale;

    /// <summary>Compiles on first use; false when compilation failed (logged once, the draw is skipped).</summary>
    public bool Ensure()
    {
        if (_compiled) return true;
        if (_failed) return false;
        _gpu = RL.Raylib.LoadShaderFromMemory(_vs, _fs);
        // raylib hands back its default shader when compiling fails, so that id counts as a
        // failure just as 0 does.
        if (_gpu.Id == 0 || _gpu.Id == RL.Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            Log.Error($"[Rendering] Shader '{_name}' failed to compile; objects using it are not drawn.");
            return false;
        }
        _compiled = true;
        LocMvp = Loc("mvp"); LocModel = Loc("matModel"); LocNormal = Loc("matNormal"); LocView = Loc("matView");
        LocViewPos = Loc("viewPos"); LocLightDir = Loc("lightDir"); LocLightColor = Loc("lightColor");
        LocAmbientSky = Loc("ambientSky"); LocAmbientGround = Loc("ambientGround");
        LocFogColor = Loc("fogColor"); LocFogRange = Loc("fogRange"); LocQuality = Loc("quality");
        LocTime = Loc("time"); LocScreenSize = Loc("screenSize"); LocOutlineScale = Loc("outlineScale");
        var locs = new int[_properties.Length];
        // Slot i belongs to _properties[i], so an index from Shader.FindProperty fits here too; a
        // uniform the GLSL compiler dropped gets -1.
        for (int i = 0; i < locs.Length; i++) locs[i] = Loc(_properties[i].Name);
        PropertyLocations = locs;
        return true;
    }

    int Loc(string name) => RL.Raylib.GetShaderLocation(_gpu, name);

    public void Release()
    {
        // After a failed compile _gpu may hold raylib's shared default shader, so only a compiled
        // program is unloaded.
        if (_compiled && Screen.HasWindow) RL.Raylib.UnloadShader(_gpu);
        _compiled = false;
        // Forgetting the failure lets the next Ensure try again.
        _failed = false;
        _gpu = default;
    }
}
