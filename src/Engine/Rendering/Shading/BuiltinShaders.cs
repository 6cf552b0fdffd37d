/*
 * Holds the GLSL sources of the engine's shaders and registers them by name, once, through
 * EnsureRegistered. Toon and Unlit share one vertex stage, while Particles and Outline have their
 * own. Uniforms starting with an underscore are material properties, with their defaults noted
 * beside them; others, such as mvp, viewPos and fogRange, are set by the engine in MeshDraw.
 * Material looks up "Toon" and "Outline" by name and relies on both being found.
 */
namespace Engine.Rendering.Shading;

/// <summary>The engine's own shaders: "Toon" (lit, banded, rim and metal highlight, decal, fog), "Unlit" and "Particles".</summary>
internal static class BuiltinShaders
{
    static bool _registered;

    /// <summary>
    /// Passes on the world position, which the fragment stages need for view direction and fog
    /// distance. Normals go through matNormal rather than matModel so they stay perpendicular under
    /// uneven scale: with x scaled by 2, a normal along (1, 1, 0) must turn towards (0.5, 1, 0).
    /// The out names must match the in names of both ToonFragment and UnlitFragment.
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With _Bands at 2.5 or more, two edges give three levels: a dot product of -0.3 gives lit 0,
    /// 0.2 gives 0.5 and 0.5 gives 1. Below 2.5 a single edge at 0.05 remains, and _ShadeStrength 0
    /// makes everything fully lit. lightDir points away from the light, hence the minus, and back
    /// faces flip their normal so surfaces drawn without culling are lit on both sides. Decal alpha
    /// covers the metal as well as the colour. Emission is added before fog, so glowing parts fade
    /// with distance too.
    /// </summary>
    public const string ToonFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 _BaseColor;        // = 1, 1, 1, 1
        uniform vec4 _EmissionColor;    // = 0, 0, 0, 1
        uniform float _Metallic;        // = 0
        uniform float _Smoothness;      // = 0.4
        uniform float _RimStrength;     // = 0.35
        uniform float _Bands;           // = 3
        uniform float _ShadeStrength;   // = 1
        uniform sampler2D _MainTex;     // = white
        uniform sampler2D _DecalTex;    // = clear
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int quality;
        out vec4 finalColor;

        float band(float x, float edge, float soft) { return smoothstep(edge - soft, edge + soft, x); }

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            vec3 v = normalize(viewPos - fragWorldPos);
            float ndl = dot(n, l);

            // two or three flat bands instead of a smooth ramp: the toon look
            float lit = _Bands >= 2.5
                ? 0.5 * band(ndl, -0.15, 0.03) + 0.5 * band(ndl, 0.4, 0.03)
                : band(ndl, 0.05, 0.03);
            lit = mix(1.0, lit, _ShadeStrength);

            vec4 albedo = _BaseColor * texture(_MainTex, fragTexCoord);
            vec4 decal = texture(_DecalTex, fragTexCoord);
            albedo.rgb = mix(albedo.rgb, decal.rgb, clamp(decal.a, 0.0, 1.0));
            float metal = _Metallic * (1.0 - clamp(decal.a, 0.0, 1.0));

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 diffuse = albedo.rgb * (1.0 - 0.6 * metal);
            // shadowed side takes the ambient colour, lit side the light's: full light never overexposes
            vec3 color = diffuse * mix(ambient, lightColor, lit);

            // metal reflects a banded sky and everything gets a hard-edged highlight, at every quality:
            // without them metal is a flat dark blot
            vec3 r = reflect(-v, n);
            float sky = band(r.y, 0.1, 0.12);
            vec3 env = mix(ambientGround * 0.35, ambientSky * 1.15 + 0.15, sky);
            color += metal * env * mix(vec3(1.0), albedo.rgb, 0.3) * 0.8;

            vec3 h = normalize(l + v);
            float shininess = mix(8.0, 64.0, _Smoothness);
            float spec = pow(max(dot(n, h), 0.0), shininess);
            float specBand = (band(spec, 0.5, 0.04) + 0.25 * band(spec, 0.12, 0.06) * metal) * (0.2 + 0.8 * metal) * _Smoothness;
            color += lightColor * specBand * (0.6 + 0.8 * metal);

