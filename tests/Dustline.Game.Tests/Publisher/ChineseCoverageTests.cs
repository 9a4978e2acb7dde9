/*
 * Boots the game on in-memory preferences with the translation table loaded, walks the menus and
 * race scenes, and gathers visible texts that still hold an English word. Resources and the
 * translator are set up before the engine starts, so the start-up scene already runs with them.
 * Collect fills one sorted set and one counter; Panels calls it once per menu panel, as hidden
 * texts are not counted. The asserts read those totals at the end, so one failure lists all
 * leftovers together.
 */
using System.Text.RegularExpressions;
using Dustline.Content.Menus;
using Dustline.Content.Resources;
using Dustline.Content.Scenes;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Publisher;

// The translated build walked scene by scene: no text a player can be shown is left in English.
public class ChineseCoverageTests
{
    private const float Frame = 1f / 60f;

    // Names and abbreviations that stay in Latin letters in the Chinese game too.
    private static readonly HashSet<string> LatinWords = new(StringComparer.Ordinal) { "Dustline", "DUSTLINE", "Esc", "WASD", "A" };

    /// <summary>
    /// A text that matches one of these as a whole passes with its English words, so adding an
    /// entry here takes that text out of the check.
    /// </summary>
    private static readonly string[] MarkedFormats =
    {
        "Best: {0:00}:{1:00}:{2:00}", "Time: {0:00}:{1:00}:{2:00}", "Fuel Left: {0:00}:{1:00}:{2:00}", "Score: {0}", "Hi Score: {0}",
        "{0} MPH", "{0:0.0} ms ({1:0.} fps)", "{0} FPS",
    };

    [Fact]
    public void EveryText_OfTheMenusAndTheRaceHuds_IsChinese_WhenTheTableIsLoaded()
    {
        var engine = new GameEngine(PrefStore.InMemory(), SceneCatalog.Create());
        PackagedResources.Register(engine.Resources);
        // The table only: static injection is process-wide, so the marked formats are checked on their own.
        TranslatorManager.Init(engine, []);
        var formats = MarkedFormats.Select(FormatPattern).ToList();
        engine.Start(GameScenes.StartUp);
        Assert.True(engine.RunUntil(() => MenuObject.Of(engine) != null && engine.Scenes.ActiveIndex == 1, 120, Frame));

        var english = new SortedSet<string>(StringComparer.Ordinal);
        int seen = 0;
        void Collect(string where)
        {
            engine.RunFrames(3, Frame);
            var texts = new List<Text>();
            foreach (var o in engine.Objects.All)
                if (o.Transform.Parent is null && !o.IsDestroyed) o.GetComponentsInChildren(texts);
            foreach (var t in texts.Distinct())
            {
                // Hidden texts are skipped, which is why Panels has to show each panel in turn.
                if (!t.Object.ActiveInHierarchy) continue;
                string s = t.Content;
                if (s.Length == 0) continue;
                seen++;
                if (formats.Any(f => f.IsMatch(s))) continue;
                // Words are compared whole and with case: "Press Esc" reports because of "Press",
                // and "ESC" would report too.
                var words = Regex.Matches(s, "[A-Za-z]+").Select(m => m.Value).Where(w => !LatinWords.Contains(w)).ToList();
                if (words.Count > 0) english.Add($"{where}: {t.Name}: '{s}'");
            }
        }

        // Each panel on its own (a hidden panel's texts are translated when it first shows).
        var menu = MenuObject.Of(engine)!;
        // Reading the fields by reflection covers a panel added to ShowPanelsExt later with no
        // change here. Unset fields are dropped, and a panel held by two fields is visited once.
        var panels = typeof(Dustline.Game.Menus.ShowPanelsExt).GetFields().Where(f => f.FieldType == typeof(SceneObject))
            .Select(f => f.GetValue(menu.Panels) as SceneObject).Where(p => p != null).Select(p => p!).Distinct().ToList();
        panels.Add(engine.Objects.FindIncludingInactive(PublisherPanels.EyePanelName)!);
        panels.Add(engine.Objects.FindIncludingInactive(PublisherPanels.ChestPanelName)!);
        void Panels(string where)
        {
            Collect(where);
            foreach (var panel in panels)
            {
                foreach (var other in panels) other.SetActive(false);
                panel.SetActive(true);
                Collect($"{where} {panel.Name}");
            }
            foreach (var other in panels) other.SetActive(false);
        }
        Panels("main menu");
        foreach (int scene in new[] { GameScenes.DesertHub, GameScenes.DesertHub + 1, 6, GameScenes.DesertHub + 2, GameScenes.DesertHub + 3 })
        {
            engine.Scenes.Load(scene);
            engine.RunFrames(2, Frame);
            Collect($"scene {scene}");
        }
        // The loop above ends in another scene, so scene 6 is loaded again. The panels are the
        // objects found in the main menu, so this pass relies on them outliving scene loads.
        engine.Scenes.Load(6);
        engine.RunFrames(2, Frame);
        Panels("scene 6");
        // Guards against passing on empty screens. A text counts again at each visit, so this is
        // not a number of different texts.
        Assert.True(seen > 300, $"only {seen} texts seen");
        Assert.True(english.Count == 0, string.Join("\n", english));
    }

    /// <summary>
    /// Turns "{0} FPS" into a pattern that needs at least one character, then " FPS", so "60 FPS"
    /// matches. Escaping the literal parts makes the brackets and dots of the other formats stand
    /// for themselves.
    /// </summary>
    private static Regex FormatPattern(string format) =>
        new("^" + string.Join(".+", Regex.Split(format, @"\{[^}]*\}").Select(Regex.Escape)) + "$");
}
