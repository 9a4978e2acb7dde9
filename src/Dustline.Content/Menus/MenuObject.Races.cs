/*
 * Builds the panels around a run: the start and end cards of time trials and fuel runs, and the
 * two pause icons. Each card method places texts and buttons, attaches the components that take
 * charge of them, and returns the panel with its primary button. The Start buttons reset and start
 * the run in the loaded scene and hide their card, while the other card buttons wired here go
 * through Leave and a Loader call. Locked and WayBack wrap a button and return it, so they can be
 * nested before OnClick. The time trial end card also creates the evaluators, which share one set
 * of four result images.
 */
using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Menus;
using Dustline.Game.Publisher.Fixes;
using Dustline.Game.Race;
using Dustline.Game.State;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

public sealed partial class MenuObject
{
    public const string TimeTrialStartButtonName = "TTStartButton";
    public const string TimeTrialStartBackButtonName = "TTStartBackButton";
    public const string FuelRunStartButtonName = "FRStartButton";
    public const string FuelRunStartBackButtonName = "FRStartBackButton";
    public const string RetryButtonName = "RetryButton";
    public const string NextTrackButtonName = "NextTrackButton";
    public const string TrackListButtonName = "TrackListButton";
    public const string FuelRetryButtonName = "FuelRetryButton";
    public const string FuelHubButtonName = "FuelHubButton";
    public const string EvaluatorsName = "Evaluators";
    public const string PauseIconName = "PauseIcon";
    public const string UnPauseIconName = "UnPauseIcon";

    /// <summary>Names of the end panel's four result images, in the order gold, silver, bronze, slower than bronze.</summary>
    public static readonly string[] ResultImageNames = { "GoldResult", "SilverResult", "BronzeResult", "NoMedalResult" };

    /// <summary>A button that changes scene: locked for a moment after a click, so a double click cannot load twice.</summary>
    private static Button Locked(Button button)
    {
        // The same button is returned, not a copy, so the call can stand inside WayBack or in
        // front of OnClick.
        button.Object.AddComponent<ButtonLock>();
        return button;
    }

    /// <summary>
    /// Makes a run card's way back answer Escape: before a run starts or after it ends there is
    /// nothing to pause (see <see cref="RunCard"/>), so the cancel button leaves the card instead.
    /// </summary>
    private static Button WayBack(RectTransform card, Button back)
    {
        // Added only if the card has none, so marking a second button on the same card does not
        // attach a second RunCard.
        if (card.Object.GetComponent<RunCard>() is null) card.Object.AddComponent<RunCard>();
        back.ClickOnCancel = true;
        return back;
    }

    /// <summary>
    /// Gives the four cards one common place, 10 units below the centre, so that a start card and
    /// an end card appear in the same spot. Only name and size differ.
    /// </summary>
    private RectTransform Card(string name, Vector2 size)
    {
        var rt = Panel(root, name, Center, new Vector2(0f, -10f), size);
        return rt;
    }

    /// <summary>The three targets in a row, each a medal and a time; returns the gold, silver and bronze time texts.</summary>
    private (Text Gold, Text Silver, Text Bronze) TargetRow(Transform parent, Vector2 anchor, Vector2 position, float width)
    {
        // The row uses the given anchor as its pivot too, so the position is that of the row's own
        // corner and callers can line it up with the texts above it.
        var row = Group(parent, "Targets", anchor, position, new Vector2(width, 44f), anchor);
        Text One(int i, string name, Color color)
        {
            // Each target takes a third of the width. At 568 the columns start at 0, about 189 and
            // about 379; the time begins 42 further on, past the 32 wide medal and a gap of 10,
            // and stops 4 short of the next column.
            float x = width / 3f * i;
            // RankedMedal counts from 1 for gold, while i counts from 0.
            Picture(row.Transform, name + "Medal", MenuArt.RankedMedal(i + 1), Left, new Vector2(x, 0f), new Vector2(32f, 32f), color, new Vector2(0f, 0.5f));
            return Text(row.Transform, name, "", UiTheme.BodySize, Left, new Vector2(x + 42f, 0f), new Vector2(width / 3f - 46f, 40f), UiTheme.Text, pivot: new Vector2(0f, 0.5f), translate: false);
        }
        // The index sets both the column and the medal's rank, so the order of these calls
        // matters. The texts are returned empty, for the caller to pass on to the component that
        // fills them.
        return (One(0, "Gold", UiTheme.Gold), One(1, "Silver", UiTheme.Silver), One(2, "Bronze", UiTheme.Bronze));
    }

