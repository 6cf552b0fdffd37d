using Engine.Core;
using RL = Raylib_cs;

namespace Engine.Rendering.Host;

/// <summary>
/// A screen-space anti-aliasing pass (FXAA-style) for the scene picture when it was drawn without multisampling
/// (render targets cannot multisample, and some windows get none): where the luma contrast around a pixel marks
/// an edge, the pixel is blended along the edge's direction; flat areas pass through untouched.
/// </summary>
internal static class EdgeSmoothing
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelSize;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 centre = at(uv);
            float m = luma(centre);
            float nw = luma(at(uv + vec2(-1.0, -1.0) * texelSize));
            float ne = luma(at(uv + vec2( 1.0, -1.0) * texelSize));
            float sw = luma(at(uv + vec2(-1.0,  1.0) * texelSize));
            float se = luma(at(uv + vec2( 1.0,  1.0) * texelSize));
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            // too little contrast for an edge: keep the pixel sharp
            if (hi - lo < max(0.03, hi * 0.125)) { finalColor = vec4(centre, 1.0); return; }
            // the edge runs across the steepest luma change
            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float damp = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + damp), vec2(-8.0), vec2(8.0)) * texelSize;
            vec3 near = 0.5 * (at(uv - dir * (1.0 / 6.0)) + at(uv + dir * (1.0 / 6.0)));
            vec3 wide = 0.5 * near + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float w = luma(wide);
            // the wide blend reached across another edge: the near one is safer
            finalColor = vec4((w < lo || w > hi) ? near : wide, 1.0);
        }
        """;

    static RL.Shader _shader;
    static int _texelSizeLoc = -1;
    static bool _loaded, _failed;

    /// <summary>Starts drawing with the pass for a source picture of <paramref name="width"/> × <paramref name="height"/>; false when it is not available.</summary>
    public static bool Begin(int width, int height)
    {
        if (!Ensure()) return false;
        RL.Raylib.BeginShaderMode(_shader);
        RL.Raylib.SetShaderValue(_shader, _texelSizeLoc, new System.Numerics.Vector2(1f / width, 1f / height), RL.ShaderUniformDataType.Vec2);
        return true;
    }

    public static void End() => RL.Raylib.EndShaderMode();

    static bool Ensure()
    {
        if (_loaded) return true;
        if (_failed) return false;
        _shader = RL.Raylib.LoadShaderFromMemory(null, Fragment);
        if (_shader.Id == 0 || _shader.Id == RL.Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            Log.Warning("[Rendering] The edge smoothing pass failed to compile; edges stay as drawn.");
            return false;
        }
        _texelSizeLoc = RL.Raylib.GetShaderLocation(_shader, "texelSize");
        _loaded = true;
        return true;
    }

    /// <summary>Frees the program (the window is closing).</summary>
    public static void Release()
    {
        if (_loaded) RL.Raylib.UnloadShader(_shader);
        _loaded = _failed = false;
        _shader = default;
    }
}
