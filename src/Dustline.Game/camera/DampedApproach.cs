namespace Dustline.Game.Cameras;

/// <summary>
/// Critically damped smoothing of a value toward a target: it arrives in about the smoothing time
/// without overshooting. The caller keeps the rate between calls.
/// </summary>
public static class DampedApproach
{
    /// <summary>One step of <paramref name="dt"/> seconds from <paramref name="current"/> toward <paramref name="target"/>.</summary>
    public static float Step(float current, float target, ref float rate, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float c = current - target;
        float tmp = (rate + omega * c) * dt;
        rate = (rate - omega * tmp) * e;
        float result = target + (c + tmp) * e;
        // Landing past the target would be an overshoot: stop on it instead.
        if (target - current > 0f == result > target)
        {
            result = target;
            rate = 0f;
        }
        return result;
    }
}
