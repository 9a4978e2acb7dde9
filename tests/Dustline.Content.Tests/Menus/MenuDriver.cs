using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Scenes;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Menus;

public enum Device { Keyboard, Mouse, Gamepad }

/// <summary>
/// Plays the real game headless with one input device, as a player would: the keyboard and the
/// gamepad move the focus toward a control and press it, the mouse clicks its middle.
/// </summary>
internal sealed class MenuDriver : IInputSource
{
    public const float Frame = 1f / 60f;

    private readonly Queue<Action<InputState>> frames = new();
    private readonly InputMapper mapper = new() { EmulateTilt = false };
    /// <summary>
    /// The key pressed by the latest step, remembered so that the next Sample can lift it.
    /// </summary>
    private Key? heldKey;
    private Vector2 mouse = new(640f, 360f);

    private MenuDriver(GameEngine engine, Device device)
    {
        Engine = engine;
        Device = device;
    }

    public GameEngine Engine { get; }
    public Device Device { get; }
    public MenuObject Menu => MenuObject.Of(Engine) ?? throw new InvalidOperationException("The main menu has not been built.");

    /// <summary>The game from its first scene to the interactive main menu, on a fresh store.</summary>
    public static MenuDriver Boot(Device device, PrefStore? prefs = null, int width = 1280, int height = 720)
    {
        var engine = new GameEngine(prefs ?? PrefStore.InMemory(), SceneCatalog.Create());
        engine.Screen.ReportSize(width, height);
        var driver = new MenuDriver(engine, device);
        // The driver must be in place before Start, so that it supplies the input from the first
        // frame on.
        engine.InputSource = driver;
        engine.Start(GameScenes.StartUp);
        // Waits at most 120 frames, two seconds of game time, for both the scene and its active
        // panel.
        Assert.True(engine.RunUntil(() => engine.Scenes.ActiveIndex == GameScenes.MainMenu
            && MenuObject.Of(engine)?.Panels.menuPanel?.ActiveSelf == true, 120, Frame), "the main menu never came up");
        driver.Seconds(0.5f);
        return driver;
    }

    public void Sample(InputState input, Engine.Time time)
    {
        // Order matters here: last frame's key is lifted and the pad and pointer are reset before
        // the queued step runs, so the step's changes win. The mapper comes last so that it sees
        // them.
        if (heldKey is Key k) input.SetKey(k, false);
        heldKey = null;
        // Rebuilt without buttons each frame, so a pad press lasts exactly one frame.
        input.Gamepad = Device == Device.Gamepad ? new GamepadState { Connected = true } : default;
        input.SetMousePosition(mouse);
        if (frames.TryDequeue(out var step)) step(input);
        mapper.Apply(input, time.UnscaledDeltaTime);
    }

    public void Frames(int n) => Engine.RunFrames(n, Frame);

    /// <summary>
    /// Rounds up, so a fraction of a frame still runs: 0.51 s becomes 31 frames.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>Runs frames until the condition holds, at most <paramref name="seconds"/>.</summary>
    public bool Until(Func<bool> condition, float seconds = 4f) => Engine.RunUntil(condition, (int)(seconds / Frame), Frame);

    private void Queue(Action<InputState> step) => frames.Enqueue(step);

    private void Drain()
    {
        while (frames.Count > 0) Frames(1);
        // The step just taken may have left a key or button down. The first extra frame releases
        // it and the second gives the interface time to react.
        Frames(2);
    }

    public void PressKey(Key key)
    {
        Queue(i => { i.SetKey(key, true); heldKey = key; });
        Drain();
    }

    public void PressPad(GamepadButtons button)
    {
        Queue(i => i.Gamepad = new GamepadState { Connected = true, Buttons = button });
        Drain();
    }

    /// <summary>Leans the left stick for one frame, then lets it spring back.</summary>
    public void LeanStick(float x, float y)
    {
        Queue(i => i.Gamepad = new GamepadState { Connected = true, LeftX = x, LeftY = y });
        Drain();
    }

