using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

/// <summary>
/// A small frames-per-second readout in the corner, toggled with F3. Its text lives in one UTF-8
/// buffer rewritten twice a second, so drawing it allocates nothing.
/// </summary>
internal sealed unsafe class FrameRateOverlay
{
    private readonly byte[] text = new byte[64];
    private double accumulated;
    private int frames;

    public bool Visible { get; set; }

    public void Update(float realDelta, int triangles)
    {
        accumulated += realDelta;
        frames++;
        if (accumulated < 0.5) return;
        double fps = frames / accumulated;
        accumulated = 0;
        frames = 0;
        Span<byte> span = text;
        int n = 0;
        fps.TryFormat(span, out int w, "F0", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        n += Encoding.ASCII.GetBytes(" fps  ", span[n..]);
        triangles.TryFormat(span[n..], out w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        n += Encoding.ASCII.GetBytes(" tris", span[n..]);
        span[n] = 0;
    }

    public void Draw()
    {
        if (!Visible) return;
        RL.DrawRectangle(6, 6, 190, 26, new Raylib_cs.Color(0, 0, 0, 140));
        fixed (byte* p = text) RL.DrawText((sbyte*)p, 12, 10, 18, Raylib_cs.Color.RayWhite);
    }
}
