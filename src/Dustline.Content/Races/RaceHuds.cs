using System.Numerics;
using Dustline.Content.Hud;
using Dustline.Content.Ui;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.Controls;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Races;

/// <summary>
/// The race HUDs, each a canvas holding the driving HUD "CarHUD 1 1" (speedometers, compass,
/// pause, the steering scheme's controls) and the mode's own read-outs on a smoked-glass panel
/// at the top right: "TTHud" with the clock "TTtimer", the targets "Goldtext", "Silvertext",
/// "Bronzetext", the best time and a checkpoint count under the compass; "FuelHud" with
/// "FuelTimer", a fuel gauge, "ScoreGUI" and the high score. The free run shows "CarHUD 1 1"
/// alone with its two reset buttons. Every HUD has a view button under the pause button.
/// </summary>
/// <remarks>
/// Layout in canvas units on the 1280 × 720 reference (every screen fits it whole): the panel's
/// right edge sits a gap left of the pause button, so the right column (pause, view, resets)
/// stays clear; nothing reaches below the top third except the driving controls.
/// </remarks>
public static class RaceHuds
{
    public const string PanelName = "RacePanel";
    public const string ViewButtonName = "ViewButton";
    public const string CheckpointCountName = "CheckpointCount";
    public const string BestTimeName = "BestTime";
    public const string FuelGaugeName = "FuelGauge";
    public const string HiScoreName = "HiScore";
    public const string ResetButtonName = "BackToStart";
    public const string RecoverButtonName = "Recover";
    public const string RestartHintName = "RestartHint";

    /// <summary>What the restart hint says; the clock starts with the first throttle, brake or steering.</summary>
    public const string RestartHintText = "Drive to start";

    public const float PanelWidth = 360f;

    /// <summary>The note that stands in the targets' place on a player's track that has none yet.</summary>
    public const string NoTargetsName = "NoTargets";
    public const float RoundButton = 72f;

    /// <summary>The time-trial HUD for a track: clock, targets, best time, checkpoints passed.</summary>
    public static SceneObject TimeTrial(GameEngine engine, TrackDescription track, BuiltCourse course, Transform? view, TrackRef? id = null)
    {
        if (engine.Unseen) return Unseen(engine, ObjectNames.TimeTrialHud);
        var which = id ?? new TrackRef(track.Region, track.Number);
        var root = UiTheme.CreateCanvas(engine, ObjectNames.TimeTrialHud).Object;
        root.AddComponent<HudCanvasSize>();
        var car = Nest(CarHud.Build(engine, null, view), root);
        ViewButton(car.Transform);

        var panel = Panel(root.Transform, 218f);
        var timer = UiTheme.Place(panel.Transform, ObjectNames.TimeTrialTimer, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(PanelWidth - 32f, 56f));
        var clock = Number(timer.Object, "Time: 00:00:00", UiTheme.HudNumberSize - 6, TextAnchor.MiddleCenter);
        timer.Object.AddComponent<TTtimecount>();
        _ = clock;
        Divider(panel.Transform, -74f);

        var gold = TargetRow(panel.Transform, ObjectNames.GoldText, -84f, UiTheme.Gold, 1);
        var silver = TargetRow(panel.Transform, ObjectNames.SilverText, -116f, UiTheme.Silver, 2);
        var bronze = TargetRow(panel.Transform, ObjectNames.BronzeText, -148f, UiTheme.Bronze, 3);
        root.AddComponent(new TTGoalsGUI { gold = gold, silver = silver, bronze = bronze });
        if (which.IsCustom && !TrackFile.HasTargets(track))
        {
            // A player's track earns medals once a check has set its targets.
            foreach (var row in new[] { gold, silver, bronze }) row.Object.SetActive(false);
            var note = UiTheme.Place(panel.Transform, NoTargetsName, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(PanelWidth - 40f, 60f));
            var text = UiTheme.LabelOn(note.Object, "No medals until the track is validated", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter);
            text.HorizontalOverflow = HorizontalWrapMode.Wrap;
            note.Object.AddComponent<Game.Publisher.Translation.Translator>();
        }

        Divider(panel.Transform, -184f);
        var best = UiTheme.Place(panel.Transform, BestTimeName, new Vector2(0f, 1f), new Vector2(20f, -190f), new Vector2(PanelWidth - 40f, 24f));
        var bestIcon = UiTheme.Place(best.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(22f, 22f));
        bestIcon.Object.AddComponent(new Image { Sprite = RaceHudArt.Trophy, Color = UiTheme.TextMuted, RaycastTarget = false });
        var bestText = UiTheme.Place(best.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(PanelWidth - 76f, 24f));
        var bestLabel = UiTheme.LabelOn(bestText.Object, "", UiTheme.SmallSize, UiTheme.TextMuted);
        best.Object.AddComponent(new HudBestTime { Region = track.Region, Track = track.Number, Key = which.IsCustom ? which.BestTimeKey : null, Label = bestLabel });

        CheckpointCount(root.Transform, course);
        RestartHint(root);
        BehindPanels(root);
        return root;
    }

