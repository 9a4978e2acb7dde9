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

// Switching the language while the game runs must leave every text exactly as a game started in
// that language shows it, and switching back must give every English text back.
public class LanguageSwitchTests
{
    private const float Frame = 1f / 60f;

    // Static injection is process-wide: these tests switch the table alone, never the marked formats.
    private static readonly Type[] NoFormats = Array.Empty<Type>();

    private static GameEngine Start(bool chinese, int scene)
    {
        var engine = new GameEngine(PrefStore.InMemory(), SceneCatalog.Create());
        PackagedResources.Register(engine.Resources);
        LanguageSwitch.Start(engine, chinese ? LanguageChoice.Chinese : LanguageChoice.English,
            e => TranslatorManager.Init(e, NoFormats), e => TranslatorManager.Unload(e, NoFormats));
        engine.Start(GameScenes.StartUp);
        Assert.True(engine.RunUntil(() => MenuObject.Of(engine) != null && engine.Scenes.ActiveIndex == 1, 120, Frame));
        if (scene != 1)
        {
            engine.Scenes.Load(scene);
            engine.RunFrames(3, Frame);
        }
        return engine;
    }

    /// <summary>
    /// Shows every panel of the menus once, as a player passing through would, and gathers every
    /// text shown on the way by its place in the hierarchy.
    /// </summary>
    private static SortedDictionary<string, string> VisitPanels(GameEngine engine)
    {
        var seen = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var menu = MenuObject.Of(engine)!;
        var panels = typeof(Dustline.Game.Menus.ShowPanelsExt).GetFields().Where(f => f.FieldType == typeof(SceneObject))
            .Select(f => f.GetValue(menu.Panels) as SceneObject).Where(p => p != null).Select(p => p!).Distinct().ToList();
        panels.Add(engine.Objects.FindIncludingInactive(DisplaySettingsPanel.PanelName)!);
        foreach (var panel in panels)
        {
            foreach (var other in panels) other.SetActive(false);
            panel.SetActive(true);
            engine.RunFrames(2, Frame);
            foreach (var (k, v) in Texts(engine)) seen[k] = v;
        }
        foreach (var other in panels) other.SetActive(false);
        engine.RunFrames(2, Frame);
        foreach (var (k, v) in Texts(engine)) seen[k] = v;
        return seen;
    }

    /// <summary>Every text on screen, by its place in the hierarchy.</summary>
    private static SortedDictionary<string, string> Texts(GameEngine engine)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var o in engine.Objects.All)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<Text>() is not { } t) continue;
            string path = o.Name;
            for (var p = o.Transform.Parent; p != null; p = p.Parent) path = p.Object.Name + "/" + path;
            // Same-named siblings (rows of a table) are told apart by their order.
            path += "#" + o.Transform.SiblingIndex;
            all[path] = t.Content;
        }
        return all;
    }

    private static void AssertSame(SortedDictionary<string, string> expected, SortedDictionary<string, string> actual)
    {
        // Texts shown in one run and not the other (an indicator lit a frame later) say nothing about the language.
        var both = expected.Keys.Intersect(actual.Keys).ToList();
        Assert.True(both.Count > expected.Count - 10, $"only {both.Count} of {expected.Count} texts shown in both");
        var differences = both
            .Where(k => expected[k] != actual[k])
            .Select(k => $"{k}: expected '{expected.GetValueOrDefault(k)}', got '{actual.GetValueOrDefault(k)}'").ToList();
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(40)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(GameScenes.DesertHub + 1)]
    [InlineData(6)]
    public void SwitchingWhileRunning_ShowsWhatAGameStartedInThatLanguageShows_AndBackAgain(int scene)
    {
        var english = Start(chinese: false, scene);
        var inEnglish = VisitPanels(english);
        var inChinese = VisitPanels(Start(chinese: true, scene));
        Assert.True(inEnglish.Count > 250, $"only {inEnglish.Count} texts seen");
        Assert.NotEqual(inEnglish.Values, inChinese.Values);

        LanguageSwitch.Apply(english, LanguageChoice.Chinese);
        AssertSame(inChinese, VisitPanels(english));

        LanguageSwitch.Apply(english, LanguageChoice.English);
        AssertSame(inEnglish, VisitPanels(english));
    }

    // The editor writes its header and its picked thing from parts; a track's own name stays as it was given.
    [Fact]
    public void TheTrackEditor_SwitchedWhileOpen_ShowsWhatAnEditorOpenedInThatLanguageShows()
    {
        static GameEngine Open(bool chinese)
        {
            var engine = Start(chinese, 1);
            var spawn = Dustline.Content.Worlds.Courses.TrackCatalog.FreeRun(Region.Desert);
            var course = Dustline.Content.Editor.CourseDraft.NewTrack(Region.Desert, "Test track", spawn.Spawn, spawn.Heading);
            var session = new Dustline.Content.Editor.EditorSession(Region.Desert, "test.track", course, isNew: true)
            {
                Selected = new Dustline.Content.Editor.Handle(Dustline.Content.Editor.HandleKind.Checkpoint, 1),
            };
            Dustline.Content.Editor.PlayerTracks.For(engine).EditorState = session;
            engine.Scenes.Load(GameScenes.TrackEditorOf(Region.Desert));
            engine.RunFrames(3, Frame);
            var editor = engine.Objects.FindFirst<Dustline.Content.Editor.TrackEditor>()!;
            Assert.True(engine.RunUntil(() => { Thread.Sleep(1); return editor.UpToDate; }, 5000, Frame));
            engine.RunFrames(2, Frame);
            return engine;
        }
        var english = Open(chinese: false);
        var inEnglish = Texts(english);
        var inChinese = Texts(Open(chinese: true));
        Assert.Contains(inEnglish.Values, t => t.Contains("TRACK EDITOR", StringComparison.Ordinal));

        LanguageSwitch.Apply(english, LanguageChoice.Chinese);
        english.RunFrames(2, Frame);
        AssertSame(inChinese, Texts(english));
        LanguageSwitch.Apply(english, LanguageChoice.English);
        english.RunFrames(2, Frame);
        AssertSame(inEnglish, Texts(english));
    }

    [Fact]
    public void APanelNeverShownBeforeTheSwitch_ShowsTheNewLanguage_AndGoesBackToEnglish()
    {
        var engine = Start(chinese: false, 1);
        var page = engine.Objects.FindIncludingInactive(DisplaySettingsPanel.PanelName)!;
        var title = page.Transform.Find("Title")!.Object.GetComponent<Text>()!;
        LanguageSwitch.Apply(engine, LanguageChoice.Chinese);
        page.SetActive(true);
        engine.RunFrames(2, Frame);
        Assert.Equal("语言与显示", title.Content);
        LanguageSwitch.Apply(engine, LanguageChoice.English);
        Assert.Equal("Language & display", title.Content);
    }
}
