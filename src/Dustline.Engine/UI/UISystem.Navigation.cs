using System.Numerics;
using Dustline.Engine.Input;

namespace Dustline.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>Seconds a held direction waits before it repeats, then between repeats (real time).</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    /// <summary>How far the left stick must lean to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>
    /// Buttons held at the previous call, compared with the current ones to find new presses.
    /// </summary>
    private GamepadButtons lastPad;
    private MoveDirection? heldDirection;
    private float heldFor;
    /// <summary>
    /// The value heldFor must reach for the next repeat, counted from the start of the hold; it is
    /// not a countdown.
    /// </summary>
    private float nextRepeat;

    /// <summary>The control with the keyboard and gamepad focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus frame shows: on after a navigation key, off after a pointer press.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Gives a control the focus, showing the frame as keyboard navigation would; null clears it.</summary>
    public void Focus(Selectable? s) => SetFocus(s, visible: s != null);

    private void SetFocus(Selectable? s, bool visible)
    {
        // A disabled control counts as null, so asking to focus one clears the present focus
        // instead of keeping it.
        if (s != null && !s.IsActiveAndEnabled) s = null;
        Focused = s;
        FocusVisible = s != null && visible;
    }

    private void Navigate()
    {
        var input = engine.Input;
        var pad = input.Gamepad.Connected ? input.Gamepad.Buttons : GamepadButtons.None;
        var went = pad & ~lastPad;
        lastPad = pad;

        if (input.GetButtonDown(InputMapper.Cancel))
        {
            try { OnCancel.Invoke(); }
            catch (Exception e) { engine.Log.Throttled("UI.OnCancel", LogLevel.Error, $"UI.OnCancel failed: {e.GetType().Name}: {e.Message}"); }
            PressCancelButton();
        }

        if (Focused != null && !IsNavigable(Focused, requireNavigation: false)) Focused = null;

        var move = DirectionThisFrame(input, went);
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || (went & GamepadButtons.South) != 0;

        if (move is MoveDirection dir)
        {
            var from = Focused ?? FirstFocus();
            if (from is null) return;
            bool wasVisible = Focused != null && FocusVisible;
            SetFocus(from, visible: true);
            if (wasVisible && from.RunMove(dir)) return;
            if (TakenAbove(from, dir)) return;
            if (!wasVisible) return; // the first press shows where the focus is
            var next = FindNeighbour(from, dir);
            if (next != null) SetFocus(next, visible: true);
            return;
        }
        if (submit && Focused != null && FocusVisible)
        {
            try { Focused.RunSubmit(); }
            catch (Exception e) { ReportListenerFailure(Focused.GetType().Name + ".Submit", Focused, e); }
        }
    }

    /// <summary>Offers a move to the <see cref="MoveHandler"/>s above a control, nearest first.</summary>
    private bool TakenAbove(Selectable from, MoveDirection direction)
    {
        for (var t = from.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<MoveHandler>() is not { IsActiveAndEnabled: true, OnMove: { } take } handler) continue;
            try
            {
                if (take(direction)) return true;
            }
            catch (Exception e) { ReportListenerFailure(nameof(MoveHandler) + ".OnMove", handler, e); }
        }
        return false;
    }

    private MoveDirection? DirectionThisFrame(InputState input, GamepadButtons went)
    {
        MoveDirection? pressed = null;
        // The chain allows one direction per call: Up and Right pressed together give Up.
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || (went & GamepadButtons.DpadUp) != 0) pressed = MoveDirection.Up;
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || (went & GamepadButtons.DpadDown) != 0) pressed = MoveDirection.Down;
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || (went & GamepadButtons.DpadLeft) != 0) pressed = MoveDirection.Left;
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || (went & GamepadButtons.DpadRight) != 0) pressed = MoveDirection.Right;

        var held = HeldDirection(input);
        float dt = engine.Time.UnscaledDeltaTime;
        // A new press or a change of held direction acts at once and restarts the wait. Letting go
        // also lands here, but then both values are null and no step results.
        if (pressed != null || held != heldDirection)
        {
            // A newly leaning stick counts as a press too.
            heldDirection = held;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return pressed ?? held;
        }
        if (held is null) return null;
        heldFor += dt;
        if (heldFor < nextRepeat) return null;
        // Moved on from the previous mark, not from the current time, so a late frame does not
        // shift the rhythm. Steps come at about 0, 0.4, 0.52 and 0.64 seconds, and a long frame
        // still gives only one.
        nextRepeat += RepeatInterval;
        return held;
    }

    /// <summary>
    /// Keys are asked before the pad, and vertical before horizontal: a stick at X 0.9 and Y 0.6
    /// gives Up. Exactly 0.5 does not count as leaning.
    /// </summary>
    private static MoveDirection? HeldDirection(InputState input)
    {
        var pad = input.Gamepad;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W)) return MoveDirection.Up;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S)) return MoveDirection.Down;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A)) return MoveDirection.Left;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D)) return MoveDirection.Right;
        if (!pad.Connected) return null;
        if (pad.IsHeld(GamepadButtons.DpadUp) || pad.LeftY > StickThreshold) return MoveDirection.Up;
        if (pad.IsHeld(GamepadButtons.DpadDown) || pad.LeftY < -StickThreshold) return MoveDirection.Down;
        if (pad.IsHeld(GamepadButtons.DpadLeft) || pad.LeftX < -StickThreshold) return MoveDirection.Left;
        if (pad.IsHeld(GamepadButtons.DpadRight) || pad.LeftX > StickThreshold) return MoveDirection.Right;
        return null;
    }

    /// <summary>
    /// Searches for a new control pass requireNavigation as true; the check on whether the present
    /// focus may stay passes false.
    /// </summary>
    private static bool IsNavigable(Selectable s, bool requireNavigation) =>
        s.IsInteractable() && s.Object.ActiveInHierarchy && s.Rect.Placed
        && (!requireNavigation || s.Navigation == NavigationMode.Automatic);

    /// <summary>
    /// Goes on to the top instead of stopping at the first canvas, so the outermost enabled one
    /// wins and controls on nested canvases can reach each other.
    /// </summary>
    private static Canvas? RootCanvasOf(Selectable s)
    {
        Canvas? found = null;
        for (var t = s.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) found = c;
        return found;
    }

    /// <summary>Where the focus goes first: the topmost canvas's chosen control, else its first navigable one in draw order.</summary>
    private Selectable? FirstFocus()
    {
        // Goes backwards because canvases later in the order are drawn over earlier ones.
        for (int i = orderedCount - 1; i >= 0; i--)
        {
            var canvas = ordered[i];
            if (canvas.FirstSelected is { } f && IsNavigable(f, requireNavigation: true)) return f;
            var first = FirstNavigableUnder(canvas.Transform);
            if (first != null) return first;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, a parent before its children, which is the order in which DrawNode
    /// visits them. An inactive object hides its whole subtree, while one without a control is
    /// still searched.
    /// </summary>
    private static Selectable? FirstNavigableUnder(Transform t)
    {
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.Object.ActiveSelf) continue;
            var s = k.Object.GetComponent<RectTransform>()?.Selectable;
            if (s != null && IsNavigable(s, requireNavigation: true)) return s;
            var deeper = FirstNavigableUnder(k);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// The navigable control nearest to <paramref name="from"/> in a direction on the same canvas:
    /// the one whose centre lies most nearly straight ahead and closest, scored by distance over
    /// the cosine of the angle off the direction.
    /// </summary>
    internal Selectable? FindNeighbour(Selectable from, MoveDirection direction)
    {
        var canvas = RootCanvasOf(from);
        var origin = from.ScreenCenter;
        var d = direction switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (s == from || !IsNavigable(s, requireNavigation: true) || RootCanvasOf(s) != canvas) continue;
            var v = s.ScreenCenter - origin;
            float along = Vector2.Dot(v, d);
            // Leaves out controls behind, level with or barely ahead of the origin, and keeps the
            // division below away from zero.
            if (along <= 0.5f) continue;
            float dist = v.Length();
            // The cosine is along / dist, hence the square. Moving right, a control at offset
            // (100, 0) scores 100, while one at (60, 80), equally far away, scores about 167 and
            // loses.
            float score = dist * dist / along; // distance ÷ cos(angle off the direction)
            // On equal scores the control earlier in the selectables list stays chosen.
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>"Cancel" clicks the topmost button on screen marked to answer it.</summary>
    private void PressCancelButton()
    {
        Button? best = null;
        int bestCanvas = -1;
        for (int i = 0; i < selectables.Count; i++)
        {
            if (selectables[i] is not Button b || !b.ClickOnCancel || !b.IsInteractable()) continue;
            var c = RootCanvasOf(b);
            // IndexOf gives -1 for a canvas that is not among the ordered ones, the same as for no
            // canvas, so such a button wins only if no button on an ordered canvas qualifies.
            int index = c is null ? -1 : Array.IndexOf(ordered, c, 0, orderedCount);
            // Equality counts too, so of several buttons on one canvas the last in the selectables
            // list is taken.
            if (index >= bestCanvas)
            {
                bestCanvas = index;
                best = b;
            }
        }
        // Pressed once the loop is over, so a click handler that adds or removes controls cannot
        // disturb the search.
        best?.Press();
    }
}
