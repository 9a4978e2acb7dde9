/*
 * Tests the menu object that is built once and survives scene loads: its layout, the panels and
 * names other code looks up, and the results and settings it shows. Each test boots its own game
 * through MenuDriver, on a fresh store unless it passes one in, so no saved value leaks from one
 * test to another. Some tests inspect the built object tree directly; others press controls or
 * load scenes, then compare the panels with the preference store. Finish fakes the end of a race
 * for the retry test, and LitLength measures what a sound slider shows as lit.
 */
using Dustline.Content.Menus;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.UI;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Menus;

// The menu object as the race scenes, the placement code and the publisher layer find it.
public class MenuObjectTests
{
    // A button's icon sits at its left, its label beside it: in either language the label must
    // fit the room right of the icon, never run over it ("下一条赛道" once touched its arrow).
    [Fact]
    public void EveryIconButtonsLabel_StaysClearOfItsIcon_AndFitsInEnglishAndChinese()
    {
        var d = MenuDriver.Boot(Device.Keyboard);
        // Must come before the LoadText call below, which reads the translation table from these
        // resources.
        Dustline.Content.Resources.PackagedResources.Register(d.Engine.Resources);
        var table = new Dictionary<string, string>();
        foreach (var entry in Dustline.Game.Publisher.Translation.TranslatorEntry.Deserialize(d.Engine.Resources.LoadText(Dustline.Game.Publisher.Translation.TranslatorManager.FilePath)!))
            table.TryAdd(entry.key, entry.value);
        var buttons = new List<Button>();
        // Hidden panels are searched too, since only the main menu's own panel need be open at
        // this point.
        d.Menu.Root.GetComponentsInChildren(buttons, includeInactive: true);
        var problems = new List<string>();
        int checkedButtons = 0;
        foreach (var b in buttons)
        {
            var icon = b.Transform.Find("Icon")?.Object.GetComponent<RectTransform>();
            var label = b.Transform.Find("Label")?.Object.GetComponent<Text>();
            if (icon is null || label is null || label.Content.Length == 0) continue;
            checkedButtons++;
            // The icon's right edge from its anchor, allowing for the pivot: at x 12 and width 40,
            // a pivot of 0 ends at 52 and a pivot of 0.5 at 32.
            float iconRight = icon.AnchoredPosition.X + icon.SizeDelta.X * (1f - icon.Pivot.X);
            float labelLeft = label.Rect.OffsetMin.X;
            // OffsetMax.X is negative when the label stops short of the button's right edge, so
            // adding it shrinks the room: width 300, left 60 and offset -10 leave 230.
            float room = b.Rect.SizeDelta.X - labelLeft + label.Rect.OffsetMax.X;
            if (labelLeft < iconRight + 4f) problems.Add($"{b.Name}: its label starts at {labelLeft}, over the icon that ends at {iconRight}");
            string english = label.Content;
            int size = label.FontSize;
            // A label with no entry in the table falls back to its English text and is simply
            // measured twice.
            foreach (var text in new[] { english, table.GetValueOrDefault(english, english) })
            {
                label.Content = text;
                // A best-fit label may shrink, so it fails only if it is too wide even at its
                // smallest size; other labels are measured at their set size.
                label.FontSize = label.BestFit ? label.MinSize : size;
                if (label.PreferredWidth > room + 0.5f) problems.Add($"{b.Name}: '{text}' needs {label.PreferredWidth:F0} units, the room beside the icon is {room:F0}");
            }
            // Puts back the text and size that the measuring overwrote, so the live menu is left
            // as it was found.
            label.Content = english;
            label.FontSize = size;
        }
        // Buttons without an \"Icon\" or \"Label\" child are skipped, so renaming those children
        // could empty the loop and let the test pass; at least 21 must really have been measured.
        Assert.True(checkedButtons > 20, $"only {checkedButtons} icon buttons found");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryPanelOfTheController_IsSet_AndThePublishersFourPanelsCarryTheirNames()
    {
        var d = MenuDriver.Boot(Device.Keyboard);
        var menu = d.Menu;
        Assert.Same(menu.Root, d.Engine.Objects.Find(ObjectNames.Menu));
        Assert.Equal(Tags.MainMenu, menu.Root.Tag);
        Assert.True(menu.Root.SurvivesLoads);
        // Reflection picks up each public SceneObject field, so a panel added to the class later
        // is checked without touching this test. The pattern rejects both null and a destroyed
        // object.
        foreach (var field in typeof(ShowPanelsExt).GetFields().Where(f => f.FieldType == typeof(SceneObject)))
            Assert.True(field.GetValue(menu.Panels) is SceneObject { IsDestroyed: false }, $"{field.Name} is not set");

        Assert.Equal(ObjectNames.TimeTrialEndPanel, menu.Panels.TTendpanel!.Name);
        Assert.Equal(ObjectNames.FuelRunEndPanel, menu.Panels.FRendpanel!.Name);
        Assert.Equal(ObjectNames.DesertHubMenu, menu.Panels.DesertHubMenu!.Name);
        Assert.Equal(ObjectNames.PauseMenu, menu.Panels.pausePanel!.Name);
        // Finding a panel by name is not enough here: each of these four must also carry the
        // PanelEnable component.
        foreach (var panel in new[] { menu.Panels.TTendpanel, menu.Panels.FRendpanel, menu.Panels.DesertHubMenu, menu.Panels.pausePanel })
            Assert.NotNull(panel.GetComponent<Dustline.Game.Publisher.AdEvents.PanelEnable>());
        // Above every HUD, which draws at the default order.
        Assert.True(menu.Canvas.SortOrder > 0);
    }

    [Fact]
    public void TheEndPanel_HoldsAllTwentyFourEvaluators_WithTheTracksTargets_AndEnablesOnlyTheLoadedTracks()
    {
        var d = MenuDriver.Boot(Device.Keyboard);
        var menu = d.Menu;
        var evaluators = new List<TrackResultEvaluator>();
        menu.Panels.TTendpanel!.GetComponentsInChildren(evaluators);
        Assert.Equal(24, evaluators.Count);
        // Together with the count above, this proves that no two evaluators share a scene.
        Assert.Equal(24, evaluators.Select(e => e.SceneIndex).Distinct().Count());
        foreach (var e in evaluators)
        {
            var track = TrackCatalog.TrackAt(e.SceneIndex)!;
            Assert.Equal((track.Targets.Gold, track.Targets.Silver, track.Targets.Bronze), (e.Gold, e.Silver, e.Bronze));
            Assert.NotNull(e.Goldtrophyimage);
            Assert.NotNull(e.Elseimage);
        }
        // The game is still in the main menu, which is no track, so no evaluator may be on yet.
        Assert.DoesNotContain(evaluators, e => e.Enabled);

        // The list gathered above stays valid because the menu survives loads. Loading one scene
        // after another also shows that the evaluator of the scene just left is switched off
        // again.
        foreach (int scene in new[] { 20, 2, 37 })
        {
            d.Engine.Scenes.Load(scene);
            d.Frames(2);
            // Where runs anew on each pass, so it reads the current Enabled flags. A scene that
            // TrackOf maps to 0 expects none enabled; otherwise exactly the evaluator of that
            // scene.
            Assert.Equal(GameScenes.TrackOf(scene) == 0 ? Array.Empty<int>() : new[] { scene }, evaluators.Where(e => e.Enabled).Select(e => e.SceneIndex));
        }
    }

    [Fact]
    public void TheTrackLists_HoldTheTwentyFourRecordLabels_WithTheirMedalImagesAndTheNamesTheLayoutFixesLookUp()
    {
        var d = MenuDriver.Boot(Device.Keyboard);
        var menu = d.Menu;
        var lists = new[] { (Region.Desert, menu.Panels.DesertTTSelectMenu!), (Region.Arctic, menu.Panels.ArcticTTSelectMenu!), (Region.Moon, menu.Panels.MoonTTSelectMenu!) };
        foreach (var (region, list) in lists)
        {
            var labels = new List<TrackRecordLabel>();
            list.GetComponentsInChildren(labels);
            // Sorting makes the order in the tree irrelevant, while a missing or doubled track
            // still fails. Eight in each of three regions gives the twenty-four.
            Assert.Equal(Enumerable.Range(1, 8), labels.Select(l => l.Track).OrderBy(n => n));
            Assert.All(labels, l =>
            {
                Assert.Equal(region, l.Region);
                Assert.Equal(ObjectNames.TrackBestText, l.Name);
                Assert.NotNull(l.GoldSprite);
                Assert.NotNull(l.SilverSprite);
                Assert.NotNull(l.BronzeSprite);
                // The three target texts must be reachable by name from the record label's parent,
                // so moving the label elsewhere in the tree breaks this lookup.
                var card = l.Transform.Parent!;
                foreach (var name in new[] { ObjectNames.TrackGoldText, ObjectNames.TrackSilverText, ObjectNames.TrackBronzeText })
                    Assert.NotNull(card.Find(name));
            });
        }
    }

    [Fact]
    public void ARecordSetInARace_ShowsInTheTrackListAtTheNextLoad()
    {
        var d = MenuDriver.Boot(Device.Keyboard);
        // Writes the record straight to the store in place of driving a race. It has to happen
        // before the load, since the load is what makes the list read it.
        d.Engine.Prefs.SetFloat("ACTT3b", 71.25f);
        d.Engine.Prefs.SetInt("ACTT3medalb", 2);
        d.Engine.Scenes.Load(15);
        d.Frames(3);
        var card = d.Menu.Panels.ArcticTTSelectMenu!.Transform.FindDeep(MenuObject.TrackButtonName(3))!;
        var best = card.Find(ObjectNames.TrackBestText)!.Object.GetComponent<Text>()!;
        // 71.25 seconds is 1 minute, 11 seconds and 25 hundredths.
        Assert.Equal("Best: 01:11:25", best.Content);
        // The stored medal 2 lights silver alone; gold is stored as 3, as the retry test shows.
        Assert.True(card.FindDeep("SilverMedal")!.Object.ActiveSelf);
        Assert.False(card.FindDeep("GoldMedal")!.Object.ActiveSelf);
    }

    /// <summary>A finished run in the track scene: a player car whose race timer stopped at <paramref name="seconds"/>, and the finish.</summary>
    private static void Finish(MenuDriver d, float seconds)
    {
        // The race scene's own car, whose timer the evaluators read.
        var car = d.Engine.Objects.FindWithTag(Tags.Player)!;
        var timer = car.GetComponent<TTender>()!;
        timer.Ttimer = seconds;
        // Stops scaled time before the panel opens. The retry test compares the stored best with
        // the given seconds exactly, so the timer must not run on during the two frames that
        // follow.
        d.Engine.Time.TimeScale = 0f;
        d.Menu.Panels.ShowTTendpanel();
        d.Frames(2);
    }

    [Fact]
    public void Retry_HidesTheEndPanelBeforeTheLoad_SoTheNextFinishIsJudgedToo()
    {
        var d = MenuDriver.Boot(Device.Keyboard);
        var engine = d.Engine;
        var track = TrackCatalog.TrackAt(7)!;
        engine.Scenes.Load(7);
        d.Frames(3);
        Finish(d, track.Targets.Bronze + 5f);
        // Five seconds over the bronze target earns no medal, yet it is still stored as the best
        // because the fresh store held none.
        Assert.Equal(track.Targets.Bronze + 5f, engine.Prefs.GetFloat("DSTT2b", 0f));
        Assert.True(d.Menu.Panels.TTendpanel!.Transform.Find("Result")!.Find(MenuObject.ResultImageNames[3])!.Object.ActiveSelf);

        bool hiddenAtLoad = false;
        // Records the panel's state at the moment of the load, because a later look could not tell
        // whether it was hidden before or after. It is subscribed after the first load, so that
        // one cannot set the flag.
        engine.Scenes.Loaded += _ => hiddenAtLoad = !d.Menu.Panels.TTendpanel.ActiveSelf;
        d.Press(MenuDriver.Control(d.Menu.Panels.TTendpanel, MenuObject.RetryButtonName));
        // Scene 7 was already active before the retry, so its index alone proves nothing; the wait
        // also needs no load pending and the fade back at idle.
        Assert.True(d.Until(() => engine.Scenes.ActiveIndex == 7 && !engine.Scenes.LoadPending && d.Menu.ColorFade.CurrentStateName == MenuFades.IdleState));
        Assert.True(hiddenAtLoad);
        Assert.True(d.Menu.Panels.TTstartpanel!.ActiveSelf);
        d.Press(MenuDriver.Control(d.Menu.Panels.TTstartpanel, MenuObject.TimeTrialStartButtonName));
        // Finish left the time scale at 0, so this shows that the start button sets the race
        // running again.
        Assert.Equal(1f, engine.Time.TimeScale);

        Finish(d, track.Targets.Gold - 1f);
        // The faster time replaces the earlier best; an end panel left open through the reload
        // would have missed this second finish.
        Assert.Equal(track.Targets.Gold - 1f, engine.Prefs.GetFloat("DSTT2b", 0f));
        Assert.Equal(3, engine.Prefs.GetInt("DSTT2medalb", 0));
        var result = d.Menu.Panels.TTendpanel.Transform.Find("Result")!;
        // The first image stands for gold. The last one, lit by the earlier slow run, must have
        // gone out again.
        Assert.Equal(new[] { true, false, false, false }, MenuObject.ResultImageNames.Select(n => result.Find(n)!.Object.ActiveSelf));
    }

    [Fact]
    public void TheWorldSelectionsBack_ReturnsToTheCarSelectionInTheMainMenu_AndToTheHubInAHub()
    {
        var d = MenuDriver.Boot(Device.Mouse);
        var panels = d.Menu.Panels;
        d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.PlayButtonName));
        var garage = d.Engine.Objects.Find(CarSelectView.PanelName)!;
        d.Press(MenuDriver.Control(garage, CarSelectView.ChooseButtonName));
        d.Press(MenuDriver.Control(panels.RegionMenu, MenuObject.RegionBackButtonName));
        Assert.True(garage.ActiveSelf);
        Assert.False(panels.RegionMenu!.ActiveSelf);
        // The tint behind the panels has to go with the world selection, not just the panel
        // itself.
        Assert.False(panels.optionsTint!.ActiveSelf);

