using System.Numerics;
using System.Runtime.CompilerServices;
using Dustline.Engine.UI;

namespace Dustline.Backend.Raylib;

/// <summary>A rectangle of window pixels, origin top-left, y down; empty when either side is not positive.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public bool Intersects(in PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public PixelRect Union(in PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    public PixelRect Intersect(in PixelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        return new PixelRect(x, y, Math.Min(Right, o.Right) - x, Math.Min(Bottom, o.Bottom) - y);
    }
}

/// <summary>
/// What one frame's UI draws, piece by piece (each quad of a run of triangles, each text): a
/// fingerprint of each piece's content and the window pixels it can touch, so two frames can tell
/// which parts of the picture changed and the unchanged UI can be kept in a texture instead of
/// painted again. Neighbouring panels with one texture come as one command, so pieces are finer.
/// </summary>
public sealed class UiFrame
{
    // Vertices a piece of a triangle run holds: one quad.
    private const int PieceVertices = 6;

    private ulong[] hashes = new ulong[128];
    private PixelRect[] boxes = new PixelRect[128];
    private float[] costs = new float[128];
    private PixelRect[] commandBoxes = new PixelRect[64];

    /// <summary>Pieces read.</summary>
    public int Count { get; private set; }

    /// <summary>Commands read, both lists together.</summary>
    public int Commands { get; private set; }

    /// <summary>The window pixels a command (counted over both lists) can touch.</summary>
    public PixelRect CommandBox(int command) => commandBoxes[command];
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Pixels painted, layers counted over one another, glyphs weighted for their small triangles.</summary>
    public float Cost { get; private set; }

    public ulong Hash(int i) => hashes[i];
    public PixelRect Box(int i) => boxes[i];
    public float CommandCost(int i) => costs[i];

    /// <summary>Reads the lists in the order they are painted; <paramref name="salt"/> stands for what else moves glyphs (the atlas starting over).</summary>
    public void Read(UIDrawList first, UIDrawList second, int width, int height, int salt)
    {
        Count = 0;
        Commands = 0;
        Cost = 0f;
        Width = width;
        Height = height;
        Add(first, salt);
        Add(second, salt);
    }

    /// <summary>Takes another frame's reading (the frame a texture now holds).</summary>
    public void CopyFrom(UiFrame other)
    {
        Ensure(other.Count);
        EnsureCommands(other.Commands);
        Array.Copy(other.hashes, hashes, other.Count);
        Array.Copy(other.boxes, boxes, other.Count);
        Array.Copy(other.costs, costs, other.Count);
        Array.Copy(other.commandBoxes, commandBoxes, other.Commands);
        Count = other.Count;
        Commands = other.Commands;
        Cost = other.Cost;
        Width = other.Width;
        Height = other.Height;
    }

    public void Clear() => Count = Commands = 0;

    /// <summary>
    /// The parts of the window that differ between two readings, merged into at most
    /// <c>into.Length</c> rectangles; returns how many, or −1 when the frames do not line up
    /// command for command (a command came or went), which calls for painting everything.
    /// </summary>
    public static int Damage(UiFrame before, UiFrame now, Span<PixelRect> into)
    {
        if (before.Count != now.Count || before.Width != now.Width || before.Height != now.Height) return -1;
        int n = 0;
        for (int i = 0; i < now.Count; i++)
        {
            if (before.hashes[i] == now.hashes[i] && before.boxes[i] == now.boxes[i]) continue;
            n = AddRect(into, n, before.boxes[i]);
            n = AddRect(into, n, now.boxes[i]);
        }
        return n;
    }

    /// <summary>What repainting the given rectangles costs: each command's cost over the part of it inside them.</summary>
    public float CostWithin(ReadOnlySpan<PixelRect> rects)
    {
        float total = 0f;
        for (int i = 0; i < Count; i++)
        {
            var b = boxes[i];
            if (b.IsEmpty) continue;
            for (int r = 0; r < rects.Length; r++)
            {
                var inside = b.Intersect(rects[r]);
                if (!inside.IsEmpty) total += costs[i] * inside.Area / b.Area;
            }
        }
        for (int r = 0; r < rects.Length; r++) total += rects[r].Area * ClearCost;
        return total;
    }

    // A cleared pixel is cheap beside a painted one.
    private const float ClearCost = 0.25f;

    private static int AddRect(Span<PixelRect> into, int n, PixelRect r)
    {
        if (r.IsEmpty) return n;
        // Into a rectangle it overlaps or that it would not enlarge by much.
        for (int k = 0; k < n; k++)
        {
            var u = into[k].Union(r);
            if (into[k].Intersects(r) || u.Area <= (into[k].Area + r.Area) * 3 / 2)
            {
                into[k] = u;
                return Settle(into, n, k);
            }
        }
        if (n < into.Length)
        {
            into[n] = r;
            return n + 1;
        }
        // Out of room: fold the newcomer into the first.
        into[0] = into[0].Union(r);
        return Settle(into, n, 0);
    }

    // A grown rectangle may now overlap others: merge them into it.
    private static int Settle(Span<PixelRect> into, int n, int k)
    {
        for (int j = 0; j < n; j++)
        {
            if (j == k || !into[j].Intersects(into[k])) continue;
            into[k] = into[k].Union(into[j]);
            into[j] = into[n - 1];
            n--;
            if (k == n) k = j;
            j = -1;
        }
        return n;
    }

