/*
 * Loads a race scene headless for one combination of scene, screen size and language, fills its
 * read-outs with long values, then measures the laid-out HUD. The texts are written between
 * frames: the scene runs first, the read-outs are switched off and overwritten, and one more frame
 * passes before measuring. Text boxes, screen edges and pairs of parts are then checked in turn,
 * each adding to one problem list that a single assertion reports. Parts are found by object name
 * and compared as screen rectangles.
 */
using System.Numerics;
using Dustline.Content.Hud;
using Dustline.Content.Races;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Hud;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

// The race HUDs on the screens players have: every text fits its box (also in Chinese and with
// the longest values a run can show), nothing leaves the screen, and the HUD's parts keep clear
// of each other.
public class RaceHudLayoutTests
{
    /// <summary>
    /// 3 scenes × 3 screens × 2 languages give 18 cases; the values in each row must keep the order
    /// of the test's parameters.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        int[] scenes = { GameScenes.TrackIndex(Region.Desert, 1), GameScenes.FuelRunOf(Region.Arctic), GameScenes.FreeRunOf(Region.Moon) };
        (int, int)[] screens = { (1280, 720), (1920, 1080), (1024, 768) };
        foreach (int scene in scenes)
            foreach (var (w, h) in screens)
                foreach (bool chinese in new[] { false, true })
                    yield return new object[] { scene, w, h, chinese };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void RaceHud_FitsTheScreen_WithNothingClippedOrOverlapping(int buildIndex, int width, int height, bool chinese)
    {
        // The screen's size is known before the scene is built, as in the game.
        var (e, log, scene) = RaceEngines.Load(buildIndex, screen: (width, height));
        e.RunFrames(2, RaceEngines.Frame);
        ShowLongestTexts(e, chinese);
        // The read-outs are disabled by now, so this frame cannot put their live values back over
        // the long ones.
        e.RunFrames(1, RaceEngines.Frame);

        var hud = scene.Hud;
        var texts = new List<Text>();
        hud.GetComponentsInChildren(texts);
        var problems = new List<string>();
        // Hidden or empty texts are skipped, since they draw nothing that could be clipped.
        foreach (var t in texts.Where(t => t.Object.ActiveInHierarchy && t.Content.Length > 0))
        {
            var box = t.Object.GetComponent<RectTransform>()!.Rect;
            var size = t.TextSize;
            if (size.X > box.Width + 1f || size.Y > box.Height + 1f)
                problems.Add($"'{t.Content}' on {t.Name} is {size.X:F0} × {size.Y:F0} in a {box.Width:F0} × {box.Height:F0} box");
        }

        var parts = Parts(hud).Select(o => (o.Name, Rect: ScreenRect(o))).ToList();
        // Half a pixel of rounding is allowed: at width 1280 a right edge of 1280.4 passes and
        // 1281 fails.
        foreach (var (name, r) in parts)
            if (r.X < -0.5f || r.Y < -0.5f || r.Right > width + 0.5f || r.Top > height + 0.5f)
                problems.Add($"{name} reaches off the {width} × {height} screen: {r}");
        // Starting b at a + 1 compares each pair once and no part with itself.
        for (int a = 0; a < parts.Count; a++)
            for (int b = a + 1; b < parts.Count; b++)
                if (parts[a].Rect.Overlaps(parts[b].Rect))
                    problems.Add($"{parts[a].Name} and {parts[b].Name} overlap");
        // The log has been captured since before the load, so characters missing from the font
        // count whether the scene or the long texts asked for them.
        problems.AddRange(log.Entries.Where(l => l.Message.Contains("no glyph")).Select(l => l.Message));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The HUD's separate parts: the read-outs, the round buttons and the driving controls that show.</summary>
    private static IEnumerable<SceneObject> Parts(SceneObject hud)
    {
        // A name with no match in the scene yields nothing, so one list serves all three scenes; a
        // part renamed elsewhere must be renamed here or it silently drops out of the checks.
        string[] names =
        {
            CarHud.SpeedClusterName, CarHud.CompassName, CarHud.PauseName, RaceHuds.ViewButtonName, RaceHuds.PanelName,
            RaceHuds.CheckpointCountName, RaceHuds.ResetButtonName, RaceHuds.RecoverButtonName,
            "SteerLeft", "SteerRight", "Gas", "Brake", "Handbrake", "TiltPad",
        };
        foreach (var name in names)
        {
            var found = new List<Transform>();
            Collect(hud.Transform, name, found);
            foreach (var t in found.Where(t => t.Object.ActiveInHierarchy)) yield return t.Object;
        }
    }

    /// <summary>
    /// Depth first, inactive objects included, and it goes on below a match; the caller filters for
    /// what shows.
    /// </summary>
    private static void Collect(Transform t, string name, List<Transform> found)
    {
        if (t.Object.Name == name) found.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), name, found);
    }

    /// <summary>
    /// Corners 0 and 2 are taken as the lowest and the opposite highest, which holds for an
    /// unrotated rectangle.
    /// </summary>
    private static ScreenBox ScreenRect(SceneObject obj)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(c);
        return new ScreenBox(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    private readonly record struct ScreenBox(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;
        public float Top => Y + Height;
        /// <summary>
        /// Boxes that touch or intrude by up to half a pixel do not overlap: with a right edge at
        /// 100, a neighbour starting at 99.5 is clear and one at 99 is not.
        /// </summary>
        public bool Overlaps(ScreenBox o) => X < o.Right - 0.5f && o.X < Right - 0.5f && Y < o.Top - 0.5f && o.Y < Top - 0.5f;
    }

    /// <summary>Stops the read-outs and writes the longest texts they can show, in English or as the packaged table translates them.</summary>
    private static void ShowLongestTexts(GameEngine e, bool chinese)
    {
        var table = chinese ? Table(e) : new Dictionary<string, string>();
        // Text without a translation stays English, and so does everything when the table is
        // empty.
        string F(string english) => table.TryGetValue(english, out var zh) ? zh : english;
        void Write<T>(string english, Func<string, string> fill) where T : Behaviour
        {
            var list = new List<T>();
            e.Objects.FindAll(list);
            foreach (var c in list)
            {
                // Left enabled, the component could overwrite the long text in the next frame.
                c.Enabled = false;
                // The label sits either on the component's own object or on a child named "Text".
                var text = c.GetComponent<Text>() ?? c.Transform.Find("Text")?.Object.GetComponent<Text>();
                if (text != null) text.Content = fill(F(english));
            }
        }
        // 3599.999 s is a thousandth short of an hour, so minutes and seconds are both at their
        // fullest.
        Write<TTtimecount>(TTtimecount.display, f => TimeText.Format(f, 3599.999f));
        Write<FuelLeftCount>(FuelLeftCount.display, f => TimeText.Format(f, 3599.999f));
        Write<FuelScoreGUI>(FuelScoreGUI.display, f => string.Format(System.Globalization.CultureInfo.InvariantCulture, f, 99900f));
        Write<FRHiScoreGUI>(FRHiScoreGUI.display, f => string.Format(System.Globalization.CultureInfo.InvariantCulture, f, 99900f));
        Write<DigiSpeedo>(DigiSpeedo.display, f => string.Format(System.Globalization.CultureInfo.InvariantCulture, f, 199f));
        var goals = e.Objects.FindFirst<TTGoalsGUI>();
        if (goals != null)
            foreach (var label in new[] { goals.gold, goals.silver, goals.bronze }) label!.Content = TimeText.Format(F(TTGoalsGUI.display), 3599.999f);
        // Hidden until the track has a best time; shown here as it would be.
        if (e.Objects.FindIncludingInactive(RaceHuds.BestTimeName)?.GetComponent<HudBestTime>() is { } best)
        {
            // Disabled before it is shown, so its own logic cannot hide it again or replace the
            // text.
            best.Enabled = false;
            best.Object.SetActive(true);
            best.Label!.Content = TimeText.Format(F(TrackRecordLabel.display), 3599.999f);
        }
    }

    private static Dictionary<string, string> Table(GameEngine e)
    {
        Dustline.Content.Resources.PackagedResources.Register(e.Resources);
        var text = e.Resources.LoadText(Dustline.Game.Publisher.Translation.TranslatorManager.FilePath)!;
        var table = new Dictionary<string, string>();
        // TryAdd keeps the first entry when a key occurs twice, where Add would throw.
        foreach (var entry in Dustline.Game.Publisher.Translation.TranslatorEntry.Deserialize(text)) table.TryAdd(entry.key, entry.value);
        return table;
    }
}