        // From here the same Back button is pressed in a hub scene, where it must uncover the hub
        // menu and not the car selection.
        d.Engine.Scenes.Load(GameScenes.ArcticHub);
        d.Frames(3);
        d.Press(MenuDriver.Control(panels.ArcticHubMenu, MenuObject.ChangeWorldButtonName));
        Assert.True(panels.RegionMenu.ActiveSelf);
        d.Press(MenuDriver.Control(panels.RegionMenu, MenuObject.RegionBackButtonName));
        Assert.False(panels.RegionMenu.ActiveSelf);
        Assert.True(panels.ArcticHubMenu!.ActiveSelf);
    }

    [Fact]
    public void TheSettings_DriveTheMixerAndTheStore_AndLightWhatIsChosen()
    {
        var d = MenuDriver.Boot(Device.Mouse);
        var engine = d.Engine;
        var panels = d.Menu.Panels;
        d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.SettingsButtonName));
        var settings = panels.pausePanel!;
        Assert.True(settings.ActiveSelf);
        // Settings and pause share one panel and differ in their exit button, so exactly one of
        // the two may show.
        Assert.True(panels.settingsexit!.ActiveSelf);
        Assert.False(panels.pauseexit!.ActiveSelf);
        // The audio settings hide their controls when they load; the panel brings them back.
        var music = (Slider)MenuDriver.Control(settings, MenuObject.MusicSliderName);
        Assert.True(music.Object.ActiveInHierarchy);

        d.Press(MenuDriver.Control(settings, MenuObject.MusicMuteName));
        var mixer = Dustline.Content.Audio.GameMixer.For(engine);
        Assert.True(mixer.GetFloat("musicVol", out float db));
        // Mute drives the mixer to -80 dB, and the checks below also want it stored and saved at
        // once, with no unsaved change left behind.
        Assert.Equal(-80f, db);
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.MusicMuted, 0));
        Assert.False(engine.Prefs.HasUnsavedChanges);
        Assert.True(d.Menu.AudioLevels.MusFake!.ActiveSelf);

        d.Press(MenuDriver.Control(settings, MenuObject.TiltButtonName));
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.TurnControls, 0));
        // Tilt and touch exclude each other, so lighting one mark must put out the other.
        Assert.True(settings.Transform.FindDeep(MenuObject.TiltButtonName)!.Find("Selected")!.Object.ActiveSelf);
        Assert.False(settings.Transform.FindDeep(MenuObject.TouchButtonName)!.Find("Selected")!.Object.ActiveSelf);

        d.Press(MenuDriver.Control(settings, MenuObject.AirOffButtonName));
        // The fallback is the opposite of the expected value, so a setting that was never written
        // fails here; the other setting checks do the same.
        Assert.Equal(0, engine.Prefs.GetInt(PrefKeys.AirTilt, 1));
        Assert.True(d.Menu.AirControl.onLight1!.ActiveSelf);
        Assert.False(settings.Transform.FindDeep(MenuObject.AirOnButtonName)!.Find("Selected")!.Object.ActiveSelf);
        d.Press(MenuDriver.Control(settings, MenuObject.AirOnButtonName));
        d.Press(MenuDriver.Control(settings, MenuObject.AirButtonsButtonName));
        // Tilt was switched off above, so the first 1 comes from the On button and the second from
        // the choice of buttons.
        Assert.Equal((1, 1), (engine.Prefs.GetInt(PrefKeys.AirTilt, 0), engine.Prefs.GetInt(PrefKeys.AirPref, 0)));
        Assert.True(d.Menu.AirControl.onLight3!.ActiveSelf);
        Assert.False(d.Menu.AirControl.onLight2!.ActiveSelf);

        // Done, in the main menu, goes back to it (Escape answers it there too).
        d.Cancel();
        Assert.False(settings.ActiveSelf);
        Assert.False(panels.optionsTint!.ActiveSelf);
        Assert.True(panels.menuPanel!.ActiveSelf);
        // Leaving by way of the shared pause panel must not leave the game's time stopped.
        Assert.Equal(1f, engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // muted in an earlier session: the stored mute at the start
    public void AMutedSoundSlider_ShowsNoLevel_ItsKnobAtTheSilentEnd_AndUnmutedTheLevelComesBack(bool mutedBefore)
    {
        var prefs = Dustline.Engine.Storage.PrefStore.InMemory();
        // Stored before Boot, because this case is about a mute the game finds at start-up.
        if (mutedBefore) prefs.SetInt(PrefKeys.EffectsMuted, 1);
        var d = MenuDriver.Boot(Device.Mouse, prefs);
        var panels = d.Menu.Panels;
        d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.SettingsButtonName));
        var settings = panels.pausePanel!;
        var effects = (Slider)MenuDriver.Control(settings, MenuObject.EffectsSliderName);
        // The mute button is a toggle: pressing it when the stored mute is already in force would
        // unmute the sound.
        if (!mutedBefore) d.Press(MenuDriver.Control(settings, MenuObject.EffectsMuteName));
        d.Frames(1);
        Assert.True(d.Menu.AudioLevels.SfxFake!.ActiveInHierarchy);
        Assert.Equal(0f, LitLength(effects));

        // The second press in one case and the first in the other; both start muted and must end
        // with the level back.
        d.Press(MenuDriver.Control(settings, MenuObject.EffectsMuteName));
        d.Frames(1);
        Assert.False(d.Menu.AudioLevels.SfxFake!.ActiveSelf);
        // Level 0 is the loudest: lit all the way to the knob at the loud end.
        Assert.Equal(0f, effects.Value);
        var track = MenuDriver.ScreenRect(effects.Rect.Transform.Find("Track")!.Object.GetComponent<RectTransform>()!);
        // Allows one pixel of difference between the two widths.
        Assert.Equal(track.Width, LitLength(effects), 1f);
    }

    /// <summary>How much of a sound slider's track shows lit, in pixels: the lit colour, less what the fill covers.</summary>
    private static float LitLength(Slider slider)
    {
        var trackImage = slider.Rect.Transform.Find("Track")!.Object.GetComponent<Image>()!;
        var fill = slider.Rect.Transform.FindDeep("Fill")!.Object.GetComponent<RectTransform>()!;
        // A muted slider paints its track in the fill's colour, so no part of it reads as lit,
        // whatever the fill covers.
        if (trackImage.Color == fill.Object.GetComponent<Image>()!.Color) return 0f;
        // The fill covers the unlit part: on a 300 pixel track a fill of 120 leaves 180 lit, and a
        // hidden fill leaves all 300.
        float covered = fill.Object.ActiveInHierarchy ? MenuDriver.ScreenRect(fill).Width : 0f;
        return MenuDriver.ScreenRect(trackImage.Object.GetComponent<RectTransform>()!).Width - covered;
    }
}
