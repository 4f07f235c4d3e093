using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>A 3x3 matrix for inertia tensors and joint masses; rows R0..R2. Kept internal: gameplay never sees it.</summary>
internal struct Mat3
{
    public Vector3 R0, R1, R2;

    public Mat3(Vector3 r0, Vector3 r1, Vector3 r2)
    {
        R0 = r0;
        R1 = r1;
        R2 = r2;
    }

    public static Mat3 Zero => default;

    public static Mat3 Diagonal(Vector3 d) => new(new Vector3(d.X, 0, 0), new Vector3(0, d.Y, 0), new Vector3(0, 0, d.Z));

    public static Mat3 FromRotation(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Matrix4x4 is row-vector convention (v * M); the column-vector rotation matrix is its transpose.
        return new Mat3(new Vector3(m.M11, m.M21, m.M31), new Vector3(m.M12, m.M22, m.M32), new Vector3(m.M13, m.M23, m.M33));
    }

    public readonly Vector3 Mul(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    public readonly Mat3 Transposed() => new(new Vector3(R0.X, R1.X, R2.X), new Vector3(R0.Y, R1.Y, R2.Y), new Vector3(R0.Z, R1.Z, R2.Z));

    public static Mat3 operator *(Mat3 a, Mat3 b)
    {
        var bt = b.Transposed();
        return new Mat3(
            new Vector3(Vector3.Dot(a.R0, bt.R0), Vector3.Dot(a.R0, bt.R1), Vector3.Dot(a.R0, bt.R2)),
            new Vector3(Vector3.Dot(a.R1, bt.R0), Vector3.Dot(a.R1, bt.R1), Vector3.Dot(a.R1, bt.R2)),
            new Vector3(Vector3.Dot(a.R2, bt.R0), Vector3.Dot(a.R2, bt.R1), Vector3.Dot(a.R2, bt.R2)));
    }

    public static Mat3 operator +(Mat3 a, Mat3 b) => new(a.R0 + b.R0, a.R1 + b.R1, a.R2 + b.R2);
    public static Mat3 operator -(Mat3 a, Mat3 b) => new(a.R0 - b.R0, a.R1 - b.R1, a.R2 - b.R2);

    /// <summary>The cross-product matrix: Skew(a).Mul(b) == a x b.</summary>
    public static Mat3 Skew(Vector3 a) => new(new Vector3(0, -a.Z, a.Y), new Vector3(a.Z, 0, -a.X), new Vector3(-a.Y, a.X, 0));

    /// <summary>R * diag(d) * R^T: a body-space diagonal tensor expressed in world space.</summary>
    public static Mat3 RotateDiagonal(Quaternion rotation, Vector3 d)
    {
        var r = FromRotation(rotation);
        return r * Diagonal(d) * r.Transposed();
    }

    /// <summary>Zeroes the rows and columns of the axes whose mask component is 0 (frozen rotation axes).</summary>
    public readonly Mat3 Masked(Vector3 mask)
    {
        var m = new Mat3(R0 * mask, R1 * mask, R2 * mask);
        m.R0 *= mask.X;
        m.R1 *= mask.Y;
        m.R2 *= mask.Z;
        return m;
    }

    public readonly bool TryInvert(out Mat3 inverse)
    {
        var c0 = Vector3.Cross(R1, R2);
        float det = Vector3.Dot(R0, c0);
        if (MathF.Abs(det) < 1e-12f)
        {
            inverse = default;
            return false;
        }
        var c1 = Vector3.Cross(R2, R0);
        var c2 = Vector3.Cross(R0, R1);
        float inv = 1f / det;
        // The adjugate's columns are the cross products above.
        inverse = new Mat3(c0 * inv, c1 * inv, c2 * inv).Transposed();
        return true;
    }
}
