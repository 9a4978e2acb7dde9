/*
 * Draws a round badge over each gate, bend point, feature and fault of the course, and finds the
 * badge a press is meant for. Laying a course calls RebuildBadges, which throws the old badges
 * away and makes new ones; PlaceBadges then runs in each late update and moves them to where the
 * camera sees their world points. PickBadge works from the same world points and skips the badges
 * PlaceBadges has hidden. The field badgesAt ties the two steps together: it holds the session
 * revision the world points were worked out for.
 */
using System.Globalization;
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Ui;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Content.Editor;

// The badges over the course: what can be picked, and where the faults are.
public sealed partial class TrackEditor
{
    private sealed class Badge
    {
        /// <summary>
        /// Null for a fault's badge, which can therefore be neither picked nor moved with the
        /// course.
        /// </summary>
        public Handle? Handle;
        /// <summary>
        /// Set once for a fault; for a handle, PlaceBadges works it out again at each new revision.
        /// </summary>
        public Vector3 World;
        public RectTransform Rect = null!;
        public Image Disc = null!;
        public float Size;
        /// <summary>
        /// Weighs only in PickBadge, where each rank is worth 6 pixels of nearness; the drawing
        /// order comes from the order of the Add calls.
        /// </summary>
        public int Rank;
    }

    private static readonly Color CheckpointColor = UiTheme.Accent;
    private static readonly Color StartColor = UiTheme.Success;
    private static readonly Color FeatureColor = new(0.25f, 0.85f, 1f);
    private static readonly Color BendColor = new(0.96f, 0.94f, 0.90f, 0.9f);

    private readonly List<Badge> badges = new();
    private int badgesAt = -1;

    /// <summary>Badges shown: one a gate, bend point, feature and fault.</summary>
    public int BadgeCount => badges.Count;

    /// <summary>
    /// Reads the fault list as well as the course, so Lay fills that list before calling this.
    /// </summary>
    private void RebuildBadges()
    {
        foreach (var b in badges) Engine.DestroyImmediate(b.Rect.Object);
        badges.Clear();
        var d = Session.Course;
        var path = CourseDraft.PathOf(d);
        // Drawn in order: the gates over the features over the bend points, the faults over all.
        foreach (int w in CourseDraft.Bends(d)) Add(new Handle(HandleKind.Bend, w), 16f, BendColor, null, null, 1);
        // The index must stay the feature's place in the course's array, since a handle's name and
        // edits are looked up by it.
        for (int i = 0; i < d.Features.Length; i++) Add(new Handle(HandleKind.Feature, i), 24f, FeatureColor, FeatureLetter(d.Features[i]), null, 2);
        foreach (var gate in CourseDraft.Gates(d, path))
        {
            switch (gate.Handle.Kind)
            {
                case HandleKind.Start: Add(gate.Handle, 34f, StartColor, null, MenuArt.Play, 3); break;
                case HandleKind.Finish: Add(gate.Handle, 34f, UiTheme.Text, null, MenuArt.Flag, 3); break;
                default: Add(gate.Handle, 32f, CheckpointColor, (gate.Handle.Index + 1).ToString(CultureInfo.InvariantCulture), null, 3); break;
            }
        }
        foreach (var fault in faults)
        {
            var b = Add(null, 30f, UiTheme.Danger, "!", null, 0);
            // PlaceBadges leaves a fault's point alone, so it is fixed here, 3 units above the
            // fault.
            b.World = fault.At + Vector3.UnitY * 3f;
        }
        // The new handle badges have no world point yet; -1 matches no revision, so the next
        // PlaceBadges fills them in.
        badgesAt = -1;
    }

