/*
 * Checks the publisher's UI adjustments by building small object trees in code, applying one
 * adjustment and reading font sizes, text, hierarchy and interactability back from the components.
 * Ui and Canvas create the objects, and TimeTrialHud assembles them into a race HUD. SizeOf,
 * TextIn, SizeOfBestFit and CountNamed look results up by object name. FontFix is either applied
 * straight to a list of roots or registered with Fix so that scene loads trigger it. The other
 * adjustments are components that act on being added, on activation, on a frame or on an event, so
 * the order of building, activating and running frames matters in their tests.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Fixes;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Publisher;

public class LayoutFixTests
{
    private const float Frame = GameEngines.Frame;

    /// <summary>
    /// Font size 20 is the untouched baseline: where a test later expects 20, it asserts that no
    /// adjustment reached that text. Without a text argument the object gets no Text component, so
    /// SizeOf cannot be used on it.
    /// </summary>
    private static SceneObject Ui(GameEngine e, string name, Transform? parent = null, string? text = null)
    {
        var o = parent is null ? e.CreateObject(name) : e.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        // Gold gets its pivot (0, 1) here, the same value the column test later expects on the
        // column that takes gold's place.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(200f, 30f);
        if (text != null) o.AddComponent(new Text { Content = text, FontSize = 20 });
        return o;
    }

    private static SceneObject Canvas(GameEngine e, string name)
    {
        var o = e.CreateObject(name);
        o.AddComponent(new Canvas());
        return o;
    }

    [Fact]
    public void TryGetChild_LooksAtTheObjectFirst_ThenDepthFirstFromTheLastChild()
    {
        var e = GameEngines.Create();
        // The tree is t(first(t), last(mid(t))), so the name matches at the root, at depth two
        // under the first child and at depth three under the last.
        var root = e.CreateObject("t");
        var first = e.CreateObject("first", root.Transform);
        var early = e.CreateObject("t", first.Transform);
        var last = e.CreateObject("last", root.Transform);
        var middle = e.CreateObject("mid", last.Transform);
        var deep = e.CreateObject("t", middle.Transform);

        Assert.True(root.TryGetChild("t", out var self));
        Assert.Same(root, self);
        // Below the object: the last child's whole subtree comes before the first child, however deep.
        root.Name = "root";
        Assert.True(root.TryGetChild("t", out var found));
        Assert.Same(deep, found);
        // Renaming to a capital T takes this object out of the match, which tests case and makes
        // the search fall back to the first child's subtree.
        deep.Name = "T";
        Assert.True(root.TryGetChild("t", out found));
        Assert.Same(early, found);
        // Ordinal: case counts.
        early.Name = "T ";
        // With the names now root, T and "T " nothing matches, and the out value must be null
        // rather than a leftover from the previous call.
        Assert.False(root.TryGetChild("t", out found));
        Assert.Null(found);
        // TryGetChild is an extension method, so a null object reaches its body and has to yield
        // false instead of throwing.
        Assert.False(((SceneObject?)null).TryGetChild("t", out _));
    }

    [Fact]
    public void SetMultiSpace_MakesEverySpaceANoBreakSpace_AndNothingElse()
    {
        // Two adjacent spaces become two no-break spaces, one for one, and the tab stays a tab.
        Assert.Equal("a\u00A0b\u00A0\u00A0c\td", FixExtensions.SetMultiSpace("a b  c\td"));
        Assert.Equal(1, SceneFix.SceneStartOffset);
    }

    /// <summary>A time-trial HUD as the race builds it: a panel holding the clock and the three targets, the speedometer in the driving HUD.</summary>
    private static (SceneObject Hud, SceneObject Panel) TimeTrialHud(GameEngine e, bool withBronze = true)
    {
        var hud = Canvas(e, ObjectNames.TimeTrialHud);
        var car = Ui(e, ObjectNames.CarHud, hud.Transform);
        // The speedometer sits below the same root as the race panel, so a single root offers both
        // kinds of work to FontFix.
        Ui(e, ObjectNames.DigiSpeedo, car.Transform, "0 MPH");
        var panel = Ui(e, "RacePanel", hud.Transform);
        Ui(e, ObjectNames.TimeTrialTimer, panel.Transform, "Time: 00:00:00");
        // Leaving out bronze gives a HUD with two of the three targets, the case in which no
        // column may be made.
        string[] medals = withBronze ? [ObjectNames.GoldText, ObjectNames.SilverText, ObjectNames.BronzeText] : [ObjectNames.GoldText, ObjectNames.SilverText];
        for (int i = 0; i < medals.Length; i++)
        {
            var m = Ui(e, medals[i], panel.Transform, "Time: 01:00:00");
            // Gold lands at y -84, silver at -116 and bronze at -148. Only gold's place matters
            // afterwards, because the column takes it over.
            m.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(56f, -84f - 32f * i);
            // This child is the icon that the column test reads through GetChild(0); it has no
            // text of its own.
            Ui(e, "Medal", m.Transform);
        }
        return (hud, panel);
    }

    /// <summary>
    /// A name that is not found gives -1, so a missing object shows up as a failed comparison. An
    /// object without a Text component throws instead.
    /// </summary>
    private static int SizeOf(SceneObject under, string name) => under.TryGetChild(name, out var o) ? o.GetComponent<Text>()!.FontSize : -1;

    [Fact]
    public void FontFix_ActsOnTheFirstRootHoldingAHud_AndStopsThere()
    {
        var e = GameEngines.Create();
        // A root without any HUD comes first, to show that the walk passes over it and stops only
        // at a root that has one.
        var world = e.CreateObject("World");
        e.CreateObject("Terrain", world.Transform);
        var car = Canvas(e, ObjectNames.CarHud);
        Ui(e, ObjectNames.DigiSpeedo, car.Transform, "0 MPH");
        var fuel = Canvas(e, ObjectNames.FuelHud);
        foreach (var name in new[] { ObjectNames.DigiSpeedo, ObjectNames.ScoreGui, ObjectNames.FuelTimer }) Ui(e, name, fuel.Transform, "0");

        FontFix.Apply([world, car, fuel]);
        Assert.Equal(FontFix.SpeedoFontSize, SizeOf(car, ObjectNames.DigiSpeedo));
        // The later fuel HUD is never reached.
        foreach (var name in new[] { ObjectNames.DigiSpeedo, ObjectNames.ScoreGui, ObjectNames.FuelTimer }) Assert.Equal(20, SizeOf(fuel, name));

        // The fuel HUD is still at size 20 from the call above, so the sizes checked next can only
        // come from this call, where it is the first root with a HUD.
        FontFix.Apply([world, fuel]);
        foreach (var name in new[] { ObjectNames.DigiSpeedo })
            Assert.Equal(FontFix.SpeedoFontSize, SizeOf(fuel, name));
        Assert.Equal(FontFix.FuelFontSize, SizeOf(fuel, ObjectNames.ScoreGui));
        Assert.Equal(FontFix.FuelFontSize, SizeOf(fuel, ObjectNames.FuelTimer));
    }

    [Fact]
    public void FontFix_StacksTheThreeTargetsInAColumnWhereGoldStood_GoldSilverBronze()
    {
        var e = GameEngines.Create();
        var (hud, panel) = TimeTrialHud(e);
        FontFix.Apply([hud]);

        Assert.Equal(FontFix.SpeedoFontSize, SizeOf(hud, ObjectNames.DigiSpeedo));
        hud.TryGetChild(ObjectNames.TimeTrialTimer, out var timer);
        Assert.True(timer!.GetComponent<Text>()!.BestFit);
        Assert.Equal(FontFix.TimerSize, timer.GetComponent<RectTransform>()!.SizeDelta);

        Assert.True(hud.TryGetChild(FontFix.ColumnName, out var column));
        // The column hangs under the race panel, gold's former parent, and not directly under the
        // HUD root.
        Assert.Same(panel.Transform, column.Transform.Parent);
        var rect = column.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0f, 1f), rect.Pivot);
        Assert.Equal(new Vector2(56f, -84f), rect.AnchoredPosition);
        Assert.NotNull(column.GetComponent<VerticalLayoutGroup>());
        Assert.Equal(FitMode.PreferredSize, column.GetComponent<ContentSizeFitter>()!.VerticalFit);
        // The child order is checked because the layout group places the targets by it.
        Assert.Equal([ObjectNames.GoldText, ObjectNames.SilverText, ObjectNames.BronzeText],
            Enumerable.Range(0, column.Transform.ChildCount).Select(i => column.Transform.GetChild(i).Object.Name));
        for (int i = 0; i < 3; i++)
        {
            var medal = column.Transform.GetChild(i).Object;
            Assert.Equal(FontFix.MedalFontSize, medal.GetComponent<Text>()!.FontSize);
            // The icon's pivot lies at the middle of its right edge, so its position is measured
            // from there whatever size it is given.
            var icon = medal.Transform.GetChild(0).Object.GetComponent<RectTransform>()!;
            Assert.Equal(new Vector2(1f, 0.5f), icon.Pivot);
            Assert.Equal(FontFix.MedalIconSize, icon.SizeDelta);
        }
    }

    /// <summary>
    /// The speedometer and the clock do not depend on the targets. With one target missing the
    /// other two keep their size, as gold's 20 shows, so the column is made completely or not at
    /// all.
    /// </summary>
    [Fact]
    public void FontFix_WithoutTheBronzeText_FixesSpeedoAndClock_ButMakesNoColumn()
    {
        var e = GameEngines.Create();
        var (hud, panel) = TimeTrialHud(e, withBronze: false);
        FontFix.Apply([hud]);
        Assert.Equal(FontFix.SpeedoFontSize, SizeOf(hud, ObjectNames.DigiSpeedo));
        hud.TryGetChild(ObjectNames.TimeTrialTimer, out var timer);
        Assert.True(timer!.GetComponent<Text>()!.BestFit);
        Assert.False(hud.TryGetChild(FontFix.ColumnName, out _));
        Assert.Equal(20, SizeOf(panel, ObjectNames.GoldText));
    }

    [Fact]
    public void FontFix_RegisteredTwice_FixesEveryLoadedSceneOnce()
    {
        // The builder registered for scene 6 runs on each load of that scene, so each load starts
        // from an unadjusted HUD.
        var e = GameEngines.Create(null, (6, engine => TimeTrialHud(engine)));
        // Registration comes before Start so that the first load is covered. The second call must
        // not add a second handler, which would adjust the same HUD twice.
        FontFix.Fix(e);
        FontFix.Fix(e);
        e.Start(6);
        e.RunFrames(2, Frame);
        var hud = e.Objects.Find(ObjectNames.TimeTrialHud)!;
        // Counting is needed here: a search by name stops at its first hit and would not notice a
        // second column.
        Assert.Equal(1, CountNamed(hud.Transform, FontFix.ColumnName));
        // Loaded again, the scene is adjusted again from its authored state.
        e.Scenes.Load(6);
        e.RunFrames(2, Frame);
        // The reload built a new HUD, so it has to be looked up again; the old reference belongs
        // to the replaced scene.
        hud = e.Objects.Find(ObjectNames.TimeTrialHud)!;
        Assert.Equal(1, CountNamed(hud.Transform, FontFix.ColumnName));
        Assert.Equal(FontFix.SpeedoFontSize, SizeOf(hud, ObjectNames.DigiSpeedo));
    }

    // An additive load is fixed on the roots it made: the car HUD of the scene already there must
    // not stop the walk before the added fuel HUD.
    [Fact]
    public void FontFix_AfterAnAdditiveLoad_FixesTheAddedScenesHud()
    {
        string[] fuelTexts = [ObjectNames.DigiSpeedo, ObjectNames.ScoreGui, ObjectNames.FuelTimer];
        var e = GameEngines.Create(null,
            (6, engine => Ui(engine, ObjectNames.DigiSpeedo, Canvas(engine, ObjectNames.CarHud).Transform, "0 MPH")),
            (7, engine =>
            {
                var fuel = Canvas(engine, ObjectNames.FuelHud);
                foreach (var name in fuelTexts) Ui(engine, name, fuel.Transform, "0");
            }));
        FontFix.Fix(e);
        e.Start(6);
        e.RunFrame(Frame);
        var car = e.Objects.Find(ObjectNames.CarHud)!;
        Assert.Equal(FontFix.SpeedoFontSize, SizeOf(car, ObjectNames.DigiSpeedo));
        // Setting the adjusted size back to 20 leaves a marker: if the additive load touched this
        // HUD again, the size would jump back to SpeedoFontSize.
        TextIn(car, ObjectNames.DigiSpeedo).FontSize = 20;

        e.Scenes.LoadAdditive(7);
        e.RunFrame(Frame);

        var fuelHud = e.Objects.Find(ObjectNames.FuelHud)!;
        Assert.Equal(FontFix.SpeedoFontSize, SizeOf(fuelHud, ObjectNames.DigiSpeedo));
        Assert.Equal(FontFix.FuelFontSize, SizeOf(fuelHud, ObjectNames.ScoreGui));
        Assert.Equal(FontFix.FuelFontSize, SizeOf(fuelHud, ObjectNames.FuelTimer));
        // The earlier scene's HUD is not adjusted again.
        Assert.Equal(20, SizeOf(car, ObjectNames.DigiSpeedo));
    }

    /// <summary>
    /// Throws with the name when the object is missing, since callers write to the result and have
    /// no use for a sentinel like the -1 of SizeOf.
    /// </summary>
    private static Text TextIn(SceneObject under, string name) => under.TryGetChild(name, out var o) ? o.GetComponent<Text>()! : throw new InvalidOperationException(name);

    /// <summary>
    /// Counts the starting object as well as its descendants at any depth, going through the whole
    /// tree without stopping at a hit.
    /// </summary>
    private static int CountNamed(Transform t, string name)
    {
        int n = t.Object.Name == name ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++) n += CountNamed(t.GetChild(i), name);
        return n;
    }

    [Fact]
    public void MenuLevelsFix_GivesAnEntryWithAllThreeTargetsItsColumn_AndBestFitToTheBestTime()
    {
        var e = GameEngines.Create();
        var menu = Canvas(e, "DesertTTSelectMenu");
        // The menu stays inactive while it is built, so the component added last does its work on
        // SetActive(true), when all entries exist. The checks follow without running a frame.
        menu.SetActive(false);
        var list = Ui(e, "Panel", menu.Transform);
        Ui(e, "Title", list.Transform, "Desert · Time trials");
        var full = Ui(e, "Track1Button", list.Transform);
        // The creation order bronze, gold, silver differs from the expected gold, silver, bronze,
        // so the column's order must come from the fix and not from the hierarchy.
        foreach (var name in new[] { ObjectNames.TrackBronzeText, ObjectNames.TrackGoldText, ObjectNames.TrackSilverText, ObjectNames.TrackBestText })
            Ui(e, name, full.Transform, "01:00");
        var partial = Ui(e, "Track2Button", list.Transform);
        foreach (var name in new[] { ObjectNames.TrackGoldText, ObjectNames.TrackSilverText, ObjectNames.TrackBestText }) Ui(e, name, partial.Transform, "01:00");
        menu.AddComponent<MenuLevelsFix>();
        menu.SetActive(true);

        Assert.True(full.TryGetChild(FontFix.ColumnName, out var column));
        Assert.Equal([ObjectNames.TrackGoldText, ObjectNames.TrackSilverText, ObjectNames.TrackBronzeText],
            Enumerable.Range(0, column.Transform.ChildCount).Select(i => column.Transform.GetChild(i).Object.Name));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(column.Transform.GetChild(i).Object.GetComponent<Text>()!.BestFit));
        var group = column.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(10f, group.Spacing);
        var rect = column.GetComponent<RectTransform>()!;
        // Here the column is anchored to its whole parent, from (0, 0) to (1, 1), unlike the HUD
        // column, which stands at gold's position.
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));
        Assert.True(SizeOfBestFit(full, ObjectNames.TrackBestText));
        // A missing target: no column, but the best time still gets best fit.
        Assert.False(partial.TryGetChild(FontFix.ColumnName, out _));
        Assert.True(SizeOfBestFit(partial, ObjectNames.TrackBestText));
        Assert.False(SizeOfBestFit(partial, ObjectNames.TrackGoldText));
    }

    /// <summary>
    /// False means either that best fit is off or that no object has this name.
    /// </summary>
    private static bool SizeOfBestFit(SceneObject under, string name) => under.TryGetChild(name, out var o) && o.GetComponent<Text>()!.BestFit;

    [Fact]
    public void NonBreakingSpaceText_RewritesSpacesOnEveryRebuild_AndStopsThere()
    {
        var e = GameEngines.Create();
        var canvas = Canvas(e, "Canvas");
        var label = Ui(e, "Label", canvas.Transform, "Gold medals");
        var fix = label.AddComponent<NonBreakingSpaceText>();
        var text = label.GetComponent<Text>()!;
        // Rebuilds are counted to show that the fix, which changes the text from inside a rebuild,
        // does not keep triggering itself.
        int rebuilds = 0;
        text.OnRebuild.AddListener(() => rebuilds++);

        e.RunFrames(1, Frame);
        Assert.Equal("Gold\u00A0medals", text.Content);
        Assert.Same(text, fix.mytext);

        // A text set later by another component is covered too, and the fix's own change is the last rebuild.
        rebuilds = 0;
        text.Content = "Best: 1 / 8";
        Assert.Equal("Best:\u00A01\u00A0/\u00A08", text.Content);
        // The assignment causes the first rebuild, in which the fix replaces three spaces; its
        // write causes the second, which finds no plain space and writes nothing. Both happen
        // within the assignment, as no frame runs in between.
        Assert.Equal(2, rebuilds);
        rebuilds = 0;
        text.Content = "NoSpace";
        // Without a space there is nothing to replace, so only the assignment's own rebuild
        // occurs.
        Assert.Equal(1, rebuilds);
        Assert.Equal("NoSpace", text.Content);
    }

    [Fact]
    public void ButtonLock_IgnoresClicksWhileLocked_AndTheNextClickLocksForTheFullTime()
    {
        var e = GameEngines.Create();
        var canvas = Canvas(e, "Canvas");
        var obj = Ui(e, "Retry", canvas.Transform);
        // The button starts disabled so that the check after adding ButtonLock proves that the
        // component enables it.
        var button = obj.AddComponent(new Button { Interactable = false });
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var lockComponent = obj.AddComponent(new ButtonLock { lockTime = 2f });
        Assert.True(button.Interactable);


        button.Press();
        Assert.Equal(1, clicks);
        Assert.False(button.Interactable);
        PublisherFixtures.RunSeconds(e, 1.0);
        // One of the two seconds has passed. This press must neither raise the click count nor
        // restart the lock.
        button.Press();
        Assert.Equal(1, clicks);
        // The lock counts game time: a frozen game holds it.
        e.Time.TimeScale = 0f;
        e.RunFrames(200, Frame);
        Assert.False(button.Interactable);
        e.Time.TimeScale = 1f;
        // Together with the second before the freeze this makes 2.1 seconds, just over the lock
        // time. Had the ignored press restarted the lock, only 1.1 would have passed and the
        // button would still be locked.
        PublisherFixtures.RunSeconds(e, 1.1);
        Assert.True(button.Interactable);

        button.Press();
        Assert.Equal(2, clicks);
        // 1.9 seconds is just short of the lock time and the next 0.2 carries it past, so the
        // second lock also lasts its full two seconds.
        PublisherFixtures.RunSeconds(e, 1.9);
        Assert.False(button.Interactable);
        PublisherFixtures.RunSeconds(e, 0.2);
        Assert.True(button.Interactable);

        // Hidden or removed mid-lock, the button is never left dead.
        button.Press();
        obj.SetActive(false);
        Assert.True(button.Interactable);
        obj.SetActive(true);
        button.Press();
        e.Destroy(lockComponent);
        e.RunFrames(1, Frame);
        Assert.True(button.Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextImage_CentresEachPictureOnItsGap_InEnglishAndInTheTranslatedBuild(bool chinese)
    {
        var e = GameEngines.Create();
        if (chinese)
        {
            // The table has no row for the tip's full sentence, and matching is exact, so the
            // expected Chinese text comes from TextImage's own constant.
            e.Resources.AddText(TranslatorManager.FilePath, () => "Fuel run,燃料赛");
            TranslatorManager.Init(e, []);
        }
        // Gap positions are measured from laid-out characters, so the test needs a font with real
        // glyph widths.
        e.UI.DefaultFont = Dustline.Content.Fonts.GameFont.Font;
        var canvas = Canvas(e, "Canvas");
        var tip = Ui(e, TextImage.FuelRunTip, canvas.Transform);
        string gap = new(' ', TextImage.GapLength);
        var textObj = Ui(e, "Text", tip.Transform, $"Fuel run: collect{gap}for points,{gap}for speed.");
        // Widened from Ui's 200 to give the sentence room for both gaps; the closing comparison of
        // X positions makes sense only if they share a line.
        textObj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600f, 30f);
        var pictures = new[] { Ui(e, "Can", tip.Transform).GetComponent<RectTransform>()!, Ui(e, "Boost", tip.Transform).GetComponent<RectTransform>()! };
        tip.AddComponent(new TextImage { imageTransforms = pictures });

        e.RunFrames(2, Frame);

        var text = textObj.GetComponent<Text>()!;
        // In English the expected text is derived from the actual one: no-break spaces are turned
        // back and replaced again, so the check fails if any plain space was left.
        string expected = FixExtensions.SetMultiSpace(chinese ? TextImage.FuelRunTipChinese : text.Content.Replace('\u00A0', ' '));
        Assert.Equal(expected, text.Content);
        int gapAt = 0;
        foreach (var picture in pictures)
        {
            gapAt = text.Content.IndexOf(new string('\u00A0', TextImage.GapLength), gapAt, StringComparison.Ordinal);
            var first = text.GetCharacter(gapAt);
            var last = text.GetCharacter(gapAt + TextImage.GapLength - 1);
            // The picture has been moved from the tip to the text object, so its position is
            // relative to the text whose characters are measured.
            Assert.Same(text.Transform, picture.Transform.Parent);
            // The centre lies halfway between the left edge of the gap's first character and the
            // right edge of its last. With cursors at 100 and 130 and a width of 6 that is (100 +
            // 130 + 6) / 2 = 118.
            Assert.Equal((first.CursorPosition.X + last.CursorPosition.X + last.Width) / 2f, picture.AnchoredPosition.X, 2);
            // Continuing behind this gap makes the next search find the second one, so pictures
            // and gaps are paired in order.
            gapAt += TextImage.GapLength;
        }
        // Guards against both pictures ending up on the same gap.
        Assert.True(pictures[1].AnchoredPosition.X > pictures[0].AnchoredPosition.X + 40f);
    }
}
