using System.Numerics;
using Dustline.Content.Worlds.Courses;

namespace Dustline.Content.Replay;

/// <summary>
/// A 32-bit fingerprint of a track as laid (FNV-1a over its region, number, route, widths,
/// start, checkpoints and features): the same description always gives the same number, and a
/// moved waypoint, checkpoint or jump gives another, so a run knows the course it was driven on.
/// </summary>
public static class CourseFingerprint
{
    public static uint Of(TrackDescription track)
    {
        var h = new Fnv();
        h.Add((int)track.Region);
        h.Add(track.Number);
        h.Add(track.Loop ? 1 : 0);
        h.Add(track.HalfWidth);
        h.Add(track.Shoulder);
        h.Add(track.Smoothing);
        h.Add(track.StartAt);
        h.Add(track.Route.Length);
        foreach (var p in track.Route) h.Add(p);
        h.Add(track.Checkpoints.Length);
        foreach (float c in track.Checkpoints) h.Add(c);
        h.Add(track.Features.Length);
        foreach (var f in track.Features)
        {
            switch (f)
            {
                case Jump j: h.Add(1); h.Add(j.At); h.Add(j.Angle); h.Add(j.Length); h.Add(j.Table); h.Add(j.Landing); break;
                case IceStretch i: h.Add(2); h.Add(i.From); h.Add(i.To); break;
                case LooseStretch l: h.Add(3); h.Add(l.From); h.Add(l.To); break;
                case Boost b: h.Add(4); h.Add(b.At); break;
                case WallKick w: h.Add(5); h.Add(w.At); h.Add(w.LandAt); break;
                case Climb c: h.Add(6); h.Add(c.From); h.Add(c.To); break;
                case Kerbs k: h.Add(7); h.Add(k.From); h.Add(k.To); break;
                case Prop p: h.Add(8); h.Add(p.At); h.Add(p.Offset); h.Add((int)p.Kind); break;
                default: h.Add(f.GetType().Name.Length); break;
            }
        }
        return h.Value;
    }

    private struct Fnv
    {
        private uint value;
        private bool started;

        public readonly uint Value => started ? value : 2166136261u;

        public void Add(int v)
        {
            if (!started)
            {
                value = 2166136261u;
                started = true;
            }
            for (int i = 0; i < 4; i++)
            {
                value ^= (byte)(v >> (8 * i));
                value *= 16777619u;
            }
        }

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }
    }
}
