/*
 * Turns the panel's buttons, the keys, a gamepad and the mouse into edits of the session and moves
 * of the camera. Wire hooks up the panel once at the start; after that ReadKeys, ReadPad and
 * ReadPointer run in that order in each update while the game is not paused. The mouse and the pad
 * share one press, drag and release through PointerDown, PointerDrag and PointerUp, the pad
 * pressing at the middle of the screen. The device used last rules, as padMode records. A drag
 * only previews its changes, and its release commits them as one edit.
 */
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Editor;

// The mouse, the keys and the gamepad.
public sealed partial class TrackEditor
{
    /// <summary>How near a badge the pointer must be to pick it, screen pixels.</summary>
    public float PickRadius = 22f;

    /// <summary>Degrees a gate turns for one press of Q or E (snapping off; with snapping it goes to the next 15°).</summary>
    public float TurnStep = 5f;

    private void Wire()
    {
        var p = Panel;
        for (int i = 0; i < EditorPanel.Tools.Length; i++)
        {
            // A fresh local for each turn of the loop: a handler that captured i would see its
            // final value, past the end of the tools.
            var tool = EditorPanel.Tools[i].Tool;
            p.ToolButtons[i].OnClick(() => ChooseTool(tool));
        }
        p.Loop.OnClick(() => SetLoop(!Session.Course.Loop));
        p.Snap.OnClick(() =>
        {
            Session.Snap = !Session.Snap;
            RefreshPanel();
        });
        p.Undo.OnClick(Undo);
        p.Redo.OnClick(Redo);
        p.Save.OnClick(() => Save());
        p.TestDrive.OnClick(TestDrive);
        p.Exit.OnClick(Leave);
        p.PreviousVehicle.OnClick(() => ChooseVehicle(-1));
        p.NextVehicle.OnClick(() => ChooseVehicle(1));
        p.FaultClicked += ShowFault;
    }

    public void ChooseTool(EditorTool tool)
    {
        Session.Tool = tool;
        RefreshPanel();
    }

    private void ChooseVehicle(int step)
    {
        // Vehicles count from 1 to 6 and wrap round: from 1, a step of -1 gives (0 - 1 + 6) % 6 +
        // 1 = 6. Without the added 6 the remainder would be negative.
        Session.Vehicle = (Session.Vehicle - 1 + step + 6) % 6 + 1;
        RefreshPanel();
    }

    private void ShowFault(int index)
    {
        // Each laying replaces the fault list, so a click may carry an index the list no longer
        // has.
        if (index >= faults.Count) return;
        var fault = faults[index];
        View.LookAt(fault.At);
        // A fault counts checkpoints from 1 and a handle from 0, so fault checkpoint 3 selects
        // index 2; 0 names no checkpoint. The upper bound matters when the course has lost
        // checkpoints since it was checked.
        if (fault.Checkpoint > 0 && fault.Checkpoint <= Session.Course.Checkpoints.Length)
        {
            Session.Selected = new Handle(HandleKind.Checkpoint, fault.Checkpoint - 1);
            RefreshPanel();
        }
    }

