using System.Numerics;

namespace Dustline.Engine.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Anchors are fractions of the
/// parent's rectangle (0,0 its lower-left, 1,1 its upper-right); the pivot is the point of this
/// rectangle, as a fraction of its size, that <see cref="AnchoredPosition"/> places relative to
/// the anchors' reference point and about which the element turns and scales; the size is the
/// anchors' span plus <see cref="SizeDelta"/>. Canvas units, y up.
/// </summary>
/// <remarks>
/// The object's <see cref="Transform"/> stays the element's pose: its local position is set from
/// the rectangle (so a canvas's world space is screen pixels, origin bottom-left), and its local
/// rotation and scale turn and scale the element. Writing the transform's position moves the
/// rectangle; re-parenting keeps the anchored values, or with world placement kept, the place on
/// screen.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    private Rect rect;
    private Rect parentRect;
    private bool placed;
    private bool writingPose;
    private Transform? knownParent;
    private Vector3 knownLocalPosition;
    private Action<Transform>? poseHandler;

    /// <summary>The anchors' lower-left corner, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = Finite(value, anchorMin); Changed(); } }

    /// <summary>The anchors' upper-right corner, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = Finite(value, anchorMax); Changed(); } }

    /// <summary>The point of the rectangle that is placed and turned about, as a fraction of its size.</summary>
    public Vector2 Pivot { get => pivot; set { pivot = Finite(value, pivot); Changed(); } }

    /// <summary>Position of the pivot relative to the anchors' reference point, canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = Finite(value, anchoredPosition); Changed(); } }

    /// <summary>Size beyond the anchors' span, canvas units (with both anchors at one point: the size).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = Finite(value, sizeDelta); Changed(); } }

    /// <summary>The lower-left corner's distance from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            value = Finite(value, OffsetMin);
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner's distance from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            value = Finite(value, OffsetMax);
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in the element's own space (relative to its pivot), as last laid out.</summary>
    public Rect Rect => rect;

    /// <summary>Width and height as last laid out.</summary>
    public Vector2 Size => rect.Size;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        float span = (Get(anchorMax, a) - Get(anchorMin, a)) * Get(parentRect.Size, a);
        var d = sizeDelta;
        if (a == 0) d.X = size - span; else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>
    /// The four corners in world space (screen pixels for a canvas, y up): lower-left,
    /// upper-left, upper-right, lower-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0f), m);
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && rect.Contains(local);

    /// <summary>A screen point (pixels, origin bottom-left) in the element's own space; false when the element is edge-on.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        var m = WorldMatrix;
        var a = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        if (!Matrix3x2.Invert(a, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>The element's local-to-world matrix as last laid out (world = screen pixels for a canvas, y up).</summary>
    public Matrix4x4 WorldMatrix { get; internal set; } = Matrix4x4.Identity;

    /// <summary>The rectangle transform on an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    // ---- What other UI components on the object hang here ----

    internal Graphic? Graphic;
    internal Selectable? Selectable;
    internal PointerEvents? Pointer;
    internal LayoutGroup? Group;
    internal ContentSizeFitter? Fitter;
    internal LayoutElement? Element;
    internal CanvasGroup? CanvasGroup;
    internal Shadow? Shadow;
    internal Canvas? Canvas;

    /// <summary>Set while a parent's layout group places this element: it ignores its own anchors' edits then.</summary>
    internal bool DrivenByGroup;

    internal bool Placed => placed;

    /// <summary>Set by the last layout pass: a canvas group above switches controls here off.</summary>
    internal bool BlockedByGroup;

    /// <summary>Set by the layout pass: pixels per canvas unit of the canvas this element is drawn on.</summary>
    internal float CanvasScale = 1f;

    // Per layout pass: preferred sizes worked out once.
    internal int PreferredPass = -1;
    internal Vector3 HorizontalSizes; // min, preferred, flexible
    internal Vector3 VerticalSizes;
    internal int VerticalPass = -1;

    protected override void OnCreate()
    {
        Hook();
        PlaceNow();
    }

    protected override void OnEnable() => Hook();

    protected override void OnDestroy()
    {
        if (poseHandler != null) Transform.PoseSet -= poseHandler;
        poseHandler = null;
    }

    private void Hook()
    {
        if (poseHandler != null) return;
        poseHandler = OnPoseSet;
        Transform.PoseSet += poseHandler;
        knownParent = Transform.Parent;
        knownLocalPosition = Transform.LocalPosition;
    }

    private void Changed()
    {
        if (!IsAttached) return;
        Engine.UI.MarkLayoutDirty();
        PlaceNow();
    }

    /// <summary>
    /// Places the element at once inside its parent's last rectangle, so code that builds or
    /// rearranges UI sees positions before the next layout pass.
    /// </summary>
    private void PlaceNow()
    {
        if (DrivenByGroup || Canvas != null) return;
        if (Engine.UI.TryGetParentRect(this, out var parent)) Place(parent);
    }

    /// <summary>Works out the rectangle inside the parent's and moves the transform there.</summary>
    internal void Place(Rect parent)
    {
        parentRect = parent;
        var aMin = parent.PointAt(anchorMin);
        var aMax = parent.PointAt(anchorMax);
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        placed = true;
        SetLocalPosition(pivotPos);
    }

    /// <summary>The canvas's own rectangle: the whole screen, centred on the transform.</summary>
    internal void PlaceAsCanvas(Vector2 size, Vector3 position, float scale)
    {
        rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        parentRect = rect;
        placed = true;
        writingPose = true;
        try
        {
            if (Transform.LocalPosition != position) Transform.LocalPosition = position;
            var s = new Vector3(scale, scale, 1f);
            if (Transform.LocalScale != s) Transform.LocalScale = s;
        }
        finally { writingPose = false; }
        knownParent = Transform.Parent;
        knownLocalPosition = Transform.LocalPosition;
    }

    private void SetLocalPosition(Vector2 p)
    {
        var t = Transform;
        var current = t.LocalPosition;
        if (current.X != p.X || current.Y != p.Y)
        {
            writingPose = true;
            try { t.LocalPosition = new Vector3(p.X, p.Y, current.Z); }
            finally { writingPose = false; }
        }
        knownParent = t.Parent;
        knownLocalPosition = t.LocalPosition;
    }

    /// <summary>Sets anchors, position and size as a parent's layout group does, without marking layout dirty.</summary>
    internal void SetDriven(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newAnchoredPosition, Vector2 newSizeDelta)
    {
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        anchoredPosition = newAnchoredPosition;
        sizeDelta = newSizeDelta;
    }

    internal void SetSizeDeltaDriven(Vector2 value) => sizeDelta = value;

    private void OnPoseSet(Transform t)
    {
        if (writingPose) return;
        var local = t.LocalPosition;
        if (t.Parent != knownParent)
        {
            bool localKept = local == knownLocalPosition;
            knownParent = t.Parent;
            knownLocalPosition = local;
            if (localKept || !placed)
            {
                // Re-parented with its local placement: the anchored values stay and the next layout places it.
                Engine.UI.MarkLayoutDirty();
                return;
            }
            // Re-parented keeping its place on screen: work the anchored values out from the new parent.
            if (!Engine.UI.TryGetParentRect(this, out var newParentRect)) return;
            KeepSize(newParentRect);
            FollowLocalPosition(local, newParentRect);
            return;
        }
        knownLocalPosition = local;
        if (placed) FollowLocalPosition(local, parentRect);
    }

    private void KeepSize(Rect newParent)
    {
        var span = (anchorMax - anchorMin) * newParent.Size;
        sizeDelta = rect.Size - span;
    }

    private void FollowLocalPosition(Vector3 local, Rect parent)
    {
        var aMin = parent.PointAt(anchorMin);
        var aMax = parent.PointAt(anchorMax);
        var reference = aMin + (aMax - aMin) * pivot;
        anchoredPosition = new Vector2(local.X, local.Y) - reference;
        parentRect = parent;
        var size = aMax - aMin + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        Engine.UI.MarkLayoutDirty();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 Finite(Vector2 value, Vector2 fallback) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : fallback;
}