    /// <summary>
    /// The rim goes in before the disc so that the disc covers its middle. Nothing here is a
    /// raycast target: a badge that counted as UI would make ReadPointer hold back the very press
    /// that should pick it.
    /// </summary>
    private Badge Add(Handle? handle, float size, Color color, string? text, Sprite? icon, int rank)
    {
        var rt = UiTheme.Place(Panel.Badges.Transform, handle is null ? "FaultBadge" : "Badge" + handle.Value.Kind, new Vector2(0f, 0f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var rim = UiTheme.Stretch(rt.Transform, "Rim", -3f);
        rim.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = UiTheme.FocusShade.WithAlpha(0.85f), RaycastTarget = false });
        var disc = UiTheme.Stretch(rt.Transform, "Disc");
        var image = disc.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = color, RaycastTarget = false });
        if (text != null)
        {
            // Faults (30) and checkpoints (32) get the larger lettering, features (24) the
            // smaller.
            var label = UiTheme.Label(rt.Transform, "Label", text, size > 28f ? UiTheme.SmallSize : UiTheme.CaptionSize, UiTheme.TextOnAccent, TextAnchor.MiddleCenter);
            label.RaycastTarget = false;
        }
        if (icon != null)
        {
            var ir = UiTheme.Place(rt.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
            ir.Object.AddComponent(new Image { Sprite = icon, Color = UiTheme.TextOnAccent, RaycastTarget = false, PreserveAspect = true });
        }
        var badge = new Badge { Handle = handle, Rect = rt, Disc = image, Size = size, Rank = rank };
        badges.Add(badge);
        return badge;
    }

    /// <summary>
    /// C is the catapult's letter, so a climb shows H; whatever no pattern names, a crate among
    /// them, shows X.
    /// </summary>
    private static string FeatureLetter(TrackFeature f) => f switch
    {
        Jump => "R",
        Boost => "B",
        WallKick => "C",
        IceStretch => "I",
        LooseStretch => "L",
        Kerbs => "K",
        Climb => "H",
        Prop { Kind: PropKind.Flag } => "F",
        Prop { Kind: PropKind.Board } => "V",
        Prop { Kind: PropKind.Drum } => "D",
        _ => "X",
    };

    /// <summary>Puts each badge over its place on the ground, as the camera sees it now; the picked one larger.</summary>
    private void PlaceBadges()
    {
        if (badges.Count == 0) return;
        if (badgesAt != Session.Revision)
        {
            // The handles move with the course (a drag moves them before the course is laid again).
            badgesAt = Session.Revision;
            var d = Session.Course;
            var path = CourseDraft.PathOf(d);
            foreach (var b in badges)
            {
                if (b.Handle is not { } h) continue;
                // Badges are made again only when the course is laid, so just after a deletion one
                // may stand for a handle that is gone; it keeps its last point until then.
                if (EditorSession.Valid(d, h) is null) continue;
                var p = CourseDraft.PositionOf(d, path, h);
                b.World = World.OnGround(p.X, p.Y, 2.5f);
            }
        }
        // Screen points are in pixels and anchored positions in canvas units: at a scale of 2,
        // pixel 800 becomes 400.
        float scale = Panel.Canvas.ScaleFactor > 0f ? Panel.Canvas.ScaleFactor : 1f;
        foreach (var b in badges)
        {
            var screen = Camera.WorldToScreenPoint(b.World);
            // Z is the depth before the camera; a point behind it would still give an X and Y, and
            // its badge would show in a false place.
            bool visible = screen.Z > Camera.NearClip;
            if (b.Rect.Object.ActiveSelf != visible) b.Rect.Object.SetActive(visible);
            if (!visible) continue;
            // A fault's badge sits up and right of its place, so a gate's badge under it still shows.
            var shift = b.Handle is null ? new Vector2(18f, 18f) : Vector2.Zero;
            b.Rect.AnchoredPosition = new Vector2(screen.X / scale, screen.Y / scale) + shift;
            bool picked = b.Handle is { } h && Session.Selected == h;
            float size = picked ? b.Size * 1.35f : b.Size;
            // The size comes from the same sum each frame, so an exact comparison is enough to
            // write it only when the picking changes.
            if (b.Rect.SizeDelta.X != size) b.Rect.SizeDelta = new Vector2(size, size);
        }
    }

    /// <summary>The handle whose badge is nearest a screen point, within <see cref="PickRadius"/>; gates before features before bend points.</summary>
    private Handle? PickBadge(Vector2 screen)
    {
        Handle? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in badges)
        {
            if (b.Handle is not { } h || !b.Rect.Object.ActiveSelf) continue;
            var at = Camera.WorldToScreenPoint(b.World);
            if (at.Z <= Camera.NearClip) continue;
            float distance = Vector2.Distance(new Vector2(at.X, at.Y), screen);
            // Big badges reach further: with the default radius of 22, a bend point or feature is
            // picked within 22 pixels, the start (34) within about 31.
            float reach = PickRadius * MathF.Max(1f, b.Size / 24f);
            if (distance > reach) continue;
            // Rank is a head start, not a strict order: a gate 15 pixels off scores 15 - 18 = -3
            // and beats a bend point 5 pixels off at 5 - 6 = -1, but at 20 pixels the gate scores
            // 2 and loses.
            float score = distance - b.Rank * 6f;
            if (score < bestScore) (bestScore, best) = (score, h);
        }
        return best;
    }
}
