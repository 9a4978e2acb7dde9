using System.Numerics;
using Dustline.Engine.Rendering;

namespace Dustline.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A run of textured, coloured triangles (three vertices each).</summary>
    Triangles,
    /// <summary>A run of glyphs the backend rasterises at the size they appear on screen.</summary>
    Text,
}

/// <summary>A corner of a UI triangle: screen pixels (origin top-left, y down), texture coordinates, colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>
/// One draw of the UI: triangles with a texture (null draws plain colour), or glyphs from a laid-out
/// text placed by <see cref="Transform"/> (layout space, y down, to screen pixels).
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Texture? Texture;
    /// <summary>First vertex (triangles) or glyph (text).</summary>
    public int Start;
    public int Count;
    public TextGlyph[]? Glyphs;
    public Font? Font;
    public Matrix3x2 Transform;
    /// <summary>Multiplies each glyph's colour.</summary>
    public Color Tint;
    /// <summary>Draw every glyph in <see cref="Tint"/> (shadows and outlines), keeping only the glyphs' opacity.</summary>
    public bool OverrideColor;
}

/// <summary>
/// What the UI draws this frame, in order, for the backend to put on screen. Built anew each
/// frame into reused buffers.
/// </summary>
public sealed class UIDrawList
{
    private UIVertex[] vertices = new UIVertex[1024];
    private UIDrawCommand[] commands = new UIDrawCommand[128];

    public int VertexCount { get; private set; }
    public int CommandCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, CommandCount);

    public void Clear()
    {
        // Drop last frame's references to textures and glyph buffers.
        Array.Clear(commands, 0, CommandCount);
        VertexCount = 0;
        CommandCount = 0;
    }

    /// <summary>A quad from four screen corners (in order round the quad) and their texture coordinates.</summary>
    public void AddQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        if (color.A <= 0f) return;
        Reserve(texture, 6);
        Put(p0, uv0, color);
        Put(p1, uv1, color);
        Put(p2, uv2, color);
        Put(p0, uv0, color);
        Put(p2, uv2, color);
        Put(p3, uv3, color);
    }

    /// <summary>A local rectangle (y up) placed by <paramref name="toScreen"/>, with a texture region (v down).</summary>
    public void AddRect(Texture? texture, in Matrix3x2 toScreen, Rect local, Rect uv, Color color)
    {
        var bl = Vector2.Transform(new Vector2(local.X, local.Y), toScreen);
        var tl = Vector2.Transform(new Vector2(local.X, local.YMax), toScreen);
        var tr = Vector2.Transform(new Vector2(local.XMax, local.YMax), toScreen);
        var br = Vector2.Transform(new Vector2(local.XMax, local.Y), toScreen);
        AddQuad(texture, bl, tl, tr, br,
            new Vector2(uv.X, uv.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), color);
    }

    public void AddTriangle(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color color)
    {
        if (color.A <= 0f) return;
        Reserve(texture, 3);
        Put(p0, uv0, color);
        Put(p1, uv1, color);
        Put(p2, uv2, color);
    }

    public void AddText(TextGlyph[] glyphs, int start, int count, Font font, in Matrix3x2 transform, Color tint, bool overrideColor = false)
    {
        if (count <= 0 || tint.A <= 0f) return;
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[CommandCount++] = new UIDrawCommand
        {
            Kind = UIDrawKind.Text, Glyphs = glyphs, Start = start, Count = count, Font = font,
            Transform = transform, Tint = tint, OverrideColor = overrideColor,
        };
    }

    private void Reserve(Texture? texture, int n)
    {
        if (VertexCount + n > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + n));
        if (CommandCount > 0)
        {
            ref var last = ref commands[CommandCount - 1];
            if (last.Kind == UIDrawKind.Triangles && last.Texture == texture)
            {
                last.Count += n;
                return;
            }
        }
        if (CommandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[CommandCount++] = new UIDrawCommand { Kind = UIDrawKind.Triangles, Texture = texture, Start = VertexCount, Count = n };
    }

    private void Put(Vector2 p, Vector2 uv, Color c) => vertices[VertexCount++] = new UIVertex { Position = p, Uv = uv, Color = c };
}

/// <summary>Where and how one element draws: its local space (y up) to screen pixels (y down), and its opacity.</summary>
internal readonly struct UIDrawContext
{
    public UIDrawContext(Matrix3x2 toScreen, float alpha)
    {
        ToScreen = toScreen;
        Alpha = alpha;
    }

    public Matrix3x2 ToScreen { get; }
    public float Alpha { get; }

    public UIDrawContext Offset(System.Numerics.Vector2 local) => new(Matrix3x2.CreateTranslation(local) * ToScreen, Alpha);
}
