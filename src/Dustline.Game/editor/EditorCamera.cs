using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Editor;

/// <summary>Where the editor's camera stands: the top view over a point of the ground, or the free camera's pose.</summary>
public readonly record struct EditorView(bool Top, Vector3 Focus, float Height, Vector3 Position, float Yaw, float Pitch);

/// <summary>
/// The track editor's camera, on the object of the scene's camera: a top view straight down
/// over a point of the ground (north up), panned and raised or lowered, or a free camera that
/// flies and turns. Moves are given in real seconds, so it answers while the game is frozen.
/// </summary>
public sealed class EditorCamera : Behaviour
{
    /// <summary>Lowest and highest top view over the ground, metres.</summary>
    public float MinHeight = 40f, MaxHeight = 700f;

    /// <summary>The free camera's speed at the top of its range, metres a second; lower down it slows.</summary>
    public float FlySpeed = 160f;

    /// <summary>The free camera never goes lower than this over the ground, metres.</summary>
    public float Clearance = 2f;

    /// <summary>Ground height at a point (x, z), so the camera keeps above it.</summary>
    public Func<float, float, float>? Ground;

    private EditorView view = new(true, Vector3.Zero, 260f, new Vector3(0f, 120f, -200f), 0f, 30f);

    public EditorView View
    {
        get => view;
        set
        {
            view = value with { Height = Math.Clamp(value.Height, MinHeight, MaxHeight), Pitch = Math.Clamp(value.Pitch, -80f, 89f) };
            Apply();
        }
    }

    public bool IsTop => view.Top;

    /// <summary>
    /// Switches between the top view and the free camera. The free camera starts behind and above
    /// the point the top view was over, looking at it; back from it, the top view is where it was,
    /// or over what the free camera looked at once it has gone somewhere else.
    /// </summary>
    public void Toggle()
    {
        if (view.Top)
        {
            lastTop = view;
            var at = view.Focus;
            float back = MathF.Max(50f, view.Height * 0.35f);
            var position = at + new Vector3(0f, GroundAt(at.X, at.Z) + back * 0.6f, -back);
            View = view with { Top = false, Position = KeepAbove(position), Yaw = 0f, Pitch = 30f };
            freeStart = view.Position;
        }
        else
        {
            if (lastTop is { } top && Vector3.Distance(view.Position, freeStart) < 40f)
            {
                View = top;
                return;
            }
            var ahead = Forward(view.Yaw, view.Pitch);
            float down = ahead.Y < -0.05f ? (view.Position.Y - GroundAt(view.Position.X, view.Position.Z)) / -ahead.Y : 120f;
            var focus = view.Position + ahead * MathF.Min(down, 400f);
            View = view with { Top = true, Focus = new Vector3(focus.X, 0f, focus.Z), Height = MathF.Max(MinHeight, view.Position.Y - GroundAt(focus.X, focus.Z) + 60f) };
        }
    }

    private EditorView? lastTop;
    private Vector3 freeStart;

    /// <summary>Moves over the ground (top view) or in the view's own frame (free camera): right, forward, up, in units of its speed × seconds.</summary>
    public void Move(float right, float forward, float up, float seconds)
    {
        if (view.Top)
        {
            float speed = view.Height * 1.2f * seconds;
            View = view with { Focus = ClampToWorld(view.Focus + new Vector3(right, 0f, forward) * speed) };
            return;
        }
        float height = view.Position.Y - GroundAt(view.Position.X, view.Position.Z);
        float fly = Math.Clamp(height * 1.5f, 20f, FlySpeed) * seconds;
        var yaw = Forward(view.Yaw, 0f);
        var side = new Vector3(yaw.Z, 0f, -yaw.X);
        var position = view.Position + (Forward(view.Yaw, view.Pitch) * forward + side * right + Vector3.UnitY * up) * fly;
        View = view with { Position = KeepAbove(ClampToWorld(position)) };
    }

    /// <summary>Pans the top view by a drag of the ground under the pointer (metres), keeping the dragged point under it.</summary>
    public void PanBy(Vector2 metres)
    {
        if (view.Top) View = view with { Focus = ClampToWorld(view.Focus - new Vector3(metres.X, 0f, metres.Y)) };
    }

    /// <summary>Zooms: the top view rises or falls, the free camera flies along its view.</summary>
    public void Zoom(float steps)
    {
        if (view.Top)
        {
            View = view with { Height = view.Height * MathF.Pow(0.85f, steps) };
            return;
        }
        float height = view.Position.Y - GroundAt(view.Position.X, view.Position.Z);
        var position = view.Position + Forward(view.Yaw, view.Pitch) * (steps * Math.Clamp(height * 0.25f, 4f, 60f));
        View = view with { Position = KeepAbove(ClampToWorld(position)) };
    }

    /// <summary>Turns the free camera, degrees (yaw right, pitch down).</summary>
    public void Turn(float yaw, float pitch)
    {
        if (!view.Top) View = view with { Yaw = view.Yaw + yaw, Pitch = view.Pitch + pitch };
    }

    /// <summary>Puts a point of the ground in the middle of the view.</summary>
    public void LookAt(Vector3 point)
    {
        if (view.Top)
        {
            View = view with { Focus = new Vector3(point.X, 0f, point.Z) };
            return;
        }
        var back = -Forward(view.Yaw, view.Pitch) * 70f;
        View = view with { Position = KeepAbove(point + back) };
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (view.Top)
        {
            float ground = GroundAt(view.Focus.X, view.Focus.Z);
            // Straight down with north at the top of the screen.
            Transform.SetPositionAndRotation(new Vector3(view.Focus.X, ground + view.Height, view.Focus.Z), EulerMath.FromEuler(90f, 0f, 0f));
        }
        else
        {
            Transform.SetPositionAndRotation(view.Position, EulerMath.FromEuler(view.Pitch, view.Yaw, 0f));
        }
    }

    /// <summary>The direction a yaw and pitch look (degrees; pitch down is positive).</summary>
    public static Vector3 Forward(float yaw, float pitch) => Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(pitch, yaw, 0f));

    private float GroundAt(float x, float z) => Ground?.Invoke(x, z) ?? 0f;

    private Vector3 KeepAbove(Vector3 p) => new(p.X, MathF.Max(p.Y, GroundAt(p.X, p.Z) + Clearance), p.Z);

    private static Vector3 ClampToWorld(Vector3 p) => new(Math.Clamp(p.X, -700f, 700f), Math.Clamp(p.Y, -200f, 1500f), Math.Clamp(p.Z, -700f, 700f));
}
