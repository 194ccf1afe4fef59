using System.Numerics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>Between the engine's System.Numerics types and the physics library's own.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The 3x3 part of a row-vector matrix as the library's column-vector matrix.</summary>
    public static JMatrix LinearPart(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    public static bool IsIdentity(in JMatrix m, float tolerance = 1e-5f) =>
        MathF.Abs(m.M11 - 1f) < tolerance && MathF.Abs(m.M22 - 1f) < tolerance && MathF.Abs(m.M33 - 1f) < tolerance
        && MathF.Abs(m.M12) < tolerance && MathF.Abs(m.M13) < tolerance && MathF.Abs(m.M21) < tolerance
        && MathF.Abs(m.M23) < tolerance && MathF.Abs(m.M31) < tolerance && MathF.Abs(m.M32) < tolerance;

    /// <summary>The scale of each local axis of a world matrix.</summary>
    public static Vector3 LossyScale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());
}