    public void Click(Vector2 at)
    {
        // Starting three pixels off makes the next step a real movement, even if the pointer
        // already rested on the target. The field is updated too, because Sample writes it back on
        // each frame.
        Queue(i => { mouse = at + new Vector2(3f, 3f); i.SetMousePosition(mouse); });
        Queue(i => { mouse = at; i.SetMousePosition(mouse); });
        Queue(i => i.SetMouseButton(0, true));
        Queue(i => i.SetMouseButton(0, false));
        Drain();
    }

    /// <summary>The cancel button of the device: Escape, or the gamepad's right face button.</summary>
    public void Cancel()
    {
        if (Device == Device.Gamepad) PressPad(GamepadButtons.East);
        else PressKey(Key.Escape);
    }

    /// <summary>Presses a control with the device: clicks it, or moves the focus to it and presses Enter or A.</summary>
    public void Press(Selectable target)
    {
        Frames(2);
        if (Device == Device.Mouse)
        {
            Click(CenterOf(target));
            return;
        }
        var ui = Engine.UI;
        // Allows at most 23 moves, since one more pass is needed to find the target focused and
        // press it.
        for (int tries = 0; tries < 24; tries++)
        {
            if (ui.Focused == target && ui.FocusVisible)
            {
                if (Device == Device.Gamepad) PressPad(GamepadButtons.South);
                else PressKey(Key.Enter);
                return;
            }
            // The direction is worked out again after each move. Without a visible focus there is
            // no starting point, so Down is sent to bring one up.
            var direction = ui.Focused is { } focused && ui.FocusVisible ? Toward(CenterOf(focused), CenterOf(target)) : MoveDirection.Down;
            if (Device == Device.Gamepad)
                PressPad(direction switch
                {
                    MoveDirection.Up => GamepadButtons.DpadUp,
                    MoveDirection.Down => GamepadButtons.DpadDown,
                    MoveDirection.Left => GamepadButtons.DpadLeft,
                    _ => GamepadButtons.DpadRight,
                });
            else
                PressKey(direction switch
                {
                    MoveDirection.Up => Key.Up,
                    MoveDirection.Down => Key.Down,
                    MoveDirection.Left => Key.Left,
                    _ => Key.Right,
                });
        }
        Assert.Fail($"{Device}: the focus never reached '{target.Name}' (it is on '{ui.Focused?.Name ?? "nothing"}').");
    }

    private static MoveDirection Toward(Vector2 from, Vector2 to)
    {
        var d = to - from;
        // The longer axis wins and a tie counts as vertical. From (100, 300) to (250, 100) the
        // difference is (150, -200), so the move is Down, as Y grows upward.
        if (MathF.Abs(d.Y) >= MathF.Abs(d.X)) return d.Y > 0f ? MoveDirection.Up : MoveDirection.Down;
        return d.X > 0f ? MoveDirection.Right : MoveDirection.Left;
    }

    public static Vector2 CenterOf(Selectable s) => ScreenRect(s.Rect).Center;

    /// <summary>A rectangle's place on screen (pixels, origin bottom-left), from its corners.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Taking the minimum and maximum of two opposite corners gives a proper rectangle even if
        // the transform is mirrored. It matches the outline only when the control is not rotated.
        var min = Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        var max = Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>A control by object name under a panel (searched whole).</summary>
    public static Selectable Control(SceneObject? panel, string name)
    {
        // A missing panel, a wrong name and an object that is no control each fail with their own
        // assertion.
        Assert.NotNull(panel);
        var t = panel!.Transform.FindDeep(name);
        Assert.True(t != null, $"no '{name}' under '{panel.Name}'");
        var s = t!.Object.GetComponent<Selectable>();
        Assert.True(s != null, $"'{name}' under '{panel.Name}' is not a control");
        return s!;
    }
}
