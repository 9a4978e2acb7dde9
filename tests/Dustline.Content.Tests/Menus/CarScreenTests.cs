/*
 * Tests the car selection screen in two parts: how it is steered, and how well its focus ring can
 * be seen. The steering tests boot the game through MenuDriver, open the screen with Play, and
 * read the chosen car back from the preference store after each turn. The contrast test needs no
 * running game: it blends the texels of both focus sprites over each ground colour and computes a
 * contrast ratio. Mix, Contrast, Luminance and Linear form that calculation, from blended channel
 * to final ratio.
 */
using Dustline.Content.Menus;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Menus;

// The car screen turns like any carousel, and its focus ring reads on every ground of the game.
public class CarScreenTests
{
    public enum Steer { Keys, Dpad, Stick }

    private static void Turn(MenuDriver d, Steer by, bool right)
    {
        switch (by)
        {
            case Steer.Keys: d.PressKey(right ? Key.Right : Key.Left); break;
            case Steer.Dpad: d.PressPad(right ? GamepadButtons.DpadRight : GamepadButtons.DpadLeft); break;
            default: d.LeanStick(right ? 0.9f : -0.9f, 0f); break;
        }
    }

    private static void Vertical(MenuDriver d, Steer by, bool up)
    {
        // Stick falls in with Dpad here, so the stick itself is only ever leaned left and right.
        if (by == Steer.Keys) d.PressKey(up ? Key.Up : Key.Down);
        else d.PressPad(up ? GamepadButtons.DpadUp : GamepadButtons.DpadDown);
    }

    [Theory]
    [InlineData(Steer.Keys)]
    [InlineData(Steer.Dpad)]
    [InlineData(Steer.Stick)]
    public void LeftAndRight_ChangeTheVehicle_WhereverTheFocusIs_AndUpAndDownStillMoveIt(Steer by)
    {
        var d = MenuDriver.Boot(by == Steer.Keys ? Device.Keyboard : Device.Gamepad);
        d.Press(MenuDriver.Control(d.Menu.Panels.menuPanel, MenuObject.PlayButtonName));
        var garage = d.Engine.Objects.Find(CarSelectView.PanelName)!;
        var choose = MenuDriver.Control(garage, CarSelectView.ChooseButtonName);
        var ui = d.Engine.UI;
        // Falls back to 0, a number no assertion expects, so a car that was never stored fails the
        // test.
        int Car() => d.Engine.Prefs.GetInt(PrefKeys.ActiveCar, 0);
        Assert.Same(choose, ui.Focused);
        Assert.Equal(1, Car());

        Turn(d, by, right: true);
        Assert.Equal(2, Car());
        Assert.Same(choose, ui.Focused);
        // Two turns back from car 2 pass car 1 and wrap round to car 6.
        Turn(d, by, right: false);
        Turn(d, by, right: false);
        Assert.Equal(6, Car());
        Assert.Same(choose, ui.Focused);

        // Up reaches the carousel's arrow, where left and right still turn it; down comes back.
        Vertical(d, by, up: true);
        Assert.Equal(CarSelectView.NextButtonName, ui.Focused?.Name);
        Assert.Equal(6, Car());
        Turn(d, by, right: true);
        Assert.Equal(1, Car());
        Assert.Equal(CarSelectView.NextButtonName, ui.Focused?.Name);
        Vertical(d, by, up: false);
        Assert.Same(choose, ui.Focused);
        Assert.True(garage.ActiveSelf);
    }

    [Fact]
    public void TheFirstTurn_AfterTheMouse_TurnsTooAndShowsTheFocus()
    {
        var d = MenuDriver.Boot(Device.Mouse);
        d.Press(MenuDriver.Control(d.Menu.Panels.menuPanel, MenuObject.PlayButtonName));
        // Play was clicked, so no focus is showing; the single key press below must both move on
        // to car 2 and bring the focus into view.
        Assert.False(d.Engine.UI.FocusVisible);
        d.PressKey(Key.Right);
        Assert.Equal(2, d.Engine.Prefs.GetInt(PrefKeys.ActiveCar, 0));
        Assert.True(d.Engine.UI.FocusVisible);
    }

    // Grounds the focus ring is seen on, as they render: bright and shaded sand, snow, regolith, a smoked-glass panel.
    public static readonly TheoryData<string, float, float, float> Grounds = new()
    {
        { "bright sand", 1f, 0.886f, 0.6f },
        { "sand", 0.902f, 0.714f, 0.486f },
        { "snow", 0.8f, 0.83f, 0.9f },
        { "shaded snow", 0.443f, 0.502f, 0.631f },
        { "regolith", 0.43f, 0.43f, 0.44f },
        { "dark panel", 0.2f, 0.19f, 0.17f },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void TheFocusRing_StandsOutAtThreeToOne_OnEveryGround(string ground, float r, float g, float b)
    {
        var back = new Color(r, g, b);
        foreach (var (name, sprite) in new[] { ("ring", UiArt.FocusRing), ("circle", UiArt.FocusCircle) })
        {
            // At the faintest of its breathing, tinted as the theme tints it.
            var tint = UiTheme.AccentBright.WithAlpha(0.8f);
            var pixels = sprite.Texture.Pixels;
            float best = 0f;
            for (int i = 0; i < pixels.Length; i += 4)
            {
                // Texel alpha times tint alpha: a solid texel gives 0.8, while one stored as 159
                // gives 0.499 and is skipped as too faint.
                float a = pixels[i + 3] / 255f * tint.A;
                if (a < 0.5f) continue;
                var shown = new Color(
                    Mix(pixels[i] / 255f * tint.R, back.R, a),
                    Mix(pixels[i + 1] / 255f * tint.G, back.G, a),
                    Mix(pixels[i + 2] / 255f * tint.B, back.B, a));
                // Keeps the strongest texel, so a single one that reaches 3:1 is enough for the
                // sprite to pass.
                best = MathF.Max(best, Contrast(shown, back));
            }
            Assert.True(best >= 3f, $"the focus {name} reaches only {best:0.00}:1 on {ground}");
        }
    }

    /// <summary>
    /// Source-over blend of one channel: 1 over 0.2 at alpha 0.8 gives 0.84.
    /// </summary>
    private static float Mix(float top, float under, float a) => top * a + under * (1f - a);

    /// <summary>
    /// The WCAG contrast ratio, the same whichever colour comes first: white against black is 1.05
    /// / 0.05 = 21.
    /// </summary>
    private static float Contrast(Color x, Color y)
    {
        float lx = Luminance(x), ly = Luminance(y);
        return (MathF.Max(lx, ly) + 0.05f) / (MathF.Min(lx, ly) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>
    /// Decodes an sRGB channel to linear light, which the luminance weights require: 0.5 becomes
    /// about 0.214.
    /// </summary>
    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
