/*
 * Checks where layout groups and a content size fitter put their children, in screen units on a
 * 1280 × 720 canvas. A test builds a small tree, runs one frame so that layout happens, then
 * compares screen rectangles whose y is the bottom edge, measured upward. Most column cases share
 * one builder that takes the group's settings and the child heights; the others build their own
 * tree.
 */
using System.Numerics;
using Dustline.Engine.UI;
using static Dustline.Engine.Tests.UI.RectLayoutTests;
using static Dustline.Engine.Tests.UI.UIFixtures;

namespace Dustline.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A 400 × 300 column at the top-left of the screen with three fixed-height children.</summary>
    private static (GameEngine Engine, RectTransform Column, RectTransform[] Children) Column(Action<VerticalLayoutGroup> setup, params float[] heights)
    {
        var (engine, canvas, _) = NewCanvas();
        var column = Place(canvas.Transform, "Column", new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 300f));
        var group = column.Object.AddComponent<VerticalLayoutGroup>();
        // Settings are applied before the first frame, so the only layout pass already uses them.
        setup(group);
        var kids = new RectTransform[heights.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            // The centre anchor and the position are throwaway values: the group is expected to
            // overwrite them.
            kids[i] = Place(column.Transform, "Child" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, heights[i]));
            // States the preferred size for when the group controls sizes; the rectangle's own
            // size counts when it does not.
            kids[i].Object.AddComponent(new LayoutElement { PreferredHeight = heights[i], PreferredWidth = 100f });
        }
        engine.RunFrame(Frame);
        return (engine, column, kids);
    }

    [Fact]
    public void Column_StacksChildrenInsideThePaddingWithSpacing()
    {
        // The offsets are left, right, top and bottom, so the width is 400 - 10 - 20 = 370 and the
        // first child starts 5 below the top. The bottom edges come out at 675, 607 and 569.
        var (_, _, kids) = Column(g =>
        {
            g.Padding = new RectOffset(10f, 20f, 5f, 15f);
            g.Spacing = 8f;
        }, 40f, 60f, 30f);

        // Screen y runs up from 720 at the top; widths fill the 370 units between the paddings.
        AssertRect(new Rect(10f, 720f - 5f - 40f, 370f, 40f), ScreenRect(kids[0]));
        AssertRect(new Rect(10f, 720f - 5f - 40f - 8f - 60f, 370f, 60f), ScreenRect(kids[1]));
        AssertRect(new Rect(10f, 720f - 5f - 40f - 8f - 60f - 8f - 30f, 370f, 30f), ScreenRect(kids[2]));
    }

    /// <summary>
    /// The last two numbers are the shift from the top-left corner: none, half or all of the spare
    /// 300 × 200 units.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 150f, 100f)]
    [InlineData(TextAnchor.LowerRight, 300f, 200f)]
    public void ChildAlignment_PlacesChildrenItDoesNotStretch(TextAnchor alignment, float dx, float dy)
    {
        var (_, _, kids) = Column(g =>
        {
            g.ChildAlignment = alignment;
            // With expansion on, children would fill the full width and horizontal alignment would
            // have nothing to move.
            g.ChildForceExpandWidth = false;
        }, 50f, 50f);

        // Two 100 × 50 children leave 300 across and 200 down.
        AssertRect(new Rect(dx, 720f - dy - 50f, 100f, 50f), ScreenRect(kids[0]));
        AssertRect(new Rect(dx, 720f - dy - 100f, 100f, 50f), ScreenRect(kids[1]));
    }

    [Fact]
    public void WithoutSizeControl_ChildrenKeepTheirOwnSizes()
    {
        var (_, _, kids) = Column(g =>
        {
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.Spacing = 4f;
        }, 20f, 30f);
        // Narrows the first child without changing its height, so the second one still belongs 20
        // + 4 units down, with its bottom edge at 666.
        kids[0].SizeDelta = new Vector2(80f, 20f);

        Assert.Equal(new Vector2(100f, 30f), kids[1].Size);
        AssertRect(new Rect(0f, 720f - 20f - 4f - 30f, 100f, 30f), ScreenRect(kids[1]));
    }

    [Fact]
    public void TooLittleRoom_ShrinksChildrenFromPreferredTowardMinimum()
    {
        // Default padding is zero on all sides, which leaves the full 300 units to share.
        var (_, _, kids) = Column(g => g.Padding = default, 200f, 200f);
        // 300 units for 400 preferred, minimum 0: each gets 150.
        Assert.Equal(150f, kids[0].Size.Y, 3);
        Assert.Equal(150f, kids[1].Size.Y, 3);
    }

    [Fact]
    public void ContentSizeFitter_WrapsAColumnOfTextsAtTheirPreferredSize()
    {
        // The time-trial HUD's medal column: pivot and anchors top-left, a column, a fitter.
        var (engine, canvas, _) = NewCanvas();
        // The 10 × 10 size is deliberately wrong for the content, so a passing size must come from
        // the fitter.
        var root = Place(canvas.Transform, "root", new Vector2(0f, 1f), new Vector2(461f, -19f), new Vector2(10f, 10f));
        root.Object.AddComponent(new VerticalLayoutGroup { Spacing = 6f, Padding = new RectOffset(4f, 4f, 2f, 2f) });
        string[] lines = { "Gold 00:41:20", "Silver", "Bronze 00:52" };
        var texts = new Text[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var t = engine.CreateObject("Medal" + i, root.Transform).AddComponent(new Text { Content = lines[i], FontSize = 20 });
            // Keeps a line from wrapping, so its preferred width depends on its text alone and not
            // on the narrow starting size.
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            texts[i] = t;
        }
        root.Object.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.PreferredSize });
        engine.RunFrame(Frame);

        // The widest line is 13 characters × 10 units; each line is 20 high.
        Assert.Equal(new Vector2(130f + 8f, 3 * 20f + 2 * 6f + 4f), root.Size, new Vec2Tolerance(0.01f));
        // The size is 138 × 76. The pivot is at the top left, so the root grows right and down
        // from (461, 701) and its bottom edge lands at 625.
        AssertRect(new Rect(461f, 720f - 19f - root.Size.Y, root.Size.X, root.Size.Y), ScreenRect(root));
        AssertRect(new Rect(465f, 720f - 19f - 2f - 20f, 130f, 20f), ScreenRect(texts[0].Rect));
    }

    [Fact]
    public void Row_PlacesChildrenLeftToRight_AndShareSpareWidthByFlexibleSize()
    {
        var (engine, canvas, _) = NewCanvas();
        var row = Place(canvas.Transform, "Row", new Vector2(0f, 0f), Vector2.Zero, new Vector2(500f, 40f), Vector2.Zero);
        // Width expansion is off so that only FlexibleWidth claims the spare room; height
        // expansion stretches both children to the row's 40 units.
        row.Object.AddComponent(new HorizontalLayoutGroup { Spacing = 10f, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        var fixedOne = engine.CreateObject("Fixed", row.Transform).AddComponent(new LayoutElement { PreferredWidth = 90f }).Object.Transform;
        var flexible = engine.CreateObject("Flex", row.Transform).AddComponent(new LayoutElement { PreferredWidth = 100f, FlexibleWidth = 1f }).Object.Transform;
        engine.RunFrame(Frame);

        // No RectTransform was added by hand, so the children must have received one along with
        // their LayoutElement.
        var a = fixedOne.Object.GetComponent<RectTransform>()!;
        var b = flexible.Object.GetComponent<RectTransform>()!;
        AssertRect(new Rect(0f, 0f, 90f, 40f), ScreenRect(a));
        // 500 - 90 - 10 - 100 leaves 300 spare units, and all of them go to the single flexible
        // child: 100 + 300 = 400.
        AssertRect(new Rect(100f, 0f, 400f, 40f), ScreenRect(b));
    }

    [Fact]
    public void AChildTheGroupIgnores_KeepsItsOwnPlace()
    {
        var (engine, canvas, _) = NewCanvas();
        var column = Place(canvas.Transform, "Column", new Vector2(0f, 1f), Vector2.Zero, new Vector2(400f, 300f));
        column.Object.AddComponent<VerticalLayoutGroup>();
        // Five units in from the column's top-right corner, the badge spans x 375 to 395 and y 695
        // to 715. Stacking it would move it to the left edge.
        var badge = Place(column.Transform, "Badge", new Vector2(1f, 1f), new Vector2(-5f, -5f), new Vector2(20f, 20f));
        badge.Object.AddComponent(new LayoutElement { IgnoreLayout = true });
        engine.RunFrame(Frame);

        AssertRect(new Rect(375f, 695f, 20f, 20f), ScreenRect(badge));
    }
}
