using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// The speed of a run over the distance along its course, drawn as a line into a texture, with a
/// second run's line behind it to compare: where one is faster the lines part. Drawn once when
/// the runs are chosen; the replay only moves a marker over it.
/// </summary>
public sealed class SpeedTrace
{
    private const float LineWidth = 2.2f;
    private readonly Texture texture;

    public SpeedTrace(Texture texture) => this.texture = texture;

    public Texture Texture => texture;

    /// <summary>The distance at the right edge, metres.</summary>
    public float MaxDistance { get; private set; } = 1f;

    /// <summary>The speed at the top edge, m/s.</summary>
    public float MaxSpeed { get; private set; } = 1f;

    /// <summary>Across the picture, 0 … 1, of a distance.</summary>
    public float XOf(float distance) => Math.Clamp(distance / MaxDistance, 0f, 1f);

    /// <summary>Up the picture, 0 … 1, of a speed.</summary>
    public float YOf(float speed) => Math.Clamp(speed / MaxSpeed, 0f, 1f);

    /// <summary>Draws <paramref name="main"/> over <paramref name="other"/> (if any) on faint rules every 10 m/s.</summary>
    public void Draw(RunTimeline main, Color mainColor, RunTimeline? other, Color otherColor, Color rules)
    {
        MaxDistance = MathF.Max(1f, MathF.Max(Furthest(main), other is null ? 0f : Furthest(other)));
        float top = MathF.Max(Fastest(main), other is null ? 0f : Fastest(other));
        // Up to a round number, with some room over the fastest.
        MaxSpeed = MathF.Max(10f, MathF.Ceiling(top * 1.1f / 10f) * 10f);
        Array.Clear(texture.Pixels);
        for (float v = 10f; v < MaxSpeed; v += 10f)
        {
            int y = Row(v);
            for (int x = 0; x < texture.Width; x++) Blend(x, y, rules, 1f);
        }
        if (other != null) Line(other, otherColor);
        Line(main, mainColor);
        texture.MarkChanged();
    }

    private void Line(RunTimeline run, Color color)
    {
        // About a point a pixel: more would only draw over itself.
        int n = run.StepCount;
        float perPixel = MaxDistance / texture.Width;
        Vector2? last = null;
        float lastDistance = float.NegativeInfinity;
        for (int k = 0; k <= n; k++)
        {
            float d = run.DistanceAt(k);
            if (k < n && d - lastDistance < perPixel) continue;
            lastDistance = d;
            var p = new Vector2(XOf(d) * (texture.Width - 1), (1f - YOf(run.SpeedAt(k))) * (texture.Height - 1));
            if (last is { } a) Segment(a, p, color);
            last = p;
        }
    }

    private void Segment(Vector2 a, Vector2 b, Color color)
    {
        float r = LineWidth * 0.5f;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1f));
        int x1 = Math.Min(texture.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1f));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1f));
        int y1 = Math.Min(texture.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1f));
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x, y);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float dist = Vector2.Distance(p, a + ab * t);
                float cover = Math.Clamp(r + 0.5f - dist, 0f, 1f);
                if (cover > 0f) Blend(x, y, color, cover);
            }
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        var px = texture.Pixels;
        int i = (y * texture.Width + x) * 4;
        float a = c.A * cover;
        float have = px[i + 3] / 255f;
        // The stronger stroke wins a pixel, so crossing lines keep their own colours.
        if (a <= have) return;
        px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f);
        px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f);
        px[i + 3] = (byte)(a * 255f + 0.5f);
    }

    private int Row(float speed) => Math.Clamp((int)MathF.Round((1f - YOf(speed)) * (texture.Height - 1)), 0, texture.Height - 1);

    private static float Furthest(RunTimeline run)
    {
        float m = 0f;
        for (int k = 0; k <= run.StepCount; k++) m = MathF.Max(m, run.DistanceAt(k));
        return m;
    }

    private static float Fastest(RunTimeline run)
    {
        float m = 0f;
        for (int k = 0; k <= run.StepCount; k++) m = MathF.Max(m, run.SpeedAt(k));
        return m;
    }
}