    private void Add(UIDrawList list, int salt)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        EnsureCommands(Commands + commands.Length);
        var window = new PixelRect(0, 0, Width, Height);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            PixelRect all = default;
            if (c.Kind == UIDrawKind.Triangles)
            {
                ulong texture = Mix(Mix(0x9E3779B97F4A7C15UL, c.Texture is null ? 0u : (uint)RuntimeHelpers.GetHashCode(c.Texture)), (uint)(c.Texture?.Version ?? 0));
                for (int from = c.Start; from < c.Start + c.Count; from += PieceVertices)
                {
                    int to = Math.Min(from + PieceVertices, c.Start + c.Count);
                    ulong h = texture;
                    float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                    for (int v = from; v < to; v++)
                    {
                        ref readonly var p = ref vertices[v];
                        h = Mix(h, p.Position);
                        h = Mix(h, p.Uv);
                        h = Mix(h, p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                        minX = MathF.Min(minX, p.Position.X); maxX = MathF.Max(maxX, p.Position.X);
                        minY = MathF.Min(minY, p.Position.Y); maxY = MathF.Max(maxY, p.Position.Y);
                    }
                    float cost = 0f;
                    for (int v = from; v + 2 < to; v += 3)
                    {
                        var a = vertices[v].Position;
                        var ab = vertices[v + 1].Position - a;
                        var ac = vertices[v + 2].Position - a;
                        cost += MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) * 0.5f;
                    }
                    all = all.Union(Put(h, minX, minY, maxX, maxY, cost, window));
                }
            }
            else
            {
                ulong h = Mix(Mix(0x2545F4914F6CDD1DUL, (uint)(c.Font?.Id ?? -1)), (uint)salt);
                h = Mix(h, c.Transform.M11, c.Transform.M12, c.Transform.M21, c.Transform.M22);
                h = Mix(h, new Vector2(c.Transform.M31, c.Transform.M32));
                h = Mix(h, c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
                h = Mix(h, c.OverrideColor ? 1u : 0u);
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                float cost = 0f;
                float scale = MathF.Sqrt(MathF.Abs(c.Transform.M11 * c.Transform.M22 - c.Transform.M12 * c.Transform.M21));
                var glyphs = c.Glyphs!;
                for (int g = c.Start; g < c.Start + c.Count; g++)
                {
                    ref readonly var q = ref glyphs[g];
                    h = Mix(h, (uint)q.Codepoint);
                    h = Mix(h, q.Position);
                    h = Mix(h, q.Size, q.Color.R, q.Color.G, q.Color.B);
                    h = Mix(h, q.Color.A, (float)q.Flags, 0f, 0f);
                    // A generous box round the glyph: ascent above the pen, descent, bold and slant beside.
                    float s = q.Size;
                    for (int k = 0; k < 4; k++)
                    {
                        var corner = q.Position + new Vector2((k & 1) == 0 ? -s : 2f * s, k < 2 ? -1.5f * s : 0.8f * s);
                        var p = Vector2.Transform(corner, c.Transform);
                        minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                        minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                    }
                    float px = s * scale;
                    // Glyphs are many small triangles: each costs more than its pixels.
                    cost += px * px * 1.2f * ((q.Flags & GlyphFlags.Bold) != 0 ? 2f : 1f);
                }
                all = Put(h, minX, minY, maxX, maxY, cost, window);
            }
            commandBoxes[Commands++] = all;
        }
    }

    private PixelRect Put(ulong hash, float minX, float minY, float maxX, float maxY, float cost, in PixelRect window)
    {
        Ensure(Count + 1);
        var box = minX > maxX ? default : new PixelRect((int)MathF.Floor(minX) - 1, (int)MathF.Floor(minY) - 1,
            (int)MathF.Ceiling(maxX) - (int)MathF.Floor(minX) + 2, (int)MathF.Ceiling(maxY) - (int)MathF.Floor(minY) + 2).Intersect(window);
        if (box.IsEmpty) box = default;
        hashes[Count] = hash;
        boxes[Count] = box;
        costs[Count] = cost;
        Cost += cost;
        Count++;
        return box;
    }

    private void EnsureCommands(int n)
    {
        if (n > commandBoxes.Length) Array.Resize(ref commandBoxes, Math.Max(n, commandBoxes.Length * 2));
    }

    private void Ensure(int n)
    {
        if (n <= hashes.Length) return;
        int size = Math.Max(n, hashes.Length * 2);
        Array.Resize(ref hashes, size);
        Array.Resize(ref boxes, size);
        Array.Resize(ref costs, size);
    }

    private static ulong Mix(ulong h, uint v)
    {
        h ^= v;
        h *= 0xFF51AFD7ED558CCDUL;
        return h ^ (h >> 29);
    }

    private static ulong Mix(ulong h, Vector2 v) => Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y));

    private static ulong Mix(ulong h, float a, float b, float c, float d) =>
        Mix(Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(a)), BitConverter.SingleToUInt32Bits(b)), BitConverter.SingleToUInt32Bits(c)), BitConverter.SingleToUInt32Bits(d));
}
