/*
 * Converts between a symmetric inertia tensor and its principal form, three moments plus a
 * rotation. Principal repeatedly calls Rotate to cancel off-diagonal entries while collecting the
 * same rotations in v, and Compose rebuilds the tensor from the result. Moments and axes
 * correspond by index and are not sorted by size.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Eigen-decomposition of symmetric 3×3 inertia tensors (cyclic Jacobi rotations).</summary>
internal static class InertiaMath
{
    /// <summary>Principal moments and the rotation whose columns are the principal axes, for a symmetric tensor in the upper 3×3 of <paramref name="m"/>.</summary>
    public static void Principal(Matrix4x4 m, out Vector3 moments, out Quaternion rotation)
    {
        Span<float> a = stackalloc float[9] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33 };
        Span<float> v = stackalloc float[9] { 1, 0, 0, 0, 1, 0, 0, 0, 1 };
        for (int sweep = 0; sweep < 32; sweep++)
        {
            // The sum of squared off-diagonal entries measures what is left to cancel. An already
            // diagonal tensor stops here at once with an identity rotation; the sweep cap ends the
            // loop if rounding keeps the sum above the threshold.
            float off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            if (off < 1e-18f) break;
            Rotate(a, v, 0, 1);
            Rotate(a, v, 0, 2);
            Rotate(a, v, 1, 2);
        }
        moments = new Vector3(a[0], a[4], a[8]);
        // Columns of v are the eigenvectors; keep a right-handed frame.
        var c0 = new Vector3(v[0], v[3], v[6]);
        var c1 = new Vector3(v[1], v[4], v[7]);
        var c2 = Vector3.Cross(c0, c1);
        // System.Numerics transforms row vectors, so placing the axes in rows gives a rotation
        // that turns X onto c0.
        var rm = new Matrix4x4(c0.X, c0.Y, c0.Z, 0, c1.X, c1.Y, c1.Z, 0, c2.X, c2.Y, c2.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rm));
    }

    static void Rotate(Span<float> a, Span<float> v, int p, int q)
    {
        float apq = a[p * 3 + q];
        // An entry this small is already cancelled, and dividing by it below would overflow or
        // give NaN.
        if (MathF.Abs(apq) < 1e-20f) return;
        float app = a[p * 3 + p], aqq = a[q * 3 + q];
        float theta = (aqq - app) / (2f * apq);
        float t = MathF.Sign(theta) / (MathF.Abs(theta) + MathF.Sqrt(theta * theta + 1f));
        // Sign(0) is 0, which would mean no rotation, yet equal diagonal entries need 45 degrees.
        // For diagonal 2, 2 and off-diagonal 1, t = 1 gives moments 1 and 3.
        if (theta == 0f) t = 1f;
        float c = 1f / MathF.Sqrt(t * t + 1f), s = t * c;
        for (int k = 0; k < 3; k++)
        {
            float akp = a[k * 3 + p], akq = a[k * 3 + q];
            a[k * 3 + p] = c * akp - s * akq;
            a[k * 3 + q] = s * akp + c * akq;
        }
        // The rows are turned after the columns and read their updated values; both passes are
        // needed to keep the tensor symmetric. The eigenvector matrix v takes only the column
        // pass.
        for (int k = 0; k < 3; k++)
        {
            float apk = a[p * 3 + k], aqk = a[q * 3 + k];
            a[p * 3 + k] = c * apk - s * aqk;
            a[q * 3 + k] = s * apk + c * aqk;
        }
        for (int k = 0; k < 3; k++)
        {
            float vkp = v[k * 3 + p], vkq = v[k * 3 + q];
            v[k * 3 + p] = c * vkp - s * vkq;
            v[k * 3 + q] = s * vkp + c * vkq;
        }
    }

    /// <summary>R·diag(moments)·Rᵀ as a symmetric tensor.</summary>
    public static Matrix4x4 Compose(Vector3 moments, Quaternion rotation)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        // System.Numerics rows are the rotated basis vectors; column-vector R has them as columns.
        var c0 = new Vector3(r.M11, r.M12, r.M13);
        var c1 = new Vector3(r.M21, r.M22, r.M23);
        var c2 = new Vector3(r.M31, r.M32, r.M33);
        Matrix4x4 m = default;
        // Each entry sums moment times the product of two axis components, so an identity rotation
        // returns the moments on the diagonal.
        m.M11 = moments.X * c0.X * c0.X + moments.Y * c1.X * c1.X + moments.Z * c2.X * c2.X;
        m.M12 = m.M21 = moments.X * c0.X * c0.Y + moments.Y * c1.X * c1.Y + moments.Z * c2.X * c2.Y;
        m.M13 = m.M31 = moments.X * c0.X * c0.Z + moments.Y * c1.X * c1.Z + moments.Z * c2.X * c2.Z;
        m.M22 = moments.X * c0.Y * c0.Y + moments.Y * c1.Y * c1.Y + moments.Z * c2.Y * c2.Y;
        m.M23 = m.M32 = moments.X * c0.Y * c0.Z + moments.Y * c1.Y * c1.Z + moments.Z * c2.Y * c2.Z;
        m.M33 = moments.X * c0.Z * c0.Z + moments.Y * c1.Z * c1.Z + moments.Z * c2.Z * c2.Z;
        // The unused corner is 1 because a zero last row would make the 4×4 matrix impossible to
        // invert.
        m.M44 = 1f;
        return m;
    }
}
