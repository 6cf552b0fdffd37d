using System.Numerics;
using System.Reflection;
using Engine.Rendering.Meshes;
using Engine.Scene;

namespace Game.Host;

/// <summary>
/// Runs, on a pool thread and with throwaway results, code that the first level's set-up runs on the main thread:
/// the mesh builders and the ball's paint surface. Their generic collections over vectors and tuples are not in
/// the ahead-of-time images, so the JIT would compile them during the first frame; warmed here, they are ready.
/// The builders are pure functions and nothing made here is kept, so no state of the game changes.
/// </summary>
static class StartupWarmUp
{
    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);

    static void Run()
    {
        try
        {
            var ball = MeshBuilder.Cylinder(0.36f, 0.92f, 16, flat: false);
            MeshBuilder.RoundedBox(Vector3.One, 0.1f, 2, flat: true);
            MeshBuilder.Sphere(0.5f, 8, 6, flat: false);
            MeshBuilder.Icosphere(0.5f, 1, flat: true);
            MeshBuilder.Capsule(0.25f, 1f, 8, 2, flat: false);
            MeshBuilder.Cone(0.5f, 1f, 8, flat: true);
            MeshBuilder.Torus(0.4f, 0.1f, 8, 4, 0f, flat: true);
            MeshBuilder.Box(Vector3.One);
            MeshBuilder.Plane(new Vector2(1f), 2);
            PaintSurface.Build(ball.Vertices, ball.UV, ball.Triangles, 32);
            // the templates set components' fields by name: the runtime's member lists of every component type
            // are made here, once, instead of type by type as the first level's objects are built
            const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var type in typeof(StartupWarmUp).Assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(type)) continue;
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    t.GetFields(Members);
                    t.GetProperties(Members);
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // only a head start: whatever fails here fails again, and is reported, where the level builds it
        }
    }
}
