/*
 * Checks UiFrame, which reads a UI draw list and compares two such readings to find the rectangles
 * that need painting again. Draw turns a Menu into commands, Read loads them into a frame, and
 * Damage compares the frames of two menus that differ in one property. The last test covers the
 * other use, estimating what painting the whole frame or some rectangles costs.
 */
using System.Numerics;
using Dustline.Backend.Raylib;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Backend.Raylib.Tests;

public class UiFrameTests
{
    private static readonly Font Font = Font.CreateFixed("test", 0.5f, Enumerable.Range(32, 96));

    // A menu: a wide panel, two buttons on it, a label; each part movable or recolourable.
    private sealed record Menu(Color Button = default, float SecondButtonX = 700f, string Label = "Play", int Buttons = 2);

    private static UIDrawList Draw(Menu m)
    {
        var list = new UIDrawList();
        var uv = new Rect(0f, 0f, 1f, 1f);
        // A Menu made without a button colour holds the default Color, whose alpha is 0; that
        // stands for not given and selects the usual colour.
        var button = m.Button.A > 0f ? m.Button : new Color(0.2f, 0.2f, 0.3f, 0.9f);
        list.AddRect(null, Matrix3x2.Identity, new Rect(20f, 20f, 1000f, 600f), uv, new Color(0f, 0f, 0f, 0.6f));
        list.AddRect(null, Matrix3x2.Identity, new Rect(60f, 100f, 200f, 50f), uv, button);
        // Leaving this button out shortens the command list, which the test of a vanished command
        // needs.
        if (m.Buttons > 1) list.AddRect(null, Matrix3x2.Identity, new Rect(m.SecondButtonX, 500f, 200f, 50f), uv, new Color(0.2f, 0.2f, 0.3f, 0.9f));
        var glyphs = m.Label.Select((ch, i) => new TextGlyph { Codepoint = ch, Position = new Vector2(80f + i * 12f, 130f), Size = 24f, Color = Color.White }).ToArray();
        list.AddText(glyphs, 0, glyphs.Length, Font, Matrix3x2.Identity, Color.White);
        return list;
    }

    private static UiFrame Read(Menu m)
    {
        var f = new UiFrame();
        f.Read(Draw(m), new UIDrawList(), 1280, 720, salt: 0);
        return f;
    }

    private static PixelRect[] Damage(Menu before, Menu after)
    {
        var into = new PixelRect[8];
        int n = UiFrame.Damage(Read(before), Read(after), into);
        // A negative count means the change cannot be told in rectangles. It becomes null, to stay
        // distinct from the empty array that means nothing changed.
        return n < 0 ? null! : into[..n];
    }

    [Fact]
    public void TheSameUiTwice_DamagesNothing()
    {
        Assert.Empty(Damage(new Menu(), new Menu()));
    }

    [Fact]
    public void ARecolouredButton_DamagesItsOwnRectangleOnly()
    {
        var d = Assert.Single(Damage(new Menu(), new Menu(Button: new Color(0.9f, 0.6f, 0.2f, 1f))));
        Assert.True(d.X <= 60 && d.Y <= 100 && d.Right >= 260 && d.Bottom >= 150, d.ToString());
        // The button covers 200 × 50; the limit leaves a small margin but rules out repainting the
        // 1000 × 600 panel under it.
        Assert.True(d.Area < 230 * 80, d.ToString());
    }

    [Fact]
    public void AMovedButton_DamagesWhereItWasAndWhereItIs_FarApartTwoRectangles()
    {
        // The button goes from x 700 to 900 to x 40 to 240. One rectangle around both would mostly
        // cover unchanged ground between them.
        var d = Damage(new Menu(), new Menu(SecondButtonX: 40f));
        Assert.Equal(2, d.Length);
        Assert.Contains(d, r => r.X <= 700 && r.Right >= 900);
        Assert.Contains(d, r => r.X <= 40 && r.Right >= 240);
        // A short move: both places in one rectangle.
        Assert.Single(Damage(new Menu(), new Menu(SecondButtonX: 710f)));
    }

    [Fact]
    public void AChangedText_DamagesTheText()
    {
        // Only the last letter differs, yet the damage must cover all four: a text is compared and
        // repainted as a whole.
        var d = Assert.Single(Damage(new Menu(), new Menu(Label: "Plan")));
        Assert.True(d.X <= 80 && d.Right >= 80 + 4 * 12 && d.Y <= 130 - 24 && d.Bottom >= 130, d.ToString());
    }

    [Fact]
    public void ACommandThatCameOrWent_CallsForPaintingEverything()
    {
        Assert.Null(Damage(new Menu(), new Menu(Buttons: 1)));
    }

    [Fact]
    public void CostWithin_CountsTheLayersUnderARectangle()
    {
        var f = Read(new Menu());
        // The panel alone under a clear corner; panel and button under the button.
        float corner = f.CostWithin(new[] { new PixelRect(900, 300, 50, 50) });
        // Both rectangles are 50 × 50, so a difference in cost comes from what is stacked there
        // and not from the area.
        float button = f.CostWithin(new[] { new PixelRect(60, 100, 50, 50) });
        Assert.True(button > corner * 1.5f, $"{button} against {corner}");
        Assert.True(f.Cost > 1000f * 600f, f.Cost.ToString());
    }
}
