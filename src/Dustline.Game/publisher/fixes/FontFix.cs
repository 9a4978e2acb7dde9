using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.State;

namespace Dustline.Game.Publisher.Fixes;

/// <summary>
/// After every scene load, adjusts the first race HUD among the scene's roots for the longer
/// Chinese read-outs: larger speedometer and fuel-run figures, the clock given best fit, and the
/// time-trial targets stacked in a column that sizes itself to the widest of them.
/// </summary>
/// <remarks>
/// The sizes are this game's HUD's own (1280 × 720 canvas units), not a general rule: the HUD
/// builders lay the read-outs out with room for them.
/// </remarks>
public static class FontFix
{
    /// <summary>Speedometer read-out size.</summary>
    public const int SpeedoFontSize = 32;

    /// <summary>Fuel-run score and fuel clock size.</summary>
    public const int FuelFontSize = 36;

    /// <summary>Size of each target time in the column.</summary>
    public const int MedalFontSize = 24;

    /// <summary>The clock's place on the time-trial panel (anchored at the panel's top centre).</summary>
    public static readonly Vector2 TimerPosition = new(0f, -12f);

    /// <summary>The clock's size.</summary>
    public static readonly Vector2 TimerSize = new(328f, 56f);

    /// <summary>Gap between the target rows.</summary>
    public const float MedalSpacing = 8f;

    /// <summary>Each target's medal coin, left of its text.</summary>
    public static readonly Vector2 MedalIconSize = new(28f, 28f);

    /// <summary>The medal coin's place, from the text's left edge (pivot at the coin's right).</summary>
    public static readonly Vector2 MedalIconPosition = new(-8f, 0f);

    /// <summary>Name of the column made for the targets.</summary>
    public const string ColumnName = "root";

    private static readonly PerEngine<bool> Registered = new();

    /// <summary>Registers the fix for every later scene load of <paramref name="engine"/>; a second call does nothing.</summary>
    public static void Fix(GameEngine engine)
    {
        if (Registered.For(engine)) return;
        Registered.Set(engine, true);
        engine.Scenes.Loaded += _ => Apply(SceneRoots(engine));
    }

    /// <summary>
    /// The roots the last load made, in creation order: after an additive load only the added
    /// scene's, and never objects kept from earlier scenes.
    /// </summary>
    public static List<SceneObject> SceneRoots(GameEngine engine)
    {
        var roots = new List<SceneObject>();
        foreach (var o in engine.Objects.All)
            if (!o.IsDestroyed && !o.IsPendingDestroy && o.Transform.Parent is null && !o.SurvivesLoads
                && engine.Scenes.CreatedByLastLoad(o)) roots.Add(o);
        return roots;
    }

    /// <summary>Fixes the first root that holds a race HUD and stops there.</summary>
    public static void Apply(IEnumerable<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root.TryGetChild(ObjectNames.TimeTrialHud, out var tt))
            {
                FixTimeTrial(tt);
                return;
            }
            if (root.TryGetChild(ObjectNames.CarHud, out var car))
            {
                SetSize(car, ObjectNames.DigiSpeedo, SpeedoFontSize);
                return;
            }
            if (root.TryGetChild(ObjectNames.FuelHud, out var fuel))
            {
                SetSize(fuel, ObjectNames.DigiSpeedo, SpeedoFontSize);
                SetSize(fuel, ObjectNames.ScoreGui, FuelFontSize);
                SetSize(fuel, ObjectNames.FuelTimer, FuelFontSize);
                return;
            }
        }
    }

    private static void FixTimeTrial(SceneObject hud)
    {
        SetSize(hud, ObjectNames.DigiSpeedo, SpeedoFontSize);
        if (hud.TryGetChild(ObjectNames.TimeTrialTimer, out var timer))
        {
            var rt = timer.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.AnchoredPosition = TimerPosition;
                rt.SizeDelta = TimerSize;
            }
            if (timer.GetComponent<Text>() is { } clock) clock.BestFit = true;
        }
        if (!hud.TryGetChild(ObjectNames.GoldText, out var gold) || !hud.TryGetChild(ObjectNames.SilverText, out var silver)
            || !hud.TryGetChild(ObjectNames.BronzeText, out var bronze))
        {
            LogUtils.LogDefault("FontFix: the time-trial HUD lacks a target text; its targets stay as they are.");
            return;
        }

        // The column goes where the gold target stands, under the targets' own parent, so it
        // follows the panel they are on wherever the screen puts it.
        var goldRect = gold.GetComponent<RectTransform>();
        var parent = gold.Transform.Parent ?? hud.Transform;
        var column = hud.Engine.CreateObject(ColumnName, parent);
        column.Transform.SetParent(parent, worldPositionStays: false);
        var rect = RectTransform.Of(column);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.AnchoredPosition = goldRect is null ? Vector2.Zero : TopLeftIn(goldRect);
        column.AddComponent(new VerticalLayoutGroup { Spacing = MedalSpacing });
        foreach (var medal in new[] { gold, silver, bronze }) MoveIntoColumn(medal, column);
        column.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.PreferredSize });
    }

    private static void MoveIntoColumn(SceneObject medal, SceneObject column)
    {
        if (medal.GetComponent<Text>() is { } text) text.FontSize = MedalFontSize;
        medal.Transform.SetParent(column.Transform, worldPositionStays: false);
        if (medal.Transform.ChildCount == 0) return;
        var icon = medal.Transform.GetChild(0).Object.GetComponent<RectTransform>();
        if (icon is null) return;
        icon.Pivot = new Vector2(1f, 0.5f);
        icon.AnchoredPosition = MedalIconPosition;
        icon.SizeDelta = MedalIconSize;
    }

    /// <summary>A rectangle's top-left corner, as an anchored position from its parent's top-left.</summary>
    private static Vector2 TopLeftIn(RectTransform rt)
    {
        var size = rt.SizeDelta;
        var topLeft = new Vector2(0f, 1f);
        if (rt.AnchorMin == topLeft && rt.AnchorMax == topLeft)
            return rt.AnchoredPosition + new Vector2(-rt.Pivot.X * size.X, (1f - rt.Pivot.Y) * size.Y);
        // Other anchors: from the laid-out rectangles.
        var parent = rt.Transform.Parent?.Object.GetComponent<RectTransform>();
        if (parent is null) return rt.AnchoredPosition;
        var r = rt.Rect;
        var p = parent.Rect;
        var local = rt.Transform.LocalPosition;
        return new Vector2(local.X + r.X - p.X, local.Y + r.YMax - p.YMax);
    }

    private static void SetSize(SceneObject under, string name, int size)
    {
        if (under.TryGetChild(name, out var obj) && obj.GetComponent<Text>() is { } text) text.FontSize = size;
    }
}
