namespace Dustline.Engine.Tests.Math;

public class InterpolationHelperTests
{
    // The camera's and the drive model's helpers used to disagree on NaN (one passed it on, one read
    // it as 0); a NaN factor from a zero-length vector or a 0/0 ratio must leave a blend where it starts.
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Clamp01_KeepsZeroToOne_AndReadsNaNAsZero(float t, float expected)
    {
        Assert.Equal(expected, Interpolation.Clamp01(t));
        Assert.Equal(10f + 20f * expected, Interpolation.Lerp(10f, 30f, t));
        Assert.Equal(new System.Numerics.Vector3(10f + 20f * expected), Interpolation.Lerp(new System.Numerics.Vector3(10f), new System.Numerics.Vector3(30f), t));
    }

    [Theory]
    [InlineData(0f, 10f, 2.5f, 0.25f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(0f, 10f, float.NaN, 0f)]
    [InlineData(0f, 10f, 99f, 1f)]
    public void InverseLerp_IsClampedAndFiniteEvenWhenTheEndsMeet(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Interpolation.InverseLerp(a, b, value));
}
