/*
 * Fixes the angle conventions of EulerMath and the way Transform combines poses through parents.
 * Angles are in degrees, and the tests check them by turning unit vectors and by rebuilding
 * rotations, so a change of sign or axis order shows up here.
 */
using System.Numerics;

namespace Dustline.Engine.Tests.Math;

public class EulerTests
{
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 359f, 1f)]
    [InlineData(80f, 200f, 300f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(275f, 45f, 90f)]
    public void ToEuler_RoundTrips_WithAnglesIn0To360(float x, float y, float z)
    {
        // The x values stay within 90° of level (275 is the same as -85). A pitch beyond vertical
        // can also be written as another set of three angles, so it need not come back as given.
        var q = EulerMath.FromEuler(x, y, z);
        var e = EulerMath.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        var back = EulerMath.FromEuler(e);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // near -1; hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e} does not rebuild the rotation");
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Convention_PositiveXPitchesNoseDown_NegativeZRollsRight_YIsHeading()
    {
        // Forward is +Z and up is +Y, so a dipping nose has negative Y and a roll to the right
        // leans the up vector towards +X.
        var nose = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(30, 0, 0));
        Assert.True(nose.Y < 0);
        var up = Vector3.Transform(Vector3.UnitY, EulerMath.FromEuler(0, 0, -30));
        Assert.True(up.X > 0);
        var heading = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, 90, 0));
        Assert.Equal(1f, heading.X, 4);
        Assert.Equal(90f, EulerMath.Heading(EulerMath.FromEuler(0, 90, 0)), 3);
    }

    [Fact]
    public void Transform_WorldPoseComposesThroughParents()
    {
        var engine = new GameEngine();
        var parent = engine.CreateObject("P");
        parent.Transform.SetPositionAndRotation(new Vector3(5, 0, 0), EulerMath.FromEuler(0, 90, 0));
        var child = engine.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        // A 90° heading turns the child's local +z into world +x, so its offset of 2 is added to
        // the parent's 5.
        Assert.Equal(7f, child.Transform.Position.X, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(child.Transform.Position), new Vector3Comparer());

        // Taking the parent away must leave the world position as it was, so the local one has to
        // be worked out anew.
        child.Transform.SetParent(null);
        Assert.Equal(7f, child.Transform.Position.X, 4);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that are nearly equal may differ in every bit pattern, so a constant hash keeps
        /// them from being told apart before Equals is asked.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
