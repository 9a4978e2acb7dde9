/*
 * Checks where UI elements land on screen, how canvases scale, and which element is drawn on top
 * and hit by the pointer. A test builds an engine and canvas with NewCanvas, places elements, runs
 * a frame, then compares screen rectangles read from world corners, in pixels with y up. Layout
 * results are read after RunFrame, so a change made between two reads needs a frame of its own.
 * AssertRect and Vec2Tolerance absorb float rounding in those comparisons.
 */
using System.Numerics;
using Dustline.Engine.UI;
using static Dustline.Engine.Tests.UI.UIFixtures;

namespace Dustline.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Expected values are worked out on the default 1280 × 720 canvas at scale 1. For the
    /// bottom-right row the anchor is (1280, 0), the position moves the pivot to (1220, 40), and
    /// half of 100 × 50 is taken off to give (1170, 15). With stretched anchors the size delta is
    /// added to the anchored span, so 1280 - 40 leaves 1240.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected screen rect (y up)
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new(590f, 335f, 100f, 50f) },
        { "top-left corner, pivot at its own top-left", new(0f, 1f), new(0f, 1f), new(0f, 1f), new(20f, -30f), new(100f, 50f), new(20f, 640f, 100f, 50f) },
        { "bottom-right, centred pivot", new(1f, 0f), new(1f, 0f), new(0.5f, 0.5f), new(-60f, 40f), new(100f, 50f), new(1170f, 15f, 100f, 50f) },
        { "stretched, size delta shrinks it", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40f, -20f), new(20f, 10f, 1240f, 700f) },
        { "stretched across the top strip", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(0f, 60f), new(0f, 650f, 1280f, 60f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement_FollowsAnchorsPivotPositionAndSize(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        // The name only labels the row in the test report; it plays no part in the check.
        _ = name;
        var (engine, canvas, _) = NewCanvas();
        var rt = engine.CreateObject("E", canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        engine.RunFrame(Frame);

        AssertRect(expected, ScreenRect(rt));
    }

    [Fact]
    public void Offsets_SetCornersFromTheirAnchors_AndReadBackAsSet()
    {
        var (engine, canvas, _) = NewCanvas();
        // Place uses the anchor as pivot when none is given, so the entry hangs from its top-left
        // corner and covers x 100 to 700 and y 420 to 620.
        var parent = Place(canvas.Transform, "Entry", new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(600f, 200f));
        // As a track-menu fix lays its column: stretched over the entry, inset 420 from the left and 80 from the top.
        var rt = engine.CreateObject("root", parent.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(420f, 0f);
        rt.OffsetMax = new Vector2(0f, -80f);
        engine.RunFrame(Frame);

        Assert.Equal(new Vector2(420f, 0f), rt.OffsetMin);
        Assert.Equal(new Vector2(0f, -80f), rt.OffsetMax);
        var p = ScreenRect(parent);
        // The left inset takes 420 from the width of 600 and the top inset 80 from the height of
        // 200. The bottom stays on the parent's, so Y is unchanged.
        AssertRect(new Rect(p.X + 420f, p.Y, 180f, 120f), ScreenRect(rt));
    }

    [Fact]
    public void AChildMovesWithItsParent_AndTurnsAboutItsPivot()
    {
        var (engine, canvas, _) = NewCanvas();
        var wheel = Place(canvas.Transform, "Wheel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        // Anchored to the middle of the wheel's top edge but pivoted at its own centre, so its
        // centre sits 100 above the wheel's centre at (640, 360).
        var spoke = Place(wheel.Transform, "Spoke", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        engine.RunFrame(Frame);
        Assert.Equal(new Vector2(640f, 460f), ScreenCenter(spoke), new Vec2Tolerance(0.01f));

        // A negative turn about z is clockwise on screen: the spoke at the top swings to the right.
        wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        engine.RunFrame(Frame);
        Assert.Equal(new Vector2(740f, 360f), ScreenCenter(spoke), new Vec2Tolerance(0.01f));
    }

    /// <summary>
    /// Columns are screen width and height, mode, match, expected scale and expected canvas size in
    /// units. Expand takes the smaller of width / 1280 and height / 720: for 1024 × 768 that is 0.8
    /// rather than 1.067, giving 1280 × 960 units. In MatchWidthOrHeight, 0 follows the width and 1
    /// the height.
    /// </summary>
    public static TheoryData<int, int, CanvasScaleMode, float, float, Vector2> Screens => new()
    {
        // The reference area always fits: on wide screens the height decides, on narrow ones the width.
        { 1280, 720, CanvasScaleMode.Expand, 1f, 1f, new(1280f, 720f) },
        { 1920, 1080, CanvasScaleMode.Expand, 1f, 1.5f, new(1280f, 720f) },
        { 1024, 768, CanvasScaleMode.Expand, 1f, 0.8f, new(1280f, 960f) },
        { 2560, 1080, CanvasScaleMode.Expand, 1f, 1.5f, new(1706.667f, 720f) },
        { 1024, 768, CanvasScaleMode.MatchWidthOrHeight, 1f, 768f / 720f, new(960f, 720f) },
        { 1024, 768, CanvasScaleMode.MatchWidthOrHeight, 0f, 0.8f, new(1280f, 960f) },
        { 1024, 768, CanvasScaleMode.ConstantPixelSize, 1f, 1f, new(1024f, 768f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Canvas_ScalesFromTheReference(int w, int h, CanvasScaleMode mode, float match, float scale, Vector2 units)
    {
        var (engine, canvas, _) = NewCanvas(w, h);
        canvas.ScaleMode = mode;
        canvas.Match = match;
        // The pivot defaults to the anchor, here the top-right corner, so the offset of -10
        // applies directly to the element's right and top edges.
        var corner = Place(canvas.Transform, "Corner", new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(100f, 100f));
        engine.RunFrame(Frame);

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        Assert.Equal(units, canvas.Rect.Size, new Vec2Tolerance(0.01f));
        // Pinned to the top-right corner whatever the screen, ten canvas units in.
        var r = ScreenRect(corner);
        // The inset is in canvas units and must be scaled to pixels: at 1920 wide and scale 1.5
        // the right edge is at 1905.
        Assert.Equal(w - 10f * scale, r.XMax, 2);
        Assert.Equal(h - 10f * scale, r.YMax, 2);
    }

    [Fact]
    public void Reparenting_KeepsTheAnchoredValues_OrWithWorldPlacementKept_TheScreenPlace()
    {
        var (engine, canvas, _) = NewCanvas();
        var a = Place(canvas.Transform, "A", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(300f, 300f), Vector2.Zero);
        // Pivoted at its top-right corner, B covers x 830 to 1230 and y 470 to 670, well away from
        // A, so a child that wrongly followed or stayed would show up clearly.
        var b = Place(canvas.Transform, "B", new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(400f, 200f), Vector2.One);
        var local = Place(a.Transform, "Local", new Vector2(0f, 0f), new Vector2(10f, 20f), new Vector2(30f, 30f), Vector2.Zero);
        var world = Place(a.Transform, "World", new Vector2(0f, 0f), new Vector2(40f, 60f), new Vector2(30f, 30f), Vector2.Zero);
        engine.RunFrame(Frame);
        // Taken before the move, because this place under A, starting at (140, 160), is what must
        // survive the change of parent.
        var worldBefore = ScreenRect(world);

        local.Transform.SetParent(b.Transform, worldPositionStays: false);
        world.Transform.SetParent(b.Transform, worldPositionStays: true);
        engine.RunFrame(Frame);

        Assert.Equal(new Vector2(10f, 20f), local.AnchoredPosition);
        var bRect = ScreenRect(b);
        // The same anchored values now count from B's bottom-left corner, which puts the element
        // at (840, 490).
        AssertRect(new Rect(bRect.X + 10f, bRect.Y + 20f, 30f, 30f), ScreenRect(local));
        AssertRect(worldBefore, ScreenRect(world));
    }

    [Fact]
    public void MovingTheTransform_MovesTheRectangle()
    {
        var (engine, canvas, _) = NewCanvas();
        var rt = Place(canvas.Transform, "E", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        engine.RunFrame(Frame);

        // Writes the world position directly, bypassing the anchored values. The pivot is central,
        // so this point must become the centre of the rectangle.
        rt.Transform.Position = new Vector3(100f, 200f, 0f);
        engine.RunFrame(Frame);

        Assert.Equal(new Vector2(100f, 200f), ScreenCenter(rt), new Vec2Tolerance(0.01f));
        // The anchored position is recomputed from the centre anchor at (640, 360), giving (-540,
        // -160).
        Assert.Equal(new Vector2(100f - 640f, 200f - 360f), rt.AnchoredPosition, new Vec2Tolerance(0.01f));
    }

    [Fact]
    public void SiblingOrder_IsDrawOrderAndPointerOrder()
    {
        var (engine, canvas, input) = NewCanvas();
        var back = AddButton(canvas.Transform, "Back", new Vector2(200f, 200f));
        var front = AddButton(canvas.Transform, "Front", new Vector2(200f, 200f));
        back.Object.GetComponent<Image>()!.Color = new Color(0f, 0f, 1f);
        front.Object.GetComponent<Image>()!.Color = new Color(1f, 0f, 0f);
        int backClicks = 0, frontClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);
        engine.RunFrame(Frame);
        // Both buttons cover the same spot, so only sibling order can decide the hit.
        Assert.Equal(front.Rect, engine.UI.HitTest(new Vector2(200f, 200f)));

        Tap(engine, input, new Vector2(200f, 200f));
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // Makes the blue button topmost; the frame that follows lets the new order take effect
        // before the tap.
        back.Transform.SetAsLastSibling();
        engine.RunFrame(Frame);
        Tap(engine, input, new Vector2(200f, 200f));
        Assert.Equal((1, 1), (backClicks, frontClicks));
        // The last sibling is drawn last: its quad's vertices come second.
        var v = engine.UI.DrawList.Vertices;
        // Two image quads of six vertices each, so index 0 belongs to the first drawn and index 11
        // to the last.
        Assert.Equal(12, v.Length);
        // (Tints of hover and focus aside, red first and blue last.)
        Assert.True(v[0].Color.R > 0.5f && v[0].Color.B == 0f);
        // The loose 0.5 bound leaves room for tints, while the red channel must stay exactly zero
        // because the image colour has none.
        Assert.True(v[11].Color.B > 0.5f && v[11].Color.R == 0f);
    }

    [Fact]
    public void CanvasesDrawInSortOrder_ThenCreationOrder_AndTheTopOneTakesThePointer()
    {
        var (engine, low, input) = NewCanvas();
        // High is created before Mid, so the expected order low, mid, high shows that the sort
        // order outranks creation order, which only settles the tie between low and mid.
        var high = engine.CreateObject("High").AddComponent(new Canvas { SortOrder = 5 });
        var mid = engine.CreateObject("Mid").AddComponent(new Canvas());
        var onHigh = AddButton(high.Transform, "OnHigh", new Vector2(300f, 300f));
        // Added after OnHigh, so a hit test that went by button creation order would pick this one
        // and fail.
        var onLow = AddButton(low.Transform, "OnLow", new Vector2(300f, 300f));
        engine.RunFrame(Frame);

        Assert.Equal(new[] { low, mid, high }, engine.UI.Canvases.ToArray());
        Assert.Equal(onHigh.Rect, engine.UI.HitTest(new Vector2(300f, 300f)));
        _ = onLow;
        _ = input;
    }

    /// <summary>
    /// Compares position and size separately, each within the inclusive tolerance. A NaN component
    /// fails, since comparisons with NaN are false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors whose X and Y each differ by at most the tolerance. Such
/// equality is not transitive, so it suits pairwise assertions rather than keys in a set or
/// dictionary.
/// </summary>
internal sealed class Vec2Tolerance : IEqualityComparer<Vector2>
{
    private readonly float tolerance;
    public Vec2Tolerance(float tolerance) => this.tolerance = tolerance;
    public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
    /// <summary>
    /// Constant, because two vectors within tolerance count as equal and must therefore share a
    /// hash code.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
