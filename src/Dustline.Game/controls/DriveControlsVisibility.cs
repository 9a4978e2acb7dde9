using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;

namespace Dustline.Game.Controls;

/// <summary>
/// Hides a steering scheme's on-screen controls while the keyboard or a gamepad drives, and shows
/// them again the moment a finger or the mouse presses on their area: a desktop player sees the
/// road, a touch player the buttons. Hidden, they still catch that press: they come back at once
/// and the finger holding one drives it from the next frame. The choice carries over to the next
/// race. Only the look changes; the scheme's input keeps feeding its channels throughout.
/// </summary>
public sealed class DriveControlsVisibility : Behaviour
{
    // Whether the keys or a pad drove last, for the next scene's controls.
    private static readonly PerEngine<bool> HiddenByDevices = new();

    /// <summary>Seconds the controls take to fade out once the keys or a pad drive.</summary>
    public float fadeOutTime = 0.35f;

    /// <summary>How far around a control a press still counts as on it, canvas units.</summary>
    public float reach = 24f;

    /// <summary>A stick or trigger pushed at least this far counts as the pad driving.</summary>
    public float padThreshold = DrivingDevice.DefaultPadThreshold;

    /// <summary>The mouse's tilt (its right button held) shows them too: the tilt scheme's pad shows that tilt.</summary>
    public bool showOnMouseTilt;

    private readonly List<RectTransform> areas = new();
    private readonly List<AxisTouchButton> buttons = new();
    private CanvasGroup? group;

    /// <summary>True while the controls are meant to be seen (they may still be fading out when false).</summary>
    public bool Shown { get; private set; } = true;

    protected override void OnEnable()
    {
        group = GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        areas.Clear();
        foreach (var child in Transform.Children)
            if (child.Object.GetComponent<RectTransform>() is { } rt) areas.Add(rt);
        buttons.Clear();
        Object.GetComponentsInChildren(buttons);
        Shown = !HiddenByDevices.For(Engine);
        group.Alpha = Shown ? 1f : 0f;
    }

    protected override void OnUpdate()
    {
        if (group is null) return;
        if (PressedOnArea() || (showOnMouseTilt && Input.GetMouseButton(1))) Show(true);
        else if (Shown && DevicesDrive() && !AnyHeld()) Show(false);

        float target = Shown ? 1f : 0f;
        if (group.Alpha == target) return;
        // Back at once, so the press that asked for them lands; away gently.
        float step = fadeOutTime > 0f ? Time.UnscaledDeltaTime / fadeOutTime : 1f;
        group.Alpha = Shown ? 1f : MathF.Max(0f, group.Alpha - step);
    }

    private void Show(bool shown)
    {
        Shown = shown;
        HiddenByDevices.Set(Engine, !shown);
    }

    private bool DevicesDrive() => DrivingDevice.KeysOrPadDrive(Input, padThreshold);

    private bool PressedOnArea()
    {
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && OnArea(touch.Position)) return true;
        }
        return input.GetMouseButtonDown(0) && OnArea(input.MousePosition);
    }

    private bool OnArea(System.Numerics.Vector2 screen)
    {
        foreach (var rt in areas)
        {
            if (!rt.Object.ActiveSelf || !rt.ScreenToLocal(screen, out var local)) continue;
            var r = rt.Rect;
            if (local.X >= r.X - reach && local.X <= r.XMax + reach && local.Y >= r.Y - reach && local.Y <= r.YMax + reach) return true;
        }
        return false;
    }

    private bool AnyHeld()
    {
        foreach (var b in buttons)
            if (b.IsActiveAndEnabled && b.IsHeld) return true;
        return false;
    }
}
