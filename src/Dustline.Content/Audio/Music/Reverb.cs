namespace Dustline.Content.Audio.Music;

/// <summary>
/// A stereo room (parallel damped combs into series all-passes, the classic Schroeder–Moorer
/// shape), run sample by sample as the music plays: its memory carries the tail of the loop's
/// end on into its start.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassTunings = { 556, 441, 341, 225 };
    private const int Spread = 23;

    private readonly Channel left;
    private readonly Channel right;

    public Reverb(float room = 0.84f, float damping = 0.25f)
    {
        left = new Channel(0, room, damping);
        right = new Channel(Spread, room, damping);
    }

    /// <summary>Adds the room's answer to <paramref name="n"/> samples of the sends to the outputs (the dry sound is the caller's).</summary>
    public void Process(float[] sendL, float[] sendR, float[] outL, float[] outR, int n)
    {
        for (int i = 0; i < n; i++)
        {
            float x = (sendL[i] + sendR[i]) * 0.015f;
            outL[i] += left.Process(x);
            outR[i] += right.Process(x);
        }
    }

    private sealed class Channel
    {
        private readonly float feedback;
        private readonly float damp;
        private readonly float[][] combs;
        private readonly int[] combIndex;
        private readonly float[] combStore;
        private readonly float[][] alls;
        private readonly int[] allIndex;

        public Channel(int spread, float feedback, float damp)
        {
            this.feedback = feedback;
            this.damp = damp;
            combs = CombTunings.Select(t => new float[t + spread]).ToArray();
            combIndex = new int[combs.Length];
            combStore = new float[combs.Length];
            alls = AllPassTunings.Select(t => new float[t + spread]).ToArray();
            allIndex = new int[alls.Length];
        }

        public float Process(float x)
        {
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
            return y;
        }
    }
}
