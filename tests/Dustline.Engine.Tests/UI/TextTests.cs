using System.Numerics;
using Dustline.Engine.UI;
using static Dustline.Engine.Tests.UI.UIFixtures;

namespace Dustline.Engine.Tests.UI;

public class TextTests
{
    private static Text AddText(GameEngine engine, Canvas canvas, string content, Vector2 box, int size = 20, Action<Text>? setup = null)
    {
        var rt = Place(canvas.Transform, "Text", new Vector2(0f, 0f), Vector2.Zero, box, Vector2.Zero);
        var t = rt.Object.AddComponent(new Text { Content = content, FontSize = size });
        setup?.Invoke(t);
        engine.RunFrame(Frame);
        return t;
    }

    public static TheoryData<string, float> RichWidths => new()
    {
        // The half-width font: a character is half its size wide. Tags take no room.
        { "abcd", 40f },
        { "<color=#FF0000FF>ab</color>cd", 40f },
        { "<color=red>ab</color>cd", 40f },
        { "ab<size=40>cd</size>", 20f + 40f },
        { "<b>ab</b><i>cd</i>", 40f },
        // Not a tag: shown as written.
        { "a<q>b", 50f },
        { "</color>ab", 100f },
        { "<color=#12>ab</color>", 210f },
    };

    [Theory]
    [MemberData(nameof(RichWidths))]
    public void RichText_TagsTakeNoRoom_SizesScaleTheirCharacters_OtherAnglesShow(string content, float width)
    {
        var (engine, canvas, _) = NewCanvas();
        var t = AddText(engine, canvas, content, new Vector2(1000f, 100f), setup: x => x.HorizontalOverflow = HorizontalWrapMode.Overflow);
        Assert.Equal(width, t.TextSize.X, 3);
        Assert.Equal(width, t.PreferredWidth, 3);
    }

