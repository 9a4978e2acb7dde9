using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Game.Publisher.Fixes;

/// <summary>
/// On a track list: stacks each track entry's three target times in a padded column beside its
/// medal and lets them and the best time shrink to fit, so longer texts never run into each other.
/// </summary>
/// <remarks>The column's place is this game's track card's (272 × 250 canvas units): right of the medal, above the best time.</remarks>
public sealed class MenuLevelsFix : Behaviour
{
    /// <summary>The column's lower-left offset inside the entry.</summary>
    public static readonly Vector2 ColumnOffsetMin = new(120f, 52f);

    /// <summary>The column's upper-right offset inside the entry.</summary>
    public static readonly Vector2 ColumnOffsetMax = new(-12f, -78f);

    /// <summary>The column's padding: left, right, top, bottom.</summary>
    public static readonly RectOffset ColumnPadding = new(10, 10, 5, 5);

    /// <summary>Gap between the target rows.</summary>
    public const float ColumnSpacing = 10f;

    protected override void OnCreate()
    {
        if (Transform.ChildCount == 0) return;
        var list = Transform.GetChild(0);
        for (int i = 0; i < list.ChildCount; i++) FixEntry(list.GetChild(i).Object);
    }

    private static void FixEntry(SceneObject entry)
    {
        if (entry.TryGetChild(ObjectNames.TrackGoldText, out var gold) && entry.TryGetChild(ObjectNames.TrackSilverText, out var silver)
            && entry.TryGetChild(ObjectNames.TrackBronzeText, out var bronze))
        {
            var column = entry.Engine.CreateObject(FontFix.ColumnName, entry.Transform);
            column.Transform.SetParent(entry.Transform, worldPositionStays: false);
            var rect = RectTransform.Of(column);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = ColumnOffsetMin;
            rect.OffsetMax = ColumnOffsetMax;
            column.AddComponent(new VerticalLayoutGroup { Padding = ColumnPadding, Spacing = ColumnSpacing });
            foreach (var target in new[] { gold, silver, bronze })
            {
                target.Transform.SetParent(column.Transform, worldPositionStays: true);
                if (target.GetComponent<Text>() is { } text) text.BestFit = true;
            }
        }
        if (entry.TryGetChild(ObjectNames.TrackBestText, out var best) && best.GetComponent<Text>() is { } bestText) bestText.BestFit = true;
    }
}
