/*
 * Checks that an open menu card leaves nothing of the race HUD visible beneath it, for six cards
 * at two screen sizes. The test drives a headless race through the first checkpoint, proves that
 * the split panel and the dial are showing, then opens one card and runs thirty frames. It looks
 * for leftovers in two ways: canvas graphics are read from the scene objects, the dial from the
 * GUI draw list. DialDrawn therefore serves both as the proof before the card opens and as the
 * check afterwards.
 */
using System.Numerics;
using Dustline.Content.Hud;
using Dustline.Content.Menus;
using Dustline.Content.Replay;
using Dustline.Content.Tests.Menus;
using Dustline.Content.Tests.Races;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Hud;

// A card of the menus over a race stands alone: nothing of the race HUD, neither its canvases
// (the split read-out included) nor the dial the GUI pass draws over every canvas, shows under it.
public class HudUnderCardsTests
{
    /// <summary>
    /// Pairs each card with a 16:9 and a 4:3 screen, twelve cases in all.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        string[] cards = { "finish", "start", "pause", "help", "rate", "fullapp" };
        foreach (var card in cards)
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768) })
                yield return new object[] { card, w, h };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NothingOfTheRaceHud_ShowsUnderACard(string card, int width, int height)
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.TrackIndex(Region.Desert, 1), screen: (width, height));
        e.RunFrames(3, RaceEngines.Frame);
        scene.StartRun();
        var car = scene.Vehicle!;
        // Through the first checkpoint: its split comes up, over the road and under the dial.
        Moves.Into(e, car, scene.Course!.Checkpoints[0].Trigger!);
        e.RunFrames(30, RaceEngines.Frame);
        var split = e.Objects.Find(ReplayHud.SplitPanelName)!;
        // Without this check and the next, the test could pass on a HUD that had never come up.
        Assert.True(split.ActiveInHierarchy && UISystem.GroupAlpha(split.GetComponent<RectTransform>()!) > 0.99f);
        Assert.True(DialDrawn(e), "the dial is drawn while driving");

        var menu = MenuObject.Of(e)!;
        var panels = menu.Panels;
        SceneObject shown;
        switch (card)
        {
            // The finish puts its own split up as the end panel opens.
            case "finish":
                foreach (var gate in scene.Course.Checkpoints.Skip(1)) Moves.Into(e, car, gate.Trigger!);
                Moves.Into(e, car, scene.Course.Finish!);
                shown = panels.TTendpanel!;
                break;
            case "start": panels.ShowTTstartpanel(); shown = panels.TTstartpanel!; break;
            case "pause": menu.Pause.DoPause(); shown = panels.pausePanel!; break;
            case "help": panels.ShowInfopanel(); shown = panels.Infopanel!; break;
            case "rate": panels.ShowRateCheck(); shown = panels.Ratecheck!; break;
            default: panels.FullAppDisp!.SetActive(true); shown = panels.FullAppDisp!; break;
        }
        e.RunFrames(30, RaceEngines.Frame);
        Assert.True(shown.ActiveInHierarchy);

        var cardBox = MenuDriver.ScreenRect(shown.GetComponent<RectTransform>()!);
        var problems = new List<string>();
        var graphics = new List<Graphic>();
        scene.Hud.GetComponentsInChildren(graphics);
        e.Objects.Find(ReplayHud.CanvasName)!.GetComponentsInChildren(graphics);
        foreach (var g in graphics.Where(g => g.Object.ActiveInHierarchy && g.Enabled))
        {
            var rt = g.Object.GetComponent<RectTransform>()!;
            // Group fading and the graphic's own colour multiply, so a group at 0.5 holding a
            // colour at 0.01 gives 0.005 and counts as hidden.
            float alpha = UISystem.GroupAlpha(rt) * g.Color.A;
            if (alpha > 0.01f && Overlaps(MenuDriver.ScreenRect(rt), cardBox))
                problems.Add($"{g.Object.Name} ({g.GetType().Name}) shows at {alpha:F2} under the card");
        }
        if (DialDrawn(e, cardBox)) problems.Add("the dial is drawn over the card");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Whether the GUI pass drew the dial face, anywhere or over a screen box (pixels, y up).</summary>
    private static bool DialDrawn(GameEngine e, Rect? over = null)
    {
        var list = e.UI.Gui.DrawList;
        float h = e.Screen.Height;
        foreach (var c in list.Commands)
        {
            if (c.Kind != UIDrawKind.Triangles || !ReferenceEquals(c.Texture, HudArt.Dial)) continue;
            // With no box to compare, one command that uses the dial texture settles it.
            if (over is not { } box) return true;
            var v = list.Vertices.Slice(c.Start, c.Count);
            // The extremes start inside out, so a command whose vertices are all transparent
            // leaves minX above maxX and is passed over below.
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach (var p in v)
            {
                if (p.Color.A <= 0.01f) continue;
                minX = MathF.Min(minX, p.Position.X); maxX = MathF.Max(maxX, p.Position.X);
                // Draw list y runs down while the box's y runs up, so y 700 on a 720 pixel screen
                // becomes 20.
                minY = MathF.Min(minY, h - p.Position.Y); maxY = MathF.Max(maxY, h - p.Position.Y);
            }
            if (minX <= maxX && Overlaps(Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY)), box)) return true;
        }
        return false;
    }

    /// <summary>
    /// Boxes must share more than half a pixel on both axes: one ending at 100 and one starting at
    /// 99.6 do not overlap, since 99.6 is not below 99.5.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
