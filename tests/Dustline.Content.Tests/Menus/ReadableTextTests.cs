/*
 * Measures the glyphs the engine has just drawn and fails with a list of the texts that are too
 * small. One test walks the menus into a race and its pause through MenuDriver; the other loads a
 * track and moves the car through its triggers to reach the end panel. Both take their limit from
 * Smallest and their findings from TooSmall, which reads the current draw lists, so frames must
 * run after a change of screen before it is measured.
 */
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Tests.Races;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Menus;

// Every text the game draws stays readable on every window from 800 × 600 up: at least 14 px
// from ascender to descender (letters about 11 px from a capital's top to a descender's foot).
// On a smaller window the interface shrinks as one, its smallest text with it.
public class ReadableTextTests
{
    public static IEnumerable<object[]> Windows() => new[]
    {
        new object[] { 800, 600 }, new object[] { 1024, 600 }, new object[] { 1280, 720 }, new object[] { 1600, 450 },
        new object[] { 3840, 2160 }, new object[] { 640, 480 }, new object[] { 160, 120 },
    };

    /// <summary>The smallest text allowed on a window: 14 px, or below 800 × 600 what 14 px there shrinks to with the window.</summary>
    private static float Smallest(int width, int height)
    {
        // The tighter side decides, measured against 1280 × 720, and its ratio to the same scale
        // at 800 × 600 (0.625) is capped at 1. So 1600 × 450 has scale 0.625 and keeps 14 px,
        // while 640 × 480 has 0.5, a ratio of 0.8, and allows 11.2 px.
        float scale = MathF.Min(width / 1280f, height / 720f);
        return 14f * MathF.Min(1f, scale / MathF.Min(800f / 1280f, 600f / 720f));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheMenusFromStartToARace_DrawNoTextUnderTheReadableMinimum(int width, int height)
    {
        var d = MenuDriver.Boot(Device.Keyboard, width: width, height: height);
        var engine = d.Engine;
        var menu = d.Menu;
        var panels = menu.Panels;
        float least = Smallest(width, height);
        var problems = new List<string>();
        // Findings are gathered here and asserted once at the end, so one run reports on the whole
        // walk; the 20 frames give the new screen time to be drawn first.
        void Look(string where)
        {
            d.Frames(20);
            problems.AddRange(TooSmall(engine, least).Select(p => $"{where}: {p}"));
        }

        Look("main menu");
        d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.SettingsButtonName));
        Look("settings");
        d.Cancel();
        d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.HowToPlayButtonName));
        Look("help");
        d.Cancel();
        d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.PlayButtonName));
        Look("car selection");
        d.Press(MenuDriver.Control(engine.Objects.Find(CarSelectView.PanelName), CarSelectView.ChooseButtonName));
        Look("world selection");
        d.Press(MenuDriver.Control(panels.RegionMenu, MenuObject.WorldButtonName(Region.Desert)));
        // The scene index alone is not enough to go on: the colour fade must be idle too before
        // the hub is measured and its buttons pressed.
        Assert.True(d.Until(() => engine.Scenes.ActiveIndex == GameScenes.DesertHub && menu.ColorFade.CurrentStateName == MenuFades.IdleState));
        Look("hub");
        d.Press(MenuDriver.Control(panels.DesertHubMenu, MenuObject.TimeTrialsButtonName));
        Assert.True(d.Until(() => engine.Scenes.ActiveIndex == 3 && menu.ColorFade.CurrentStateName == MenuFades.IdleState));
        Look("track list");
        d.Press(MenuDriver.Control(panels.DesertTTSelectMenu, MenuObject.TrackButtonName(1)));
        Assert.True(d.Until(() => engine.Scenes.ActiveIndex == 6 && menu.ColorFade.CurrentStateName == MenuFades.IdleState));
        Look("start panel");
        d.Press(MenuDriver.Control(panels.TTstartpanel, MenuObject.TimeTrialStartButtonName));
        Look("race");
        d.Cancel();
        Look("pause");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void TheEndPanelWithItsSplits_DrawsNoTextUnderTheReadableMinimum(int width, int height)
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.TrackIndex(Region.Desert, 1), screen: (width, height));
        e.RunFrames(3, RaceEngines.Frame);
        scene.StartRun();
        var car = scene.Vehicle!;
        foreach (var gate in scene.Course!.Checkpoints) Moves.Into(e, car, gate.Trigger!);
        Moves.Into(e, car, scene.Course.Finish!);
        e.RunFrames(30, RaceEngines.Frame);
        // Without this check the test could pass by measuring a screen on which the end panel
        // never opened.
        Assert.True(MenuObject.Of(e)!.Panels.TTendpanel!.ActiveInHierarchy);
        var problems = TooSmall(e, Smallest(width, height)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The texts drawn this frame, by the canvases and the GUI pass, whose letters are smaller than <paramref name="least"/> pixels.</summary>
    private static IEnumerable<string> TooSmall(GameEngine e, float least)
    {
        foreach (var list in new[] { e.UI.DrawList, e.UI.Gui.DrawList })
            foreach (var c in list.Commands.ToArray())
            {
                if (c.Kind != UIDrawKind.Text || c.Glyphs is null) continue;
                // The length of the transform's second row is its vertical scale, which stays
                // right when the text is rotated. A glyph of size 20 at scale 0.625 comes to 12.5
                // px.
                float scale = new Vector2(c.Transform.M21, c.Transform.M22).Length();
                var glyphs = c.Glyphs.AsSpan(c.Start, c.Count);
                // A command without glyphs keeps this value and so is never reported as too small.
                float smallest = float.MaxValue;
                var text = new System.Text.StringBuilder();
                foreach (var g in glyphs)
                {
                    smallest = MathF.Min(smallest, g.Size * scale);
                    text.Append(char.ConvertFromUtf32(g.Codepoint));
                }
                // The hundredth of a pixel absorbs float rounding, so text exactly at the limit
                // passes.
                if (smallest < least - 0.01f) yield return $"'{text}' at {smallest:F1} px (at least {least:F1})";
            }
    }
}
