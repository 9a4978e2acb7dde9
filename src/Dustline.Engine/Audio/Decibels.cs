namespace Dustline.Engine.Audio;

/// <summary>Level conversions. −80 dB and below is silence, as on a mixing desk.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float Max = 20f;

    /// <summary>Linear gain of a level in dB: 0 dB is 1, −6 dB about 0.5, −80 dB or less exactly 0.</summary>
    public static float ToGain(float db) => db <= Silence ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Level in dB of a linear gain; 0 and below read as −80.</summary>
    public static float FromGain(float gain) => gain <= 0.0001f ? Silence : MathF.Max(Silence, 20f * MathF.Log10(gain));
}
