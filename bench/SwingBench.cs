/*
 * Prints how closely the rope and physics engine follow an ideal pendulum, one row for each
 * pairing of length and release angle. Run walks the twelve pairings; Measure gives each a fresh
 * scene, clock and physics world and lets SwingTrial drive the engine loop frame by frame.
 */
using System.Globalization;
using Engine.Core;
using Engine.Physics;
using Engine.Runtime;
using Engine.Scene;

namespace Bench;

/// <summary>
/// The swing-fidelity table (<c>--swing</c>): frictionless pendulums of the game's chain let go at rest, their period
/// against the exact large-angle period, the reach they keep per period and the rope's largest stretch.
/// </summary>
public static class SwingBench
{
    static readonly float[] Lengths = { 1f, 2f, 3f };
    static readonly float[] Angles = { 10f, 30f, 60f, 90f };
    /// <summary>
    /// The heading "reach 5" is fixed text and has to change along with this number.
    /// </summary>
    const int Periods = 5;
    const float FrameTime = 1f / 60f;

    public static int Run()
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"swing fidelity: {SwingTrial.BallMass:0} kg ball on the game's chain, no ground, no swing friction, rope solver defaults, {FrameTime * 1000f:0.0} ms steps, {Periods} periods");
        Console.WriteLine(" length  release  exact T  measured T  T error  reach 0  reach 5  kept/period  max stretch");
        foreach (float length in Lengths)
            foreach (float angle in Angles)
            {
                var r = Measure(length, angle);
                // Error, reach kept and stretch arrive as fractions and are scaled to percent
                // here: 0.995 prints as 99.50.
                Console.WriteLine(string.Format(inv,
                    "{0,5:0.0} m  {1,5:0}°   {2,6:0.000} s  {3,8:0.000} s  {4,6:+0.0;-0.0} %  {5,5:0.00} m  {6,5:0.00} m  {7,9:0.00} %  {8,9:0.00} %",
                    r.Length, r.ReleaseDegrees, r.ExactPeriod, r.Period, r.PeriodError * 100f,
                    r.FirstReach, r.LastReach, r.ReachKept * 100f, r.MaxStretch * 100f));
            }
        return 0;
    }

    static SwingResult Measure(float length, float angle)
    {
        // Scene, time and physics are global state, so they are cleared first; otherwise one
        // pendulum's objects could disturb the next.
        SceneGraph.Reset();
        Time.Reset();
        PhysicsWorld.Reset();
        var world = new PhysicsWorld();
        var loop = new EngineLoop { Physics = world };
        // The trial builds its objects in the current scene, so the world and loop must exist
        // before it. The finally block clears up even when a trial throws.
        try { return new SwingTrial(length, angle).Measure(loop.Frame, FrameTime, Periods); }
        finally
        {
            SceneGraph.Reset();
            PhysicsWorld.Reset();
        }
    }
}