            if (quality > 0)
            {
                float rim = 1.0 - max(dot(n, v), 0.0);
                color += band(rim, 0.72, 0.06) * _RimStrength * (0.35 + 0.65 * lit) * mix(ambientSky, vec3(1.0), 0.6) * 0.6;
            }

            color += _EmissionColor.rgb;

            float d = length(viewPos - fragWorldPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, f * f);
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Base colour times texture plus emission, with the same fog as Toon. The fog share is squared
    /// to stay thin near the start: with a range of 25 to 80, a distance of 52.5 gives f 0.5 but
    /// only 0.25 fog. The 0.001 floor avoids dividing by zero when start and end are equal. Alpha
    /// is left out of the fog.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec2 fragTexCoord;
        uniform vec4 _BaseColor;        // = 1, 1, 1, 1
        uniform vec4 _EmissionColor;    // = 0, 0, 0, 1
        uniform sampler2D _MainTex;     // = white
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = _BaseColor * texture(_MainTex, fragTexCoord);
            vec3 color = c.rgb + _EmissionColor.rgb;
            float d = length(viewPos - fragWorldPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, f * f), c.a);
        }
        """;

    // Drawn through raylib's batch: texture0 is the particle texture, the vertex colour carries each particle's colour.
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Emission is scaled by the final alpha, so a particle's transparent parts do not glow. Pixels
    /// with alpha under 0.004, about one step of an 8-bit channel, are discarded and write neither
    /// colour nor depth.
    /// </summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _BaseColor;        // = 1, 1, 1, 1
        uniform vec4 _EmissionColor;    // = 0, 0, 0, 1
        uniform sampler2D _MainTex;     // = white
        uniform float _Blend;           // = 0
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * _BaseColor;
            c.rgb += _EmissionColor.rgb * c.a;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// Pushes each vertex along the direction stored in its tangent; w is 0 there so translation
    /// does not affect it. Multiplying by clip.w cancels the perspective divide. Width 1.5 with
    /// outlineScale 4 on a target 960 high gives 1.5 * 4 * 2 / 960 = 0.0125, which is 6 pixels,
    /// since the height spans 2 units. A direction pointing straight along the view has no length
    /// on screen and gives no offset instead of a division by zero.
    /// </summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec2 screenSize;
        uniform float outlineScale;
        uniform float _OutlineWidth;    // = 0
        void main()
        {
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            vec4 dir = mvp * vec4(vertexTangent.xyz, 0.0);
            vec2 d = dir.xy;
            float len = length(d);
            d = len > 1e-5 ? d / len : vec2(0.0);
            // a constant width in pixels whatever the distance: offset in clip space scaled by w
            clip.xy += d * (_OutlineWidth * outlineScale * 2.0 / screenSize) * clip.w;
            gl_Position = clip;
        }
        """;

    /// <summary>
    /// One flat colour without light or fog, so it needs no inputs from OutlineVertex.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 _OutlineColor;     // = 0.13, 0.1, 0.18, 1
        out vec4 finalColor;
        void main() { finalColor = _OutlineColor; }
        """;

    /// <summary>
    /// Can be called repeatedly; calls after the first return at once.
    /// </summary>
    public static void EnsureRegistered()
    {
        if (_registered) return;
        // Set before registering, so a call that comes back here meanwhile does not register
        // twice.
        _registered = true;
        Shader.RegisterCore("Toon", MeshVertex, ToonFragment, RenderQueues.Geometry);
        Shader.RegisterCore("Unlit", MeshVertex, UnlitFragment, RenderQueues.Geometry);
        Shader.RegisterCore("Particles", ParticleVertex, ParticleFragment, RenderQueues.Transparent);
        // Material reads the defaults of outline properties from this entry, even for materials
        // that use another shader, so the name must stay in step with its lookup.
        Shader.RegisterCore("Outline", OutlineVertex, OutlineFragment, RenderQueues.Geometry);
    }
}