    /// <summary>
    /// What stands for a HUD in an engine nobody watches: the named root and its driving HUD, with
    /// nothing to draw in them.
    /// </summary>
    private static SceneObject Unseen(GameEngine engine, string name)
    {
        var root = engine.CreateObject(name);
        engine.CreateObject(ObjectNames.CarHud, root.Transform);
        return root;
    }

    /// <summary>The fuel-run HUD: fuel left with its gauge, score and the world's high score.</summary>
    public static SceneObject FuelRun(GameEngine engine, Transform? view)
    {
        var root = UiTheme.CreateCanvas(engine, ObjectNames.FuelHud).Object;
        root.AddComponent<HudCanvasSize>();
        var car = Nest(CarHud.Build(engine, null, view), root);
        ViewButton(car.Transform);

        var panel = Panel(root.Transform, 196f);
        var fuel = UiTheme.Place(panel.Transform, ObjectNames.FuelTimer, new Vector2(0.5f, 1f), new Vector2(14f, -12f), new Vector2(PanelWidth - 60f, 50f));
        var fuelText = Number(fuel.Object, "Fuel Left: 00:30:00", UiTheme.HudNumberSize - 12, TextAnchor.MiddleCenter);
        fuel.Object.AddComponent<FuelLeftCount>();
        var can = UiTheme.Place(panel.Transform, "FuelIcon", new Vector2(0f, 1f), new Vector2(16f, -22f), new Vector2(30f, 30f));
        var canImage = can.Object.AddComponent(new Image { Sprite = RaceHudArt.FuelCan, Color = UiTheme.Accent, RaycastTarget = false });

        var gauge = UiTheme.Place(panel.Transform, FuelGaugeName, new Vector2(0.5f, 1f), new Vector2(0f, -68f), new Vector2(PanelWidth - 40f, 12f));
        gauge.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = new Color(1f, 1f, 1f, 0.12f), RaycastTarget = false });
        var fill = UiTheme.Stretch(gauge.Transform, "Fill");
        var fillImage = fill.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, Color = UiTheme.Accent, RaycastTarget = false });
        // The warning's mark, a badge on the can: low fuel is told by more than its colour.
        var lowMark = UiTheme.Place(can.Transform, "LowFuelMark", new Vector2(1f, 1f), new Vector2(4f, 4f), new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));
        lowMark.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = new Color(0.05f, 0.05f, 0.06f, 0.9f), RaycastTarget = false });
        var lowText = UiTheme.Label(lowMark.Transform, "Label", "!", UiTheme.CaptionSize + 2, UiTheme.Danger, TextAnchor.MiddleCenter);
        lowMark.Object.SetActive(false);
        panel.Object.AddComponent(new FuelGauge { Fill = fillImage, Clock = fuelText, Icon = canImage, LowMark = lowMark.Object, LowMarkText = lowText });

        Divider(panel.Transform, -94f);
        var score = UiTheme.Place(panel.Transform, ObjectNames.ScoreGui, new Vector2(0.5f, 1f), new Vector2(0f, -102f), new Vector2(PanelWidth - 32f, 44f));
        Number(score.Object, "Score: 0", UiTheme.HeadingSize + 4, TextAnchor.MiddleCenter);
        score.Object.AddComponent<FuelScoreGUI>();

        var hi = UiTheme.Place(panel.Transform, HiScoreName, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(PanelWidth - 40f, 30f));
        var trophy = UiTheme.Place(hi.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(24f, 24f));
        trophy.Object.AddComponent(new Image { Sprite = RaceHudArt.Trophy, Color = UiTheme.Gold, RaycastTarget = false });
        var hiText = UiTheme.Place(hi.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(PanelWidth - 76f, 30f));
        UiTheme.LabelOn(hiText.Object, "Hi Score: 0", UiTheme.BodySize, UiTheme.TextMuted);
        hiText.Object.AddComponent<FRHiScoreGUI>();
        RestartHint(root);
        BehindPanels(root);
        return root;
    }

    private static void BehindPanels(SceneObject root) =>
        root.AddComponent(new HudBehindPanels { Group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>() });

    /// <summary>The free run's HUD: the driving HUD with a button back to the start and one that starts again from the last level stand.</summary>
    public static SceneObject FreeRun(GameEngine engine, Transform? view)
    {
        var car = CarHud.Build(engine, null, view);
        ViewButton(car.Transform);
        float m = UiTheme.Margin;
        var home = RoundButtonOn(car.Transform, ResetButtonName, new Vector2(-m, -m - 2f * (RoundButton + UiTheme.Gap)), RaceHudArt.Home);
        var tracker = home.AddComponent<PositionTracker>();
        home.GetComponent<Button>()!.OnClick.AddListener(tracker.ResetPosition);
        var recover = RoundButtonOn(car.Transform, RecoverButtonName, new Vector2(-m, -m - 3f * (RoundButton + UiTheme.Gap)), RaceHudArt.Recover);
        recover.AddComponent<LevelReset2>();
        BehindPanels(car);
        return car;
    }

    /// <summary>Puts the driving HUD inside a race HUD, over the whole screen.</summary>
    private static SceneObject Nest(SceneObject carHud, SceneObject raceHud)
    {
        carHud.Transform.SetParent(raceHud.Transform, worldPositionStays: false);
        // Made as a screen canvas, it carries the screen's scale; inside another it must not scale twice.
        carHud.Transform.LocalScale = Vector3.One;
        var rt = RectTransform.Of(carHud);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return carHud;
    }

    /// <summary>A round HUD button in the right column that presses the view button "OnMouseDown" while held.</summary>
    private static void ViewButton(Transform hud)
    {
        float m = UiTheme.Margin;
        var rt = UiTheme.Place(hud, ViewButtonName, new Vector2(1f, 1f), new Vector2(-m, -m - RoundButton - UiTheme.Gap), new Vector2(RoundButton, RoundButton));
        var fill = Disc(rt, RaceHudArt.View);
        rt.Object.AddComponent(new TouchButton { buttonName = InputMapper.ViewToggle, Fill = fill, Colors = UiTheme.ButtonColors(ButtonKind.Hud) });
    }

    private static SceneObject RoundButtonOn(Transform hud, string name, Vector2 position, Sprite icon)
    {
        var rt = UiTheme.Place(hud, name, new Vector2(1f, 1f), position, new Vector2(RoundButton, RoundButton));
        var fill = Disc(rt, icon);
        // Driving keys must never move a focus onto these.
        rt.Object.AddComponent(new Button { TargetGraphic = fill, Colors = UiTheme.ButtonColors(ButtonKind.Hud), Navigation = NavigationMode.None });
        return rt.Object;
    }

    private static Image Disc(RectTransform rt, Sprite icon)
    {
        var fill = rt.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = UiTheme.HudControl });
        var rim = UiTheme.Stretch(rt.Transform, "Rim");
        rim.Object.AddComponent(new Image { Sprite = UiArt.Ring, Color = UiTheme.Edge, RaycastTarget = false });
        var glyph = UiTheme.Place(rt.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RoundButton * 0.56f, RoundButton * 0.56f));
        glyph.Object.AddComponent(new Image { Sprite = icon, Color = UiTheme.Text, RaycastTarget = false, PreserveAspect = true });
        return fill;
    }

    /// <summary>The mode's panel at the top right, a gap left of the right column.</summary>
    private static RectTransform Panel(Transform parent, float height)
    {
        float right = UiTheme.Margin + RoundButton + UiTheme.Gap + 4f;
        var panel = UiTheme.Place(parent, PanelName, new Vector2(1f, 1f), new Vector2(-right, -UiTheme.Margin), new Vector2(PanelWidth, height));
        UiTheme.PanelOn(panel.Object);
        var edge = UiTheme.Stretch(panel.Transform, "Edge");
        edge.Object.AddComponent(new Image { Sprite = UiArt.RoundedOutline, Type = ImageType.Sliced, FillCenter = false, Color = UiTheme.Edge, RaycastTarget = false });
        return panel;
    }

    private static void Divider(Transform panel, float y)
    {
        var line = UiTheme.Place(panel, "Divider", new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(PanelWidth - 40f, 1.5f));
        line.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });
    }

    /// <summary>A big read-out that shrinks to fit rather than clip (a translated text runs longer).</summary>
    private static Text Number(SceneObject obj, string text, int size, TextAnchor alignment)
    {
        var t = UiTheme.LabelOn(obj, text, size, UiTheme.Text, alignment);
        t.BestFit = true;
        t.MinSize = 18;
        t.MaxSize = size;
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    /// <summary>
    /// One target row: the medal coin, then the target time. The coin is the text's first child,
    /// left of the text, where the layout fix expects a medal text's picture.
    /// </summary>
    private static Text TargetRow(Transform panel, string name, float y, Color medal, int rank)
    {
        var row = UiTheme.Place(panel, name, new Vector2(0f, 1f), new Vector2(56f, y), new Vector2(PanelWidth - 76f, 28f));
        var coin = UiTheme.Place(row.Transform, "Medal", new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(28f, 28f), new Vector2(1f, 0.5f));
        coin.Object.AddComponent(new Image { Sprite = Menus.MenuArt.RankedMedal(rank), Color = medal, RaycastTarget = false });
        var text = UiTheme.LabelOn(row.Object, "Time: 00:00:00", UiTheme.BodySize, UiTheme.Text);
        text.BestFit = true;
        text.MinSize = 14;
        text.MaxSize = UiTheme.BodySize;
        return text;
    }

    /// <summary>
    /// After an instant restart: a card in the middle of the view, below the compass, saying the
    /// run starts when the car is driven; gone at the first input.
    /// </summary>
    private static void RestartHint(SceneObject root)
    {
        // Between the direction arrow and the car, where the eye is at the start.
        const float height = 56f, side = 22f, icon = 30f, gap = 16f;
        var card = UiTheme.Place(root.Transform, RestartHintName, new Vector2(0.5f, 1f), new Vector2(0f, -312f), new Vector2(300f, height));
        // The race panel's smoked glass, edged in the accent so it reads as something to act on.
        UiTheme.PanelOn(card.Object).RaycastTarget = false;
        var edge = UiTheme.Stretch(card.Transform, "Edge");
        var edgeImage = edge.Object.AddComponent(new Image { Sprite = UiArt.RoundedOutline, Type = ImageType.Sliced, FillCenter = false, Color = UiTheme.Accent, RaycastTarget = false });
        var flag = UiTheme.Place(card.Transform, "Flag", new Vector2(0f, 0.5f), new Vector2(side, 0f), new Vector2(icon, icon), new Vector2(0f, 0.5f));
        var flagImage = flag.Object.AddComponent(new Image { Sprite = RaceHudArt.Flag, Color = UiTheme.Accent, RaycastTarget = false });
        var text = UiTheme.Place(card.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(side + icon + gap, 0f), new Vector2(200f, height - 12f), new Vector2(0f, 0.5f));
        var label = UiTheme.LabelOn(text.Object, RestartHintText, UiTheme.BodySize + 2, UiTheme.Text, TextAnchor.MiddleLeft, shadow: true);
        text.Object.AddComponent<Translator>();
        card.Object.SetActive(false);
        root.AddComponent(new Dustline.Game.Race.RestartHint
        {
            hint = card.Object,
            label = label,
            card = card,
            frame = side + icon + gap + side + 4f,
            pulsing = new Graphic[] { edgeImage, flagImage },
        });
    }

    /// <summary>A small tag under the compass: a flag and "passed / all".</summary>
    private static void CheckpointCount(Transform parent, BuiltCourse course)
    {
        var tag = UiTheme.Place(parent, CheckpointCountName, new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.Margin - 112f - 14f), new Vector2(124f, 40f));
        tag.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Panel, RaycastTarget = false });
        var flag = UiTheme.Place(tag.Transform, "Flag", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(28f, 28f));
        flag.Object.AddComponent(new Image { Sprite = RaceHudArt.Flag, Color = UiTheme.Text, RaycastTarget = false });
        var count = UiTheme.Place(tag.Transform, "Count", new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(64f, 32f));
        var text = UiTheme.LabelOn(count.Object, "0/0", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter);
        var passed = course.Checkpoints.Select(c => c.Passed).ToArray();
        tag.Object.AddComponent(new CheckpointCounter { Passed = passed, Label = text });
    }
}
