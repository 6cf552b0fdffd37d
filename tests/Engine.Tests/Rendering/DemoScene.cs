using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

/// <summary>A small lit scene: ground, a metal ball, a wooden box, a red bomb, a camera and a sun.</summary>
internal static class DemoScene
{
    public static Camera Build()
    {
        var camGo = new GameObject("Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        camGo.Transform.Position = new Vector3(0f, 7f, -9f);
        camGo.Transform.Rotation = MathUtil.Euler(38f, 0f, 0f);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);

        var ground = new GameObject("Ground");
        MeshRenderer.Create(ground, MeshBuilder.Plane(new Vector2(60f, 60f)), new Material("Toon") { Color = new Color(0.93f, 0.89f, 0.80f) });

        var ball = new GameObject("Ball");
        var ballMat = new Material("Toon") { Color = new Color(0.22f, 0.24f, 0.3f) };
        ballMat.SetFloat("_Metallic", 1f);
        ballMat.SetFloat("_Smoothness", 0.8f);
        ballMat.SetFloat("_OutlineWidth", 1.5f);
        MeshRenderer.Create(ball, MeshBuilder.Sphere(0.8f, 20, 12, flat: false), ballMat);
        ball.Transform.Position = new Vector3(-2.2f, 0.8f, 0f);
        ball.AddComponent<BlobShadow>().Radius = 0.9f;

        var box = new GameObject("Box");
        var wood = new Material("Toon") { Color = new Color(0.86f, 0.55f, 0.28f) };
        wood.SetFloat("_OutlineWidth", 1.5f);
        MeshRenderer.Create(box, MeshBuilder.RoundedBox(new Vector3(1.4f, 1.4f, 1.4f), 0.15f, 2), wood);
        box.Transform.Position = new Vector3(0.6f, 0.7f, 1.2f);
        box.Transform.Rotation = MathUtil.Euler(0f, 25f, 0f);
        box.AddComponent<BlobShadow>().Radius = 1.1f;

        var enemy = new GameObject("Enemy");
        var body = new Material("Toon") { Color = new Color(0.95f, 0.25f, 0.35f) };
        body.SetFloat("_OutlineWidth", 1.5f);
        MeshRenderer.Create(enemy, MeshBuilder.Capsule(0.45f, 1.6f, 12, 3), body);
        enemy.Transform.Position = new Vector3(2.6f, 0.8f, 1.5f);
        enemy.AddComponent<BlobShadow>().Radius = 0.6f;
        return cam;
    }
}
