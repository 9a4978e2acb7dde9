namespace Dustline.Content.Audio.Music;

/// <summary>
/// A stereo room (parallel damped combs into series all-passes, the classic Schroeder–Moorer
/// shape). Runs over a loop twice so the tail of its end rings into its start.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassTunings = { 556, 441, 341, 225 };
    private const int Spread = 23;

    private readonly float feedback;
    private readonly float damp;

    public Reverb(float room = 0.84f, float damping = 0.25f)
    {
        feedback = room;
        damp = damping;
    }

    /// <summary>The wet signal of a stereo loop (the dry input is left to the caller).</summary>
    public (float[] Left, float[] Right) Process(float[] left, float[] right)
    {
        var outL = Channel(left, right, 0);
        var outR = Channel(left, right, Spread);
        return (outL, outR);
    }

    private float[] Channel(float[] left, float[] right, int spread)
    {
        int n = left.Length;
        var wet = new float[n];
        var combs = CombTunings.Select(t => new float[t + spread]).ToArray();
        var combIndex = new int[combs.Length];
        var combStore = new float[combs.Length];
        var alls = AllPassTunings.Select(t => new float[t + spread]).ToArray();
        var allIndex = new int[alls.Length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = (left[i] + right[i]) * 0.015f;
                float y = 0f;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combs[c];
                    int j = combIndex[c];
                    float o = buf[j];
                    combStore[c] = o * (1f - damp) + combStore[c] * damp;
                    buf[j] = x + combStore[c] * feedback;
                    combIndex[c] = j + 1 == buf.Length ? 0 : j + 1;
                    y += o;
                }
                for (int a = 0; a < alls.Length; a++)
                {
                    var buf = alls[a];
                    int j = allIndex[a];
                    float b = buf[j];
                    buf[j] = y + b * 0.5f;
                    allIndex[a] = j + 1 == buf.Length ? 0 : j + 1;
                    y = b - y;
                }
                if (pass == 1) wet[i] = y;
            }
        }
        return wet;
    }
}
