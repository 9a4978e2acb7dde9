/*
 * Stateless helpers that copy vectors and quaternions component by component between
 * System.Numerics and Jitter2, and do small matrix and body arithmetic on the results. The body
 * methods only read a body's state, and InverseEffectiveMass passes its lever-arm cross product
 * through the symmetric Mul.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics.Internal;

/// <summary>Conversions between System.Numerics and Jitter2 types, and the small body maths the wheels need.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Treats v as a column, each result component being a row of m dotted with v;
    /// Vector3.Transform uses the opposite, row-vector convention.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Mul(in JMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M21 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M31 * v.X + m.M32 * v.Y + m.M33 * v.Z);

    /// <summary>
    /// M12, M13 and M23 are each read twice, as the entries below the diagonal mirror them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);

    /// <summary>Velocity of a world point moving with a body.</summary>
    public static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), point - body.Position.ToV());

    /// <summary>Inverse of the mass a body shows to an impulse along <paramref name="dir"/> at <paramref name="point"/>; 0 for bodies that do not move.</summary>
    public static float InverseEffectiveMass(JBody? body, Vector3 point, Vector3 dir)
    {
        // Returning here also keeps the division by mass to dynamic bodies.
        if (body is null || body.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return 0f;
        var r = point - body.Position.ToV();
        var a = Vector3.Cross(r, dir);
        var w = Mul(body.Data.InverseInertiaWorld, a);
        // Grows with the square of dir's length, so pass a unit vector. With mass 2, r = (1,0,0),
        // dir = (0,1,0) and a world inverse inertia of 3 about Z alone, a = (0,0,1) and the result
        // is 0.5 + 3 = 3.5.
        return 1f / body.Mass + Vector3.Dot(a, w);
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        // NaN fails the first comparison, and components near 1e20 overflow the length to
        // infinity; both give the fallback, returned without being normalized.
        return l > 1e-9f && float.IsFinite(l) ? v / l : fallback;
    }
}