    private BuiltPanel BuildTimeTrialStart()
    {
        var panel = Card(ObjectNamesMenu.TimeTrialStartPanel, new Vector2(640f, 380f));
        var t = panel.Transform;
        var world = Text(t, "World", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -30f), new Vector2(568f, 26f), UiTheme.Accent, translate: false);
        var title = Text(t, "Track", "", UiTheme.HeadingSize, TopLeft, new Vector2(36f, -58f), new Vector2(568f, 48f), UiTheme.Text, translate: false);
        title.BestFit = true;
        title.MinSize = 20;
        Caption(t, "TargetsCaption", "Beat the clock", TopLeft, new Vector2(36f, -126f), 568f);
        var (gold, silver, bronze) = TargetRow(t, TopLeft, new Vector2(36f, -160f), 568f);
        var best = Text(t, "Best", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -220f), new Vector2(568f, 28f), UiTheme.TextMuted, translate: false);
        // Takes charge of the texts created empty above. This card has no finish time and no
        // record badge, so those two references stay unset, unlike on the end card.
        panel.Object.AddComponent(new TrackBriefing { TrackName = title, WorldName = world, Gold = gold, Silver = silver, Bronze = bronze, Best = best });

        WayBack(panel, Locked(MenuKit.Button(t, TimeTrialStartBackButtonName, "Track list", ButtonKind.Secondary, BottomLeft, new Vector2(36f, 32f), new Vector2(220f, 60f), MenuArt.List)))
            .OnClick(() => Leave(Loader.LoadTTContext));
        // Nothing is loaded here: the handlers reset the run, start it and put the card away,
        // listed in that order because a reset after the start would undo it. OnClick returns the
        // button, which becomes the second value of the result.
        var go = Locked(MenuKit.Button(t, TimeTrialStartButtonName, "Start", ButtonKind.Primary, BottomRight, new Vector2(-36f, 32f), new Vector2(300f, 60f), MenuArt.Flag))
            .OnClick(Starter.ResetTTRace, Starter.StartTTRace, Panels.HideTTstartpanel);
        return new BuiltPanel(panel, go);
    }

    private BuiltPanel BuildFuelRunStart()
    {
        var panel = Card(ObjectNamesMenu.FuelRunStartPanel, new Vector2(640f, 380f));
        var t = panel.Transform;
        var world = Text(t, "World", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -30f), new Vector2(568f, 26f), UiTheme.Accent, translate: false);
        // The world's name comes from the scene and not from a track, as a fuel run has no track
        // to name; hence this component in place of a TrackBriefing.
        world.Object.AddComponent(new SceneWorldName { Label = world });
        Title(t, "Fuel run", TopLeft, new Vector2(36f, -58f), 568f, UiTheme.HeadingSize);
        // The 30 seconds and 100 points are plain words in the text, not read from the rules of
        // the run, so a change to those rules has to be repeated here.
        var rules = Text(t, "Rules", "The clock starts at 30 seconds and drains. Every fuel can adds time and 100 points. Drive until the tank runs dry.",
            UiTheme.BodySize - 2, TopLeft, new Vector2(36f, -124f), new Vector2(568f, 96f), UiTheme.Text, TextAnchor.UpperLeft);
        rules.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var best = Text(t, "HiScore", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -230f), new Vector2(568f, 28f), UiTheme.TextMuted, translate: false);
        // Gets no reference to a label, so it is attached to the text's own object; the score and
        // high score on the end card are done the same way.
        best.Object.AddComponent<FRHiScoreGUI>();

        WayBack(panel, Locked(MenuKit.Button(t, FuelRunStartBackButtonName, "Hub", ButtonKind.Secondary, BottomLeft, new Vector2(36f, 32f), new Vector2(220f, 60f), MenuArt.Back)))
            .OnClick(() => Leave(Loader.LoadContextScene));
        var go = Locked(MenuKit.Button(t, FuelRunStartButtonName, "Start", ButtonKind.Primary, BottomRight, new Vector2(-36f, 32f), new Vector2(300f, 60f), MenuArt.Fuel))
            .OnClick(Starter.ResetFuelRace, Starter.StartFuelRace, Panels.HideFRstartpanel);
        return new BuiltPanel(panel, go);
    }

    private BuiltPanel BuildTimeTrialEnd()
    {
        // The run's splits stand in a column of their own to the right of the result.
        var panel = Card(ObjectNames.TimeTrialEndPanel, new Vector2(700f + Replay.ReplayMenus.EndPanelSplitsWidth, 470f));
        var t = panel.Transform;
        // The 700 is the same number as in the card's width above: the result keeps to the left
        // 700 units and the splits get the rest. Change both together.
        Replay.ReplayMenus.EndPanelSplits(t, 700f);
        Title(t, "Finished", TopLeft, new Vector2(36f, -30f), 420f);
        var track = Text(t, "Track", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -96f), new Vector2(420f, 26f), UiTheme.TextMuted, translate: false);

        // The result: one of four images, shown by the track's evaluator.
        var result = Group(t, "Result", TopLeft, new Vector2(36f, -138f), new Vector2(180f, 170f));
        // Every image is stretched over the same group, so the four lie on top of each other and
        // only one may be visible at a time. They therefore start switched off.
        SceneObject ResultImage(string name, Sprite sprite, Color color, string caption)
        {
            var r = UiTheme.Stretch(result.Transform, name);
            Picture(r.Transform, "Icon", sprite, Top, Vector2.Zero, new Vector2(120f, 120f), color, Top);
            Text(r.Transform, "Caption", caption, UiTheme.SmallSize, Bottom, Vector2.Zero, new Vector2(180f, 30f), color, TextAnchor.MiddleCenter, Bottom);
            r.Object.SetActive(false);
            return r.Object;
        }
        // The index into ResultImageNames follows the order stated there, and the medal's rank is
        // the index plus 1; the image for no medal comes last, at index 3.
        var goldImage = ResultImage(ResultImageNames[0], MenuArt.RankedMedal(1), UiTheme.Gold, "Gold medal");
        var silverImage = ResultImage(ResultImageNames[1], MenuArt.RankedMedal(2), UiTheme.Silver, "Silver medal");
        var bronzeImage = ResultImage(ResultImageNames[2], MenuArt.RankedMedal(3), UiTheme.Bronze, "Bronze medal");
        var noMedal = ResultImage(ResultImageNames[3], MenuArt.NoMedal, UiTheme.TextMuted, "No medal");
        // Before the evaluator's image: the panel's own components switch on before its children's.
        panel.Object.AddComponent(new ResultImagesReset { images = new[] { goldImage, silverImage, bronzeImage, noMedal } });

        Caption(t, "TimeCaption", "Your time", TopLeft, new Vector2(244f, -140f), 420f);
        var time = Text(t, "FinishTime", "", UiTheme.HudNumberSize + 8, TopLeft, new Vector2(242f, -166f), new Vector2(420f, 68f), UiTheme.Text, translate: false);
        // The badge's object holds both the pill and its label, so whoever is handed that object
        // shows or hides them as one.
        var record = UiTheme.Place(t, "NewRecord", TopLeft, new Vector2(244f, -242f), new Vector2(180f, 32f));
        record.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Accent, RaycastTarget = false });
        var recordText = UiTheme.Label(record.Transform, "Label", "New record!", UiTheme.SmallSize, UiTheme.TextOnAccent, TextAnchor.MiddleCenter);
        Translate(recordText);
        var best = Text(t, "Best", "", UiTheme.SmallSize, TopLeft, new Vector2(244f, -284f), new Vector2(420f, 28f), UiTheme.TextMuted, translate: false);
        var (gold, silver, bronze) = TargetRow(t, TopLeft, new Vector2(36f, -326f), 628f);

        // A child of the panel that carries all the evaluators, so they are switched on and off
        // together with the end card.
        var evaluators = engine.CreateObject(EvaluatorsName, t);
        var all = new List<TrackResultEvaluator>();
        // The array runs region by region and by number within each: Desert 1 is at index 0 and
        // Arctic 1 at index TracksPerRegion. Track numbers start at 1, so the inner loop does too.
        foreach (var region in new[] { Region.Desert, Region.Arctic, Region.Moon })
            for (int n = 1; n <= GameScenes.TracksPerRegion; n++)
            {
                var info = MenuTracks.Track(region, n);
                var e = TrackRecords.CreateEvaluator(region, n);
                // Targets and images are set before the evaluator is attached, so it is complete
                // by the time it becomes part of the object.
                e.Gold = info.Gold;
                e.Silver = info.Silver;
                e.Bronze = info.Bronze;
                e.Goldtrophyimage = goldImage;
                e.Silvertrophyimage = silverImage;
                e.Bronzetrophyimage = bronzeImage;
                e.Elseimage = noMedal;
                all.Add(evaluators.AddComponent(e));
            }
        // The selector sits on Root, not on the panel, so it does not depend on the end card being
        // shown. Its array holds only the built-in tracks; the evaluator attached next is not in
        // it.
        Evaluators = Root.AddComponent(new TrackEvaluatorSelector { Evaluators = all.ToArray() });
        // The player's tracks are judged by one evaluator of their own, under their own keys.
        evaluators.AddComponent(new PlayerTrackEvaluator { Goldtrophyimage = goldImage, Silvertrophyimage = silverImage, Bronzetrophyimage = bronzeImage, Elseimage = noMedal });
        // The same component as on the start card, here also given the finish time and the record
        // badge.
        panel.Object.AddComponent(new TrackBriefing { TrackName = track, Gold = gold, Silver = silver, Bronze = bronze, Best = best, FinishTime = time, NewRecord = record.Object });

        var size = new Vector2(196f, 60f);
        // Loads the scene afresh, whereas Restart on the pause panel uses the run's own restart if
        // there is one.
        Locked(MenuKit.Button(t, RetryButtonName, "Retry", ButtonKind.Secondary, BottomLeft, new Vector2(36f, 30f), size, MenuArt.Retry))
            .OnClick(() => Leave(Loader.LoadCurrentScene));
        // Anchored and pivoted at the bottom centre, so it stays in the middle of the card
        // whatever width the splits column has. Of the buttons here this one is the way back, so
        // Escape leads to the track list and not to a retry.
        WayBack(panel, Locked(MenuKit.Button(t, TrackListButtonName, "Track list", ButtonKind.Secondary, Bottom, new Vector2(0f, 30f), size, MenuArt.List, pivot: Bottom)))
            .OnClick(() => Leave(Loader.LoadTTContext));
        // The run just driven, in the replay theatre: between the way back to the track and the list.
        Locked(Replay.ReplayMenus.EndPanelWatch(this, t, new Vector2(248f, 30f), new Vector2(180f, 60f)));
        var next = Locked(MenuKit.Button(t, NextTrackButtonName, "Next track", ButtonKind.Primary, BottomRight, new Vector2(-36f, 30f), size, MenuArt.Forward))
            .OnClick(() => Leave(Loader.LoadNextScene));
        // Placed on the panel and handed the button's object, so switching the button off does not
        // switch this component off with it.
        panel.Object.AddComponent(new NextTrackAvailability { Next = next.Object });
        return new BuiltPanel(panel, next);
    }

    private BuiltPanel BuildFuelRunEnd()
    {
        var panel = Card(ObjectNames.FuelRunEndPanel, new Vector2(600f, 380f));
        var t = panel.Transform;
        Title(t, "Out of fuel", TopLeft, new Vector2(36f, -30f), 528f);
        var score = Text(t, "Score", "", UiTheme.HudNumberSize + 8, TopLeft, new Vector2(34f, -118f), new Vector2(528f, 68f), UiTheme.Text, translate: false);
        score.Object.AddComponent<FuelScoreGUI>();
        var hi = Text(t, "HiScore", "", UiTheme.BodySize, TopLeft, new Vector2(36f, -196f), new Vector2(528f, 34f), UiTheme.TextMuted, translate: false);
        hi.Object.AddComponent<FRHiScoreGUI>();

        // Two buttons of 250 fit between the margins of the 600 wide card, with 28 left between
        // them.
        var size = new Vector2(250f, 60f);
        WayBack(panel, Locked(MenuKit.Button(t, FuelHubButtonName, "Hub", ButtonKind.Secondary, BottomLeft, new Vector2(36f, 30f), size, MenuArt.Home)))
            .OnClick(() => Leave(Loader.LoadContextScene));
        var retry = Locked(MenuKit.Button(t, FuelRetryButtonName, "Try again", ButtonKind.Primary, BottomRight, new Vector2(-36f, 30f), size, MenuArt.Retry))
            .OnClick(() => Leave(Loader.LoadCurrentScene));
        return new BuiltPanel(panel, retry);
    }

    /// <summary>
    /// Both icons stand in the same corner with the same size, so they must not show together. They
    /// hang on the root, not on a card, and get no lock because neither changes the scene.
    /// </summary>
    private (Button Pause, Button Resume) BuildPauseIcons()
    {
        var at = new Vector2(-UiTheme.Margin, -UiTheme.Margin);
        var pause = RoundButton(root, PauseIconName, UiArt.PauseIcon, TopRight, at, 68f);
        var resume = RoundButton(root, UnPauseIconName, MenuArt.Play, TopRight, at, 68f);
        // Keeps the icons out of keyboard and gamepad navigation, so the focus cannot wander from
        // a panel's buttons to them.
        pause.Navigation = NavigationMode.None;
        resume.Navigation = NavigationMode.None;
        // Which of the two shows follows the pause (see PauseIconSync).
        pause.OnClick(Pause.DoPause);
        resume.OnClick(Pause.UnPause);
        return (pause, resume);
    }
}

/// <summary>The names of the menu object's start panels (the end panels' names are in <see cref="ObjectNames"/>).</summary>
public static class ObjectNamesMenu
{
    /// <summary>
    /// Card gives this text to the panel's object as its name, so anything that finds the panel by
    /// name depends on the exact spelling.
    /// </summary>
    public const string TimeTrialStartPanel = "TTstartpanel";
    public const string FuelRunStartPanel = "FRstartpanel";
}