    [Fact]
    public void RichText_ColoursItsRun_AndTheTextColourTheRest()
    {
        var (engine, canvas, _) = NewCanvas();
        var t = AddText(engine, canvas, "a<color=#00FF0080>b</color>c", new Vector2(400f, 40f), setup: x => x.Color = new Color(0f, 0f, 1f));
        var cmd = engine.UI.DrawList.Commands[0];
        var glyphs = cmd.Glyphs!;
        Assert.Equal(3, cmd.Count);
        Assert.Equal(new Color(0f, 0f, 1f), glyphs[0].Color);
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), glyphs[1].Color);
        Assert.Equal(new Color(0f, 0f, 1f), glyphs[2].Color);
        _ = t;
    }

    [Fact]
    public void Characters_ReportCursorPositionsAndWidths_WithoutTags()
    {
        var (engine, canvas, _) = NewCanvas();
        // Two lines: "ab" and "c", at size 20 (line height 20), rectangle 200 × 100 with its pivot bottom-left.
        var t = AddText(engine, canvas, "a<size=40>b</size>\nc", new Vector2(200f, 100f));
        Assert.Equal(4, t.CharacterCount); // a, b, the line break, c

        Assert.Equal(new TextCharacter(new Vector2(0f, 100f), 10f), t.GetCharacter(0));
        Assert.Equal(new TextCharacter(new Vector2(10f, 100f), 20f), t.GetCharacter(1));
        // The first line is as tall as its biggest character (40), the second starts below it.
        Assert.Equal(new Vector2(0f, 60f), t.GetCharacter(3).CursorPosition);
    }

    public static TheoryData<string, float, string[]> Wraps => new()
    {
        { "aaa bbb ccc", 70f, new[] { "aaa bbb", "ccc" } },
        // A no-break space keeps its words together.
        { "aaa\u00a0bbb ccc", 70f, new[] { "aaa\u00a0bbb", "ccc" } },
        { "aaa\u00a0bbb\u00a0ccc", 70f, new[] { "aaa\u00a0bbb", "\u00a0ccc" } },
        // Chinese breaks between any two characters.
        { "中文字中文字", 30f, new[] { "中文字", "中文字" } },
        // A word longer than the line breaks inside it.
        { "abcdefghij", 40f, new[] { "abcd", "efgh", "ij" } },
        { "ab\n\ncd", 400f, new[] { "ab", "", "cd" } },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Wrapping_BreaksAtSpacesAndBetweenChineseCharacters_NeverAtNoBreakSpaces(string content, float width, string[] lines)
    {
        var (engine, canvas, _) = NewCanvas();
        // Size 20: ten units a character.
        var t = AddText(engine, canvas, content, new Vector2(width, 400f));
        Assert.Equal(lines, LinesOf(t, content.Replace("\n", "")));
    }

    private static string[] LinesOf(Text t, string visible)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        float top = float.NaN;
        int vi = 0;
        for (int i = 0; i < t.CharacterCount; i++)
        {
            var c = t.GetCharacter(i);
            if (!float.IsNaN(top) && c.CursorPosition.Y != top)
            {
                lines.Add(line.ToString().TrimEnd(' '));
                line.Clear();
            }
            top = c.CursorPosition.Y;
            // Line breaks are characters of width 0 that end a line.
            if (c.Width == 0f && i + 1 < t.CharacterCount) continue;
            if (vi < visible.Length) line.Append(visible[vi++]);
        }
        lines.Add(line.ToString().TrimEnd(' '));
        return lines.ToArray();
    }

    public static TheoryData<string, float, float, int, int, int> Fits => new()
    {
        // content, box width, box height, min, max, chosen size (10 characters, half-width font)
        { "abcdefghij", 200f, 100f, 10, 40, 40 },
        { "abcdefghij", 150f, 100f, 10, 40, 30 },
        { "abcdefghij", 149f, 100f, 10, 40, 29 },
        // Wrapping, height decides: "aaaa bbbb" in 100 wide fits on one line at 22, two lines of 25 at 25.
        { "aaaa bbbb", 100f, 50f, 10, 60, 25 },
        // Nothing fits: the minimum.
        { "abcdefghij", 10f, 5f, 12, 40, 12 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void BestFit_ChoosesTheLargestWholeSizeThatFits(string content, float w, float h, int min, int max, int expected)
    {
        var (engine, canvas, _) = NewCanvas();
        var t = AddText(engine, canvas, content, new Vector2(w, h), size: 14, setup: x =>
        {
            x.BestFit = true;
            x.MinSize = min;
            x.MaxSize = max;
            if (content.Contains(' ')) return;
            x.HorizontalOverflow = HorizontalWrapMode.Overflow;
        });
        Assert.Equal(expected, t.DrawnFontSize);
        Assert.Equal(14, t.FontSize);
    }

    [Fact]
    public void BestFit_WithoutAMaximum_GrowsNoLargerThanTheFontSize()
    {
        var (engine, canvas, _) = NewCanvas();
        var t = AddText(engine, canvas, "ab", new Vector2(500f, 500f), size: 66, setup: x => x.BestFit = true);
        Assert.Equal(66, t.DrawnFontSize);
    }

    public static TheoryData<int, int, float, float, int, float> Floors => new()
    {
        // Window, the readable floor (pixels, down to a canvas scale), the text's size, the size its letters appear at (pixels).
        { 800, 600, 14f, 0.625f, 10, 14f },
        { 800, 600, 14f, 0.625f, 30, 30f * 0.625f },
        { 1280, 720, 14f, 0.625f, 10, 14f },
        { 1920, 1080, 14f, 0.625f, 10, 15f },
        // Below the smallest scale the floor holds at, it shrinks with the canvas.
        { 640, 480, 14f, 0.625f, 10, 14f * 0.5f / 0.625f },
        { 640, 480, 14f, 0f, 10, 14f },
        // No floor: the text's own size.
        { 800, 600, 0f, 0.625f, 10, 10f * 0.625f },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void ReadableFloor_RaisesSmallTextToItsSizeOnScreen_AndLeavesLargerTextAlone(int width, int height, float pixels, float downTo, int size, float shownPixels)
    {
        var (engine, canvas, _) = NewCanvas(width, height);
        engine.UI.ReadableTextPixels = pixels;
        engine.UI.ReadableDownToScale = downTo;
        var t = AddText(engine, canvas, "abcd", new Vector2(600f, 100f), size, x => x.HorizontalOverflow = HorizontalWrapMode.Overflow);
        engine.RunFrame(Frame);
        var cmd = engine.UI.DrawList.Commands[0];
        float scale = new Vector2(cmd.Transform.M21, cmd.Transform.M22).Length();
        Assert.Equal(shownPixels, cmd.Glyphs![0].Size * scale, 2);
        // Measured as drawn: four half-width letters.
        Assert.Equal(2f * shownPixels / scale, t.TextSize.X, 2);
        Assert.Equal(2f * shownPixels / scale, t.PreferredWidth, 2);
    }

    [Fact]
    public void ReadableFloor_HoldsForTaggedAndFittedSizes_AndFollowsTheWindow()
    {
        var (engine, canvas, _) = NewCanvas(1280, 720);
        engine.UI.ReadableTextPixels = 14f;
        engine.UI.ReadableDownToScale = 0.625f;
        var tagged = AddText(engine, canvas, "ab<size=6>cd</size>", new Vector2(600f, 100f), 30, x => x.HorizontalOverflow = HorizontalWrapMode.Overflow);
        var fitted = AddText(engine, canvas, "abcdefghij", new Vector2(40f, 10f), 20, x =>
        {
            x.BestFit = true;
            x.MinSize = 4;
            x.HorizontalOverflow = HorizontalWrapMode.Overflow;
        });
        Assert.Equal(30f + 14f, tagged.TextSize.X, 2);
        Assert.Equal(14, fitted.DrawnFontSize);

        // A smaller window: the same texts, laid out again at the floor the new scale asks for.
        engine.Screen.ReportSize(800, 600);
        engine.RunFrames(2, Frame);
        Assert.Equal(30f + 22.4f, tagged.TextSize.X, 2);
        Assert.Equal(22, fitted.DrawnFontSize);
    }

    [Fact]
    public void Alignment_PlacesTheBlockInItsRectangle()
    {
        var (engine, canvas, _) = NewCanvas();
        var t = AddText(engine, canvas, "abcd", new Vector2(200f, 100f), setup: x => x.Alignment = TextAnchor.MiddleCenter);
        // 40 × 20 in 200 × 100: the cursor starts 80 in and 40 down from the top.
        Assert.Equal(new Vector2(80f, 100f - 40f), t.GetCharacter(0).CursorPosition);
    }

    [Fact]
    public void Rebuild_FiresOnEveryGeometryChange_AndAListenerMayRewriteTheText()
    {
        var (engine, canvas, _) = NewCanvas();
        var t = AddText(engine, canvas, "x", new Vector2(200f, 40f));
        int rebuilds = 0;
        // As the no-break-space fix does: rewrite spaces whenever the text is rebuilt.
        t.OnRebuild.AddListener(() =>
        {
            rebuilds++;
            if (t.Content.Contains(' ')) t.Content = t.Content.Replace(' ', '\u00a0');
        });

        t.Content = "two words";
        Assert.Equal("two\u00a0words", t.Content);
        Assert.Equal(2, rebuilds); // the change, then the rewrite (which finds no space)

        t.Content = "two\u00a0words";
        Assert.Equal(2, rebuilds); // the same text again changes nothing

        t.FontSize = 30;
        engine.RunFrame(Frame);
        Assert.Equal(3, rebuilds);
        // A new rectangle is a new geometry too.
        t.Rect.SizeDelta = new Vector2(300f, 40f);
        engine.RunFrame(Frame);
        Assert.Equal(4, rebuilds);
    }

    [Fact]
    public void SetText_FromCharacters_ShowsTheTextAndMakesAStringOnlyWhenAsked()
    {
        var (engine, canvas, _) = NewCanvas();
        var t = AddText(engine, canvas, "", new Vector2(200f, 40f));
        Span<char> buffer = stackalloc char[8];
        "57 MPH".CopyTo(buffer);
        t.SetText(buffer[..6]);
        engine.RunFrame(Frame);

        Assert.Equal(6, t.CharacterCount);
        Assert.Equal("57 MPH", t.Content);
    }

    [Fact]
    public void AMissingCharacter_IsDrawnAsAFallbackBox_AndLoggedOnce()
    {
        var (engine, canvas, _) = NewCanvas();
        var log = new LogCapture(engine.Log);
        AddText(engine, canvas, "a\u00e9b\u00e9", new Vector2(400f, 40f));
        AddText(engine, canvas, "\u00e9", new Vector2(400f, 40f));
        engine.RunFrames(3, Frame);

        var glyphs = engine.UI.DrawList.Commands[0].Glyphs!;
        Assert.Equal(GlyphFlags.Missing, glyphs[1].Flags & GlyphFlags.Missing);
        Assert.Equal(GlyphFlags.None, glyphs[0].Flags & GlyphFlags.Missing);
        Assert.Single(log.Entries, e => e.Message.Contains("U+00E9"));
    }

    [Fact]
    public void TruncatedText_LeavesOutLinesThatDoNotFit()
    {
        var (engine, canvas, _) = NewCanvas();
        var t = AddText(engine, canvas, "aa bb cc", new Vector2(20f, 45f), setup: x => x.VerticalOverflow = VerticalWrapMode.Truncate);
        Assert.Equal(2, t.LineCount);
    }
}
