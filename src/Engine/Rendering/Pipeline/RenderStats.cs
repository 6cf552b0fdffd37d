namespace Engine.Rendering.Pipeline;

/// <summary>
/// What one rendered frame submitted: draw calls, vertices and render passes, counted where the engine submits
/// them (a mesh draw is one call; immediate-mode quads and the UI's shapes, images and text join the previous call
/// while texture and primitive stay the same, as the render library's batch joins them; a flush or a pass starts a
/// new one). A function of the scene alone, so the same frame counts the same on any machine. Main thread only.
/// </summary>
public static class RenderStats
{
    public struct Counts
    {
        public int DrawCalls;
        public long Vertices;
        public int Passes;
    }

    /// <summary>Primitive kinds of immediate-mode submissions.</summary>
    public enum Primitive { Quads, Triangles }

    static Counts _now;
    static uint _texture = uint.MaxValue;
    static Primitive _primitive;
    static bool _joinable;

    /// <summary>The counts of the last frame the render stage finished.</summary>
    public static Counts Last { get; private set; }

    public static void BeginFrame()
    {
        _now = default;
        _joinable = false;
    }

    public static void EndFrame() => Last = _now;

    /// <summary>One indexed mesh draw of <paramref name="vertices"/> vertices.</summary>
    public static void Mesh(int vertices)
    {
        _now.DrawCalls++;
        _now.Vertices += vertices;
        _joinable = false;
    }

    /// <summary>Immediate-mode vertices with one texture; they join the previous call when nothing changed between.</summary>
    public static void Immediate(uint texture, Primitive primitive, int vertices)
    {
        if (!_joinable || texture != _texture || primitive != _primitive)
        {
            _now.DrawCalls++;
            _texture = texture;
            _primitive = primitive;
            _joinable = true;
        }
        _now.Vertices += vertices;
    }

    /// <summary>The batch was flushed or its state changed (shader, blend, depth): the next submission is a new call.</summary>
    public static void Flush() => _joinable = false;

    /// <summary>A render pass began (the window, a render target, a full-screen effect).</summary>
    public static void Pass()
    {
        _now.Passes++;
        _joinable = false;
    }
}
