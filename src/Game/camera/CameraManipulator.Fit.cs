using System.Numerics;

namespace RuduVud.Scripts.Presentations;

public sealed partial class CameraManipulator
{
    /// <summary>
    /// Camera position, in the camera's own frame, that frames <paramref name="localPoints"/> (camera frame:
    /// x right, y up, z forward): centred on both extents and backed off until the tighter one fills the view.
    /// <paramref name="tanHalfVertical"/> and <paramref name="tanHalfHorizontal"/> are the view's half-angle tangents.
    /// </summary>
    internal static Vector3 FitInCameraFrame(List<Vector3> localPoints, float tanHalfVertical, float tanHalfHorizontal)
    {
        float e = tanHalfVertical, h = tanHalfHorizontal;
        // each point gives the plane of the view edge through it; the tightest planes bound the view
        float a = float.MaxValue, b = float.MinValue, c = float.MaxValue, d = float.MinValue;
        for (int i = 0; i < localPoints.Count; i++)
        {
            var p = localPoints[i];
            a = MathF.Min(a, p.Y + e * p.Z);
            b = MathF.Max(b, p.Y - e * p.Z);
            c = MathF.Min(c, p.X + h * p.Z);
            d = MathF.Max(d, p.X - h * p.Z);
        }
        float zy = (b - a) / (-2f * e);
        float zx = (d - c) / (-2f * h);
        return new Vector3(c - h * zx, a - e * zy, MathF.Min(zy, zx));
    }
}
