/*
 * Checks DampedApproach.Step by pinning one step to worked numbers, repeating steps with the rate
 * carried from call to call through the ref argument, and trying a rate that is too high and a
 * smoothing time of zero.
 */
using Dustline.Game.Cameras;

namespace Dustline.Game.Tests.Cameras;

public class DampedApproachTests
{
    [Fact]
    public void Step_FirstStepFromRest_MatchesTheCriticallyDampedFormula()
    {
        // ω = 10, x = 0.2, e = 1 / (1 + 0.2 + 0.0192 + 0.00188).
        float rate = 0f;
        float value = DampedApproach.Step(0f, 1f, ref rate, 0.2f, 0.02f);

        // Here e is about 0.81895, so the value lands near 0.01726 and the rate near 1.6379.
        float e = 1f / 1.22108f;
        Assert.Equal(1f - 1.2f * e, value, 5);
        Assert.Equal(2f * e, rate, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, -3f)]
    public void Step_Repeated_ApproachesMonotonicallyAndNeverPassesTheTarget(float start, float target)
    {
        float rate = 0f, value = start;
        // Multiplying by the sign lets the same two checks serve both directions: from 5 to -3 it
        // is -1, so a falling value still gives a positive product.
        float sign = MathF.Sign(target - start);
        float halfway = float.NaN;
        for (int i = 1; i <= 100; i++)
        {
            float next = DampedApproach.Step(value, target, ref rate, 0.2f, 0.02f);
            Assert.True((next - value) * sign >= 0f, $"moved away at step {i}");
            Assert.True((target - next) * sign >= 0f, $"passed the target at step {i}");
            if (float.IsNaN(halfway) && MathF.Abs(next - start) >= MathF.Abs(target - start) / 2f) halfway = i * 0.02f;
            value = next;
        }
        Assert.Equal(target, value, 3);
        // Critically damped with a smoothing time of 0.2 s: halfway after a bit over a quarter of it.
        Assert.InRange(halfway, 0.04f, 0.2f);
    }

    [Fact]
    public void Step_ThatWouldOvershoot_LandsOnTheTargetAndStops()
    {
        // At 100 per second a step of 0.02 s could cover 2 units, far beyond the 0.01 that is
        // left.
        float rate = 100f;
        float value = DampedApproach.Step(0.99f, 1f, ref rate, 0.2f, 0.02f);

        Assert.Equal(1f, value);
        Assert.Equal(0f, rate);
    }

    [Fact]
    public void Step_WithZeroSmoothingTime_ArrivesAtOnceWithoutBlowingUp()
    {
        float rate = 0f;
        float value = DampedApproach.Step(0f, 1f, ref rate, 0f, 0.02f);

        Assert.Equal(1f, value, 3);
        Assert.True(float.IsFinite(rate));
    }
}
