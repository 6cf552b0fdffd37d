using System.Globalization;
using System.Numerics;

namespace Game.Tests.Level;

/// <summary>
/// Small level templates for tests, laid out like the shipped ones: ground, the pendulum prefab with its pin at
/// (0, 4, 0) and a 3-unit chain, a drag area in front of it, the pull arrow and camera points; the test adds actors.
/// </summary>
public static class TestLevels
{
    public static readonly Vector3 Pin = new(0f, 4f, 0f);

    public static string LevelJson(string name, float dragWidth = 4.5f, float dragDepth = 2.4f, float throwBallForce = 50f,
        float hitForce = 50f, params string[] actors)
    {
        var extra = actors.Length == 0 ? "" : ",\n    " + string.Join(",\n    ", actors);
        return $$"""
        {
          "name": "{{name}}",
          "components": [ { "type": "LevelView", "fields": { "hitForce": {{F(hitForce)}}, "throwBallForce": {{F(throwBallForce)}} } } ],
          "children": [
            { "name": "Ground", "template": "Prefabs/Ground" },
            { "name": "RopeSolver", "components": [ { "type": "RopeSolver" } ], "children": [
              { "name": "Pendulum", "template": "Prefabs/Pendulum", "position": [{{V(Pin)}}] }
            ] },
            { "name": "DragArea", "position": [0, 0.6, -2.3], "components": [ { "type": "DragArea", "fields": { "width": {{F(dragWidth)}}, "depth": {{F(dragDepth)}} } } ] },
            { "name": "PullArrow", "components": [ { "type": "PullArrow" } ] },
            { "name": "CameraPoints", "children": [
              { "name": "Pin", "position": [0, 4.3, 0], "components": [ { "type": "CameraPoint" } ] },
              { "name": "Left", "position": [-3, 0, 3], "components": [ { "type": "CameraPoint" } ] },
              { "name": "Right", "position": [3, 0, 3], "components": [ { "type": "CameraPoint" } ] },
              { "name": "Near", "position": [0, 0, -3.5], "components": [ { "type": "CameraPoint" } ] }
            ] }{{extra}}
          ]
        }
        """;
    }

    /// <summary>The shipped enemy prefab standing at (x, 0, z).</summary>
    public static string Enemy(float x, float z, bool ignoreDefeatTarget = false, string name = "Enemy") =>
        $$"""{ "name": "{{name}}", "template": "Prefabs/EnemyGrunt", "position": [{{F(x)}}, 0, {{F(z)}}], "set": [ { "path": "", "type": "Enemy", "fields": { "ignoreDefeatTarget": {{(ignoreDefeatTarget ? "true" : "false")}} } } ] }""";

    /// <summary>The shipped bomb prefab resting on the ground at (x, z).</summary>
    public static string Bomb(float x, float z, string name = "Bomb") =>
        $$"""{ "name": "{{name}}", "template": "Prefabs/Bomb", "position": [{{F(x)}}, 0.45, {{F(z)}}] }""";

    /// <summary>A small outlinable box (no collider, so the ball never touches it).</summary>
    public static string OutlineBox(string name, Vector3 at) =>
        $$"""
        { "name": "{{name}}", "position": [{{V(at)}}], "components": [
          { "type": "MeshFilter", "fields": { "mesh": { "shape": "RoundedBox", "size": [0.3, 0.3, 0.3], "radius": 0.05 } } },
          { "type": "MeshRenderer", "fields": { "material": { "shader": "Toon", "color": "#C0C0C0" } } },
          { "type": "OutlineSwitcher" } ] }
        """;

    /// <summary>A loose box prop with a body.</summary>
    public static string Crate(string name, Vector3 at, float mass = 1f) =>
        $$"""
        { "name": "{{name}}", "position": [{{V(at)}}], "components": [
          { "type": "Rigidbody", "fields": { "mass": {{F(mass)}} } },
          { "type": "BoxCollider", "fields": { "size": [0.6, 0.6, 0.6] } } ] }
        """;

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string V(Vector3 v) => $"{F(v.X)}, {F(v.Y)}, {F(v.Z)}";
}
