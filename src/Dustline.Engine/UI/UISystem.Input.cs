/*
 * Turns touches and the mouse position into hover, press, drag, release and click events on UI
 * controls. ProcessInput claims a slot for each pointer present, lets go of what unclaimed slots
 * held, and then runs Navigate and AfterInput. Touch and Hover find a target through HitTest,
 * which reads the list filled by the last drawing, and Press, Release and SetHover pass the
 * changes on to Deliver. Slots keep each pointer's state between frames, while PressCount and
 * HoverCount live on the controls and are shared by all pointers.
 */
using System.Numerics;
using Dustline.Engine.Input;

namespace Dustline.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>
    /// Differs from finger 0, which stands for the held mouse button, so the hovering mouse and the
    /// pressing one keep separate slots.
    /// </summary>
    private const int MousePointer = -1;

    /// <summary>
    /// What one pointer was doing, kept across frames and found again by Id. Press is the object
    /// that took the press, and it stays set when the pointer slides off; Hover follows the
    /// pointer.
    /// </summary>
    private sealed class PointerSlot
    {
        public int Id;
        public bool InUse;
        public bool Down;
        public SceneObject? Press;
        public SceneObject? Hover;
        public Vector2 LastPosition;
        /// <summary>
        /// One object is rewritten for each event of this pointer, so a listener that needs the
        /// values later must copy them.
        /// </summary>
        public readonly PointerEventData Data = new();
    }

    private readonly List<PointerSlot> slots = new();
    private bool mouseMoved;

    /// <summary>The mouse has moved since the game started (before that it hovers nothing).</summary>
    internal bool MouseHasMoved => mouseMoved;

    /// <summary>Feeds this frame's touches and the mouse to the canvases' controls; called right after input is sampled.</summary>
    internal void ProcessInput()
    {
        var input = engine.Input;
        // GetSlot sets the mark again for each pointer seen this frame; slots still unmarked
        // afterwards belong to pointers that are gone.
        for (int i = 0; i < slots.Count; i++) slots[i].InUse = false;
        bool fingerZero = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == 0) fingerZero = true;
            Touch(t);
        }
        // The mouse hovers as a pointer of its own, once it has moved at all (a parked cursor
        // should not light a button up) and while no finger 0 (the held mouse button) stands in for it.
        if (input.MouseDelta != Vector2.Zero) mouseMoved = true;
        if (mouseMoved && !fingerZero) Hover(GetSlot(MousePointer), input.MousePosition, Vector2.Zero);
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            if (s.InUse) continue;
            // A pointer gone without an end event (the mouse left): let go of what it touched.
            if (s.Press != null) Release(s, click: false);
            SetHover(s, null);
            s.Down = false;
        }
        // Runs after the pointers, so a press in this frame has already moved the focus and hidden
        // its frame when the keys are read.
        Navigate();
        try { AfterInput.Invoke(); }
        catch (Exception e) { engine.Log.Throttled("UI.AfterInput", LogLevel.Error, $"UI.AfterInput failed: {e.GetType().Name}: {e.Message}"); }
    }

    private PointerSlot GetSlot(int id)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Id == id)
            {
                slots[i].InUse = true;
                return slots[i];
            }
        var s = new PointerSlot { Id = id, InUse = true };
        s.Data.PointerId = id;
        slots.Add(s);
        return s;
    }

    private void Touch(in Touch t)
    {
        var s = GetSlot(t.FingerId);
        var pos = t.Position;
        switch (t.Phase)
        {
            case TouchPhase.Began:
                s.LastPosition = pos;
                s.Down = true;
                // GUI draws over every canvas, so a touch that begins on a GUI button gives no
                // canvas control a press.
                var hit = Gui.CoversScreenPoint(pos) ? null : HitTest(pos);
                var target = TargetOf(hit);
                // Hover comes before the press, so a control gets Enter before Down.
                SetHover(s, target);
                Press(s, target, pos);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                var delta = pos - s.LastPosition;
                s.LastPosition = pos;
                Hover(s, pos, delta);
                // Drags go to the object that was pressed, even after the pointer has left it. A
                // pointer that did not move sends none.
                if (s.Press != null && delta != Vector2.Zero) Deliver(s.Press, s, pos, delta, PointerKind.Drag);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                var d = pos - s.LastPosition;
                s.LastPosition = pos;
                // Refreshes the hover at the point of lifting, because Release clicks only if the
                // pressed object is still the hovered one. A canceled touch cannot click, so it
                // skips this.
                if (t.Phase == TouchPhase.Ended) Hover(s, pos, d);
                s.Data.Position = pos;
                s.Data.Delta = d;
                Release(s, click: t.Phase == TouchPhase.Ended);
                s.Down = false;
                // Has to follow Release, which still needs the hover to decide on the click.
                SetHover(s, null);
                return;
        }
        // Marks the Pointer component under a finger that is down, which need not be the one that
        // was pressed. Ended and canceled touches have returned before this.
        if (s.Down && s.Hover?.GetComponent<RectTransform>()?.Pointer is { } p) p.HeldFrame = engine.Time.FrameCount;
    }

    private void Hover(PointerSlot s, Vector2 pos, Vector2 delta)
    {
        _ = delta;
        var target = TargetOf(HitTest(pos));
        SetHover(s, target);
        s.Data.Position = pos;
    }

    /// <summary>The nearest object at or above a hit element that takes pointer events.</summary>
    private static SceneObject? TargetOf(RectTransform? hit)
    {
        // Climbs from the hit graphic, so a touch on a label inside a button reaches the button.
        // The root canvas itself is still tested, but nothing above it.
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var rt = t.Object.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (rt.Selectable is { } s && s.IsActiveAndEnabled) return t.Object;
            if (rt.Pointer is { } p && p.IsActiveAndEnabled) return t.Object;
            if (rt.Canvas != null && !rt.Canvas.IsNested) break;
        }
        return null;
    }

    private enum PointerKind { Down, Up, Click, Drag, Enter, Exit }

    private void Press(PointerSlot s, SceneObject? target, Vector2 pos)
    {
        FocusVisible = false;
        s.Press = target;
        s.Data.PressPosition = pos;
        s.Data.PressTarget = target;
        // Hits are tested again because a null target does not mean empty space: a plain panel, or
        // a control beneath a GUI button, also ends up here and keeps the focus.
        if (target is null)
        {
            // A press on nothing in particular lets go of the focus, as a desktop user expects.
            if (HitTest(pos) == null) Focus(null);
            return;
        }
        var rt = target.GetComponent<RectTransform>()!;
        if (rt.Selectable is { } sel && sel.IsActiveAndEnabled)
        {
            // A count rather than a flag, since two fingers can hold the same control; it is
            // pressed until the last one lets go.
            sel.PressCount++;
            if (sel.Navigation != NavigationMode.None && sel.IsInteractable()) SetFocus(sel, visible: false);
        }
        if (rt.Pointer is { } p && p.IsActiveAndEnabled) p.PressCount++;
        Deliver(target, s, pos, Vector2.Zero, PointerKind.Down);
    }

    private void Release(PointerSlot s, bool click)
    {
        var target = s.Press;
        // Cleared before the early returns, so the slot forgets its target even if that object was
        // destroyed during the press.
        s.Press = null;
        if (target is null || target.IsDestroyed) return;
        var rt = target.GetComponent<RectTransform>();
        if (rt is null) return;
        // Press does not count a control that is disabled at that moment, so the check keeps the
        // count from going below zero.
        if (rt.Selectable is { } sel && sel.PressCount > 0) sel.PressCount--;
        if (rt.Pointer is { } p && p.PressCount > 0) p.PressCount--;
        var pos = s.Data.Position;
        Deliver(target, s, pos, s.Data.Delta, PointerKind.Up);
        // Needs press and lift on the same object, and comes after Up.
        if (click && s.Hover == target) Deliver(target, s, pos, Vector2.Zero, PointerKind.Click);
    }

    /// <summary>
    /// Enter and Exit are sent only on a change of target, the old object first. A destroyed old
    /// object gets neither the count change nor the event.
    /// </summary>
    private void SetHover(PointerSlot s, SceneObject? target)
    {
        if (s.Hover == target) return;
        var old = s.Hover;
        s.Hover = target;
        if (old != null && !old.IsDestroyed && old.GetComponent<RectTransform>() is { } ort)
        {
            if (ort.Selectable is { } os && os.HoverCount > 0) os.HoverCount--;
            if (ort.Pointer is { } op && op.HoverCount > 0) op.HoverCount--;
            Deliver(old, s, s.Data.Position, Vector2.Zero, PointerKind.Exit);
        }
        if (target != null && target.GetComponent<RectTransform>() is { } nrt)
        {
            if (nrt.Selectable is { } ns) ns.HoverCount++;
            if (nrt.Pointer is { } np) np.HoverCount++;
            Deliver(target, s, s.Data.Position, Vector2.Zero, PointerKind.Enter);
        }
    }

    /// <summary>
    /// Fills the slot's event object and offers it to the Selectable and to the Pointer component,
    /// each only while enabled. Each has its own catch, so an exception from the Selectable's
    /// handler is reported there before the Pointer's listeners get their turn.
    /// </summary>
    private void Deliver(SceneObject target, PointerSlot s, Vector2 pos, Vector2 delta, PointerKind kind)
    {
        var rt = target.GetComponent<RectTransform>();
        if (rt is null) return;
        var e = s.Data;
        e.Position = pos;
        e.Delta = delta;
        if (rt.Selectable is { } sel && sel.IsActiveAndEnabled)
        {
            try
            {
                // Enter and Exit have no case here: for a Selectable, hovering is only the
                // HoverCount kept by SetHover.
                switch (kind)
                {
                    case PointerKind.Down: sel.RunPointerDown(e); break;
                    case PointerKind.Up: sel.RunPointerUp(e); break;
                    case PointerKind.Click: sel.RunPointerClick(e); break;
                    case PointerKind.Drag: sel.RunDrag(e); break;
                }
            }
            catch (Exception ex) { ReportListenerFailure(sel.GetType().Name + "." + kind, sel, ex); }
        }
        if (rt.Pointer is { } p && p.IsActiveAndEnabled)
        {
            var ev = kind switch
            {
                PointerKind.Down => p.OnPointerDown,
                PointerKind.Up => p.OnPointerUp,
                PointerKind.Click => p.OnPointerClick,
                PointerKind.Drag => p.OnDrag,
                PointerKind.Enter => p.OnPointerEnter,
                _ => p.OnPointerExit,
            };
            try { ev.Invoke(e); }
            catch (Exception ex) { ReportListenerFailure("PointerEvents." + kind, p, ex); }
        }
    }
}