    private void ReadKeys()
    {
        var input = Input;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        // Unscaled, so the camera moves at the same speed whatever the game's time scale is.
        float dt = Time.UnscaledDeltaTime;

        if (ctrl)
        {
            if (input.GetKeyDown(Key.Z)) { if (shift) Redo(); else Undo(); }
            if (input.GetKeyDown(Key.Y)) Redo();
            if (input.GetKeyDown(Key.S)) Save();
            // Leaving here keeps the shortcuts apart from the plain keys: Ctrl+S would otherwise
            // also move the camera back.
            return;
        }
        float right = Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left);
        float forward = Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down);
        float up = Axis(input, Key.R, Key.None) - Axis(input, Key.F, Key.None);
        if (right != 0f || forward != 0f || up != 0f) View.Move(right, forward, up, dt * (shift ? 2.5f : 1f));

        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.V)) View.Toggle();
        // With snapping on, the step is only a push: TurnSelected rounds the new heading, and goes
        // a full 15° on when rounding brings it back to where it was.
        if (input.GetKeyDown(Key.Q)) TurnSelected(shift ? -1f : -TurnStep);
        if (input.GetKeyDown(Key.E)) TurnSelected(shift ? 1f : TurnStep);
        if (input.GetKeyDown(Key.X)) DeleteSelected();
        if (input.GetKeyDown(Key.T)) TestDrive();
        if (input.GetKeyDown(Key.G))
        {
            Session.Snap = !Session.Snap;
            RefreshPanel();
        }
        if (input.GetKeyDown(Key.L)) SetLoop(!Session.Course.Loop);
        if (input.GetKeyDown(Key.C) && Session.Selected is { } picked)
        {
            var at = CourseDraft.PositionOf(Session.Course, CourseDraft.PathOf(Session.Course), picked);
            View.LookAt(World.OnGround(at.X, at.Y));
        }
        // 1 … 9 and 0: the first ten tools, in the panel's order.
        for (int i = 0; i < 10; i++)
            if (input.GetKeyDown(i == 9 ? Key.Digit0 : Key.Digit1 + i)) ChooseTool(EditorPanel.Tools[i].Tool);
    }

    private static float Axis(InputState input, Key a, Key b) => input.GetKey(a) || (b != Key.None && input.GetKey(b)) ? 1f : 0f;

    private void ReadPad()
    {
        var pad = Input.Gamepad;
        if (!pad.Connected) return;
        // The buttons that are down now and were not at the last reading, so holding one acts
        // once.
        var down = pad.Buttons & ~padBefore;
        padBefore = pad.Buttons;
        float lx = Dead(pad.LeftX), ly = Dead(pad.LeftY), rx = Dead(pad.RightX), ry = Dead(pad.RightY);
        bool used = down != GamepadButtons.None || lx != 0f || ly != 0f || rx != 0f || ry != 0f || pad.LeftTrigger > 0.2f || pad.RightTrigger > 0.2f;
        // The switch comes before the return below, so the press that wakes the pad also does its
        // work in the same frame.
        if (used && !padMode) SetPadMode(true);
        if (!padMode) return;
        float dt = Time.UnscaledDeltaTime;
        if (lx != 0f || ly != 0f) View.Move(lx, ly, 0f, dt);
        // The top view has nothing to turn, so there the right stick's height zooms and its
        // sideways travel is ignored.
        if (View.IsTop) { if (ry != 0f) View.Zoom(ry * dt * 6f); }
        else if (rx != 0f || ry != 0f) View.Turn(rx * 120f * dt, -ry * 90f * dt);
        // Both triggers pulled alike cancel out; the 0.2 threshold applies to their difference.
        float zoom = pad.RightTrigger - pad.LeftTrigger;
        if (MathF.Abs(zoom) > 0.2f) View.Zoom(zoom * dt * 6f);

        var centre = new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);
        // One button plays the mouse's part: newly down presses, held drags, and let go releases.
        // The point stays at the middle, so a handle is dragged by moving the camera under it.
        if ((down & GamepadButtons.South) != 0) PointerDown(centre);
        else if (pad.IsHeld(GamepadButtons.South) && dragging != null) PointerDrag(centre);
        else if (dragging != null) PointerUp();
        if ((down & GamepadButtons.West) != 0) DeleteSelected();
        if ((down & GamepadButtons.LeftShoulder) != 0) TurnSelected(-15f);
        if ((down & GamepadButtons.RightShoulder) != 0) TurnSelected(15f);
        if ((down & GamepadButtons.North) != 0) TestDrive();
        if ((down & GamepadButtons.DpadUp) != 0) View.Toggle();
        if ((down & GamepadButtons.Back) != 0) Undo();
        if ((down & GamepadButtons.DpadLeft) != 0) StepTool(-1);
        if ((down & GamepadButtons.DpadRight) != 0) StepTool(1);
    }

    private void StepTool(int step)
    {
        int i = Array.FindIndex(EditorPanel.Tools, t => t.Tool == Session.Tool);
        // Adding the length keeps the remainder from going negative: a step of -1 from the first
        // tool lands on the last.
        ChooseTool(EditorPanel.Tools[(i + step + EditorPanel.Tools.Length) % EditorPanel.Tools.Length].Tool);
    }

    /// <summary>
    /// Drift of a resting stick counts as zero; beyond that the value passes unscaled, so it starts
    /// at 0.18 and not at 0.
    /// </summary>
    private static float Dead(float v) => MathF.Abs(v) < 0.18f ? 0f : v;

    private void SetPadMode(bool on)
    {
        padMode = on;
        Panel.Crosshair.Object.SetActive(on);
    }

    private void ReadPointer()
    {
        var input = Input;
        var mouse = input.MousePosition;
        // The distance is squared, so 4 means 2 pixels: a smaller jitter of the mouse does not
        // take control from the pad.
        if (Vector2.DistanceSquared(mouse, lastMouse) > 4f || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1))
        {
            if (padMode) SetPadMode(false);
        }
        var moved = mouse - lastMouse;
        // Kept up to date in pad mode too, or the first movement after it would count all the
        // travel since.
        lastMouse = mouse;
        if (padMode) return;
        // Being over the UI only stops a press or a scroll from starting something; a drag already
        // begun goes on across the panels.
        bool overUi = Engine.UI.IsPointerOverUI(mouse);

        if (input.MouseScrollDelta != 0f && !overUi) View.Zoom(input.MouseScrollDelta);

        // Right button: pan the top view with the ground under the pointer, or turn the free camera.
        if (input.GetMouseButtonDown(1) && !overUi) rightDragging = true;
        if (!input.GetMouseButton(1)) rightDragging = false;
        if (rightDragging && moved != Vector2.Zero)
        {
            if (View.IsTop)
            {
                // Both points are taken with the same camera, so the pan is measured on the ground
                // and suits any height; if either shows sky, nothing moves.
                if (GroundAt(mouse - moved) is { } a && GroundAt(mouse) is { } b) View.PanBy(new Vector2(b.X - a.X, b.Z - a.Z));
            }
            else View.Turn(moved.X * 0.25f, -moved.Y * 0.25f);
        }

        if (input.GetMouseButtonDown(0) && !overUi) PointerDown(mouse);
        else if (input.GetMouseButton(0) && dragging != null) PointerDrag(mouse);
        // Tested apart from the press above, so a press and release within one frame still ends
        // the drag.
        if (input.GetMouseButtonUp(0) && dragging != null) PointerUp();
    }

    /// <summary>A press at a screen point: picks the badge there (and starts dragging it), or does what the tool does on the ground.</summary>
    public void PointerDown(Vector2 screen)
    {
        if (PickBadge(screen) is { } h)
        {
            Session.Selected = h;
            dragging = h;
            // Taken before any preview changes the course, as this is the state the commit is
            // given to start from.
            dragStart = new EditorSnapshot(Session.Course, h);
            dragMoved = false;
            RefreshPanel();
            return;
        }
        // Only a press that hits no badge reaches the tool, so nothing can be placed right under
        // one.
        if (GroundAt(screen) is { } ground) Place(new Vector2(ground.X, ground.Z));
    }

    public void PointerDrag(Vector2 screen)
    {
        if (dragging is not { } h || GroundAt(screen) is not { } ground) return;
        var to = Session.Snapped(new Vector2(ground.X, ground.Z));
        var path = CourseDraft.PathOf(Session.Course);
        // A pointer that rests, or moves within the same snapped place, makes no new revision and
        // so asks for no new ground.
        if (Vector2.Distance(CourseDraft.PositionOf(Session.Course, path, h), to) < 0.5f) return;
        var moved = CourseDraft.Move(Session.Course, h, to, out var now, out _);
        // A refused move leaves the handle at the last place that worked, without a message, and
        // the drag goes on.
        if (moved is null) return;
        dragMoved = true;
        // The move may hand back another handle for the same thing, and the next step must follow
        // that one.
        dragging = now;
        Session.Preview(moved, now);
    }

    public void PointerUp()
    {
        // A plain click selects without moving, so it leaves no step to undo.
        if (dragMoved) Session.Commit("Move", dragStart);
        // Rebuild lays no course while a handle is being dragged; clearing this lets the final one
        // in.
        dragging = null;
        dragMoved = false;
    }

    /// <summary>The point of the ground under a screen point, or null when the view there shows sky.</summary>
    public Vector3? GroundAt(Vector2 screen)
    {
        var ray = Camera.ScreenPointToRay(screen);
        var field = World.Field;
        const float step = 2f, far = 3000f;
        var previous = ray.Origin;
        for (float t = step; t <= far; t += step)
        {
            var p = ray.Origin + ray.Direction * t;
            // The height field is not read beyond 700 units from the middle. Out there a level or
            // rising ray is given up, while a falling one goes on, as it may still come in over
            // the ground.
            if (MathF.Abs(p.X) > 700f || MathF.Abs(p.Z) > 700f)
            {
                if (ray.Direction.Y >= 0f) return null;
                previous = p;
                continue;
            }
            if (p.Y > field.SampleHeight(p.X, p.Z))
            {
                previous = p;
                continue;
            }
            // Home in on the crossing between the last point above and this one below.
            var lo = previous;
            var hi = p;
            // Twenty halvings bring the 2-unit gap down to about 0.000002, finer than a float can
            // tell apart at hundreds of units.
            for (int k = 0; k < 20; k++)
            {
                var mid = (lo + hi) / 2f;
                if (mid.Y > field.SampleHeight(mid.X, mid.Z)) lo = mid;
                else hi = mid;
            }
            return (lo + hi) / 2f;
        }
        return null;
    }
}
