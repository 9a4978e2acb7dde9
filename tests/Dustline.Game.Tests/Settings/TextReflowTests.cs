using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Resources;
using Dustline.Content.Scenes;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Settings;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Settings;

// At the largest text size, on the smallest window the options allow, in both languages: every
// panel of every screen is shown alone and every text on it must fit its box and keep clear of
// every other text. The walk finds panels by what exists (the menu object's layers and the
// scenes' canvases), so a panel added later is checked without a line here.
public class TextReflowTests
{
    private const float Frame = 1f / 60f;
    private const float Slack = 1f;

    public static TheoryData<bool, int, int, int, int> Cases()
    {
        var data = new TheoryData<bool, int, int, int, int>();
        foreach (bool chinese in new[] { false, true })
            foreach (var (w, h) in new[] { (800, 600), (1280, 720) })
                data.Add(chinese, w, h, 150, 100);
        data.Add(false, 800, 600, 125, 100);
        data.Add(true, 800, 600, 100, 100);
        // The largest HUD with the largest text, on a narrow, a common and a wide window.
        int hud = DisplaySettings.HudSizes.Max();
        data.Add(true, 800, 600, 150, hud);
        data.Add(false, 1280, 720, 150, hud);
        data.Add(false, 1920, 800, 150, hud);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryPanel_FitsItsTexts_WithoutOverlap(bool chinese, int width, int height, int textSize, int hudSize)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt(DisplaySettings.TextSizeKey, textSize);
        prefs.SetInt(DisplaySettings.HudSizeKey, hudSize);
        var engine = new GameEngine(prefs, SceneCatalog.Create());
        PackagedResources.Register(engine.Resources);
        if (chinese) TranslatorManager.Init(engine, Array.Empty<Type>());
        // As the executable makes it: the layout fixes change the HUD's and the track cards' columns.
        Dustline.Game.Publisher.Fixes.FontFix.Fix(engine);
        engine.Screen.ReportSize(width, height);
        engine.Start(GameScenes.StartUp);
        Assert.True(engine.RunUntil(() => MenuObject.Of(engine) != null && engine.Scenes.ActiveIndex == 1, 120, Frame));
        engine.RunFrames(2, Frame);
        Assert.Equal(textSize / 100f, engine.UI.TextScale);

        var problems = new SortedSet<string>(StringComparer.Ordinal);
        int looked = 0;
        var scenes = new List<int> { GameScenes.MainMenu, GameScenes.DesertHub + 1 };
        foreach (var kind in new[] { SceneKind.TimeTrial, SceneKind.FuelRun, SceneKind.FreeRun })
            scenes.Add(Enumerable.Range(0, GameScenes.Count).First(i => GameScenes.KindOf(i) == kind));
        foreach (int scene in scenes)
        {
            if (engine.Scenes.ActiveIndex != scene)
            {
                engine.Scenes.Load(scene);
                engine.RunFrames(4, Frame);
            }
            foreach (var (where, texts, pictures) in EachPanel(engine))
            {
                looked += texts.Count;
                foreach (var p in Problems(texts, pictures)) problems.Add($"scene {scene} {where}: {p}");
            }
        }
        Assert.True(looked > 500, $"only {looked} texts looked at");
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Take(300)));
    }

    /// <summary>
    /// Every panel the scene has, shown alone: the children of every root canvas (the menus' panels
    /// and pages, a HUD's parts) one at a time over the canvases that are up anyway, and the texts
    /// then on screen.
    /// </summary>
    private static IEnumerable<(string Where, List<Text> Texts, List<Image> Pictures)> EachPanel(GameEngine engine)
    {
        var roots = engine.Objects.All.Where(o => !o.IsDestroyed && o.Transform.Parent is null && o.GetComponent<Canvas>() != null).ToList();
        var menu = MenuObject.Of(engine)?.Root;
        // The menu object's panels are its layers: each shown alone, as the menus never stack two but a modal over its owner.
        var panels = menu is null ? new List<SceneObject>() : menu.Transform.Children.Select(c => c.Object)
            .Where(o => o.GetComponent<RectTransform>() != null && o.Name != "ColorFade").ToList();
        var shown = panels.Where(p => p.ActiveSelf).ToList();
        foreach (var p in panels) p.SetActive(false);
        // Long enough for a HUD that stepped back behind a card to come back.
        engine.RunFrames(40, Frame);
        yield return ("with no panel", OnScreen(engine, roots), Pictures(roots));
        foreach (var panel in panels)
        {
            foreach (var p in panels) p.SetActive(false);
            panel.SetActive(true);
            // Past the panel's fade-in.
            engine.RunFrames(20, Frame);
            yield return (panel.Name, OnScreen(engine, roots), Pictures(roots));
        }
        foreach (var p in panels) p.SetActive(shown.Contains(p));
        engine.RunFrames(2, Frame);
    }

    private static List<Text> OnScreen(GameEngine engine, List<SceneObject> roots)
    {
        var texts = new List<Text>();
        foreach (var root in roots)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
            // Drawing order on a canvas is the hierarchy's, depth first.
            var drawn = new List<Graphic>();
            root.GetComponentsInChildren(drawn);
            for (int i = 0; i < drawn.Count; i++)
            {
                if (drawn[i] is not Text t || !t.Object.ActiveInHierarchy || !t.Enabled || t.Content.Trim().Length == 0) continue;
                if (UISystem.GroupAlpha(t.Rect) <= 0.01f || engine.UI.IsCoveredByHigherCanvas(t.Rect) || HiddenUnder(t, drawn, i)) continue;
                texts.Add(t);
            }
        }
        return texts;
    }

    /// <summary>The pictures and rules on screen (icons, medals, marks, dividers): no text may run onto one.</summary>
    private static List<Image> Pictures(List<SceneObject> roots)
    {
        var pictures = new List<Image>();
        foreach (var root in roots)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
            var found = new List<Image>();
            root.GetComponentsInChildren(found);
            foreach (var i in found)
                if (i.Object.ActiveInHierarchy && i.Enabled && (i.Sprite is null || i.Type == ImageType.Simple || Thin(i))
                    && (i.Color.A > 0.3f || Thin(i)) && UISystem.GroupAlpha(i.Rect) > 0.3f || Panel(i))
                    pictures.Add(i);
        }
        return pictures;
    }

    /// <summary>A card or panel of glass: a text that is not on it must not run onto it either.</summary>
    private static bool Panel(Image i) => i.Object.ActiveInHierarchy && i.Enabled && i.Type == ImageType.Sliced && i.Color.A >= 0.3f && UISystem.GroupAlpha(i.Rect) > 0.3f;

    /// <summary>A rule: a line drawn across or down a panel, whatever its sprite.</summary>
    private static bool Thin(Image i) => MathF.Min(i.Rect.Rect.Width, i.Rect.Rect.Height) <= 6f;

    /// <summary>A text an opaque picture drawn after it covers whole (a lit segment over its plain label) is not seen.</summary>
    private static bool HiddenUnder(Text t, List<Graphic> drawn, int index)
    {
        var ink = Ink(t);
        for (int j = index + 1; j < drawn.Count; j++)
        {
            if (drawn[j] is not Image image || !image.Object.ActiveInHierarchy || !image.Enabled || image.Color.A * UISystem.GroupAlpha(image.Rect) < 0.9f) continue;
            Span<Vector3> c = stackalloc Vector3[4];
            image.Rect.GetWorldCorners(c);
            if (c[0].X <= ink.X + Slack && c[0].Y <= ink.Y + Slack && c[2].X >= ink.X + ink.Width - Slack && c[2].Y >= ink.Y + ink.Height - Slack) return true;
        }
        return false;
    }

    private static IEnumerable<string> Problems(List<Text> texts, List<Image> pictures)
    {
        var inks = new List<(Text Text, RectangleF Ink)>();
        foreach (var t in texts)
        {
            var box = t.Rect.Rect;
            var size = t.TextSize;
            if (size.X > box.Width + Slack || size.Y > box.Height + Slack)
                yield return $"'{Name(t)}' ({t.Content.Replace('\n', ' ')}) needs {size.X:F0} × {size.Y:F0} in its {box.Width:F0} × {box.Height:F0} box";
            inks.Add((t, Ink(t)));
        }
        var c = new Vector3[4];
        foreach (var picture in pictures)
        {
            picture.Rect.GetWorldCorners(c);
            var box = new RectangleF(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
            foreach (var (text, ink) in inks)
            {
                var overlap = RectangleF.Intersect(box, ink);
                // A picture behind the whole text (a badge's disc) is its ground, not in its way.
                bool under = box.X <= ink.X && box.Y <= ink.Y && box.X + box.Width >= ink.X + ink.Width && box.Y + box.Height >= ink.Y + ink.Height;
                // Only on one canvas: a menu card over the HUD's pictures hides them, and a picture
                // laid into a text's own gap (a tip's button) is the text's.
                // A rule is thin: any crossing of it counts.
                float least = Thin(picture) ? 0.01f : 2f * Slack;
                if (!under && overlap.Width > 2f * Slack && overlap.Height > least && RootOf(text.Transform) == RootOf(picture.Transform)
                    && !text.Transform.IsChildOf(picture.Transform) && !picture.Transform.IsChildOf(text.Transform))
                    yield return $"'{Name(text)}' ({text.Content}) runs onto the picture '{picture.Object.Name}'";
            }
        }
        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
            {
                var a = inks[i].Ink;
                var b = inks[j].Ink;
                var overlap = RectangleF.Intersect(a, b);
                if (overlap.Width > Slack && overlap.Height > Slack)
                    yield return $"'{Name(inks[i].Text)}' ({inks[i].Text.Content}) and '{Name(inks[j].Text)}' ({inks[j].Text.Content}) overlap";
            }
    }

    /// <summary>
    /// Where the letters of a text are on screen, pixels: its laid-out block without the leading
    /// above and below each line (a size is ascender to descender, a line is taller).
    /// </summary>
    private static RectangleF Ink(Text t)
    {
        var r = t.Rect.Rect;
        var size = t.TextSize;
        float lineHeight = t.LineCount > 0 ? size.Y / t.LineCount : size.Y;
        float leading = MathF.Max(0f, lineHeight - t.DrawnFontSize) / 2f;
        Span<Vector3> c = stackalloc Vector3[4];
        t.Rect.GetWorldCorners(c);
        float sx = r.Width > 0 ? (c[2].X - c[0].X) / r.Width : 1f, sy = r.Height > 0 ? (c[2].Y - c[0].Y) / r.Height : 1f;
        int a = (int)t.Alignment;
        float h = a % 3 * 0.5f, v = a / 3 * 0.5f;
        float left = (r.Width - size.X) * h, top = (r.Height - size.Y) * v;
        return new RectangleF(c[0].X + left * sx, c[2].Y - (top + size.Y - leading) * sy, size.X * sx, (size.Y - 2f * leading) * sy);
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
    }

    private static string Name(Text t)
    {
        string path = t.Object.Name;
        var p = t.Transform.Parent;
        for (int i = 0; i < 2 && p != null; i++, p = p.Parent) path = p.Object.Name + "/" + path;
        return path;
    }

    private readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public static RectangleF Intersect(RectangleF a, RectangleF b)
        {
            float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
            float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
            return new RectangleF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }
}
