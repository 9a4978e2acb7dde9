using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;

namespace Dustline.Game.Hud;

/// <summary>
/// The needle speedometer, drawn with the immediate-mode GUI: the dial face, and over it the needle
/// turned about the dial's centre from <see cref="stopAngle"/> at rest to <see cref="topSpeedAngle"/>
/// at <see cref="topSpeed"/>.
/// </summary>
public sealed class Speedo : Behaviour
{
    /// <summary>Miles per hour in one metre per second, as the HUD counts them.</summary>
    public const float MphPerMetrePerSecond = 2.237f;

    /// <summary>Dial face.</summary>
    public Texture? dialTex;

    /// <summary>Needle, drawn pointing right from the dial's centre before it is turned.</summary>
    public Texture? needleTex;

    /// <summary>Top-left corner of the dial, GUI pixels.</summary>
    public Vector2 dialPos;

    /// <summary>Speed at which the needle reaches <see cref="topSpeedAngle"/>, mph.</summary>
    public float topSpeed;

    /// <summary>Needle angle at 0 mph, degrees clockwise on screen.</summary>
    public float stopAngle;

    /// <summary>Needle angle at <see cref="topSpeed"/> and above, degrees clockwise on screen.</summary>
    public float topSpeedAngle;

    /// <summary>Last measured speed, in the unit the player chose (mph unless km/h is chosen).</summary>
    public float speed;

    /// <summary>The dial face in km/h, drawn when the player counts in km/h; unset keeps the mph dial.</summary>
    public Texture? kmhDialTex;

    /// <summary>Speed at which the needle reaches <see cref="topSpeedAngle"/> on the km/h dial, km/h.</summary>
    public float kmhTopSpeed;

    /// <summary>The car's body.</summary>
    public RigidBody? rb;

    /// <summary>
    /// When set, the dial is drawn over this UI rectangle, scaled to its height, so it follows the
    /// HUD's layout on any screen: it fades with the rectangle's canvas groups and steps aside
    /// while a menu card covers any part of it. Unset, it sits at <see cref="dialPos"/> at the
    /// texture's own size.
    /// </summary>
    public RectTransform? placement;

    private bool saidMissing;

    protected override void OnUpdate()
    {
        if (rb is null)
        {
            if (!saidMissing) Log.Throttled("Speedo.rb", LogLevel.Error, $"Speedo on '{Name}' has no rigid body to measure");
            saidMissing = true;
            return;
        }
        saidMissing = false;
        speed = rb.Velocity.Length() * (InKmh ? Settings.DisplaySettings.KmhPerMetrePerSecond : MphPerMetrePerSecond);
    }

    private bool InKmh => kmhDialTex != null && Settings.DisplaySettings.UsesKmh(Prefs);

    /// <summary>The needle's angle for a speed: linear between the two angles, held at both ends.</summary>
    public static float NeedleAngle(float stopAngle, float topSpeedAngle, float speed, float topSpeed)
    {
        float t = speed / topSpeed;
        if (!float.IsFinite(t)) t = float.IsPositiveInfinity(t) ? 1f : 0f;
        return float.Lerp(stopAngle, topSpeedAngle, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>The dial's centre for a texture's size: the top-left corner plus half the size, whole pixels.</summary>
    public static Vector2 Pivot(Vector2 dialPos, int width, int height) => new(dialPos.X + width / 2, dialPos.Y + height / 2);

    protected override void OnGui()
    {
        if (dialTex is null) return;
        bool kmh = InKmh;
        var face = kmh ? kmhDialTex! : dialTex;
        float top = kmh ? kmhTopSpeed : topSpeed;
        var gui = Engine.UI.Gui;
        var saved = gui.Matrix;
        var pos = dialPos;
        var tint = Color.White;
        if (placement != null)
        {
            if (!placement.IsActiveAndEnabled || Engine.UI.IsCoveredByHigherCanvas(placement)) return;
            // The HUD fades out behind the start and end panels; the dial goes with it.
            float alpha = UISystem.GroupAlpha(placement);
            if (alpha <= 0f) return;
            tint = Color.White.WithAlpha(alpha);
            if (PlaceOn(placement, gui, out var scaledPos)) pos = scaledPos;
        }

        gui.DrawTexture(new Rect(pos.X, pos.Y, face.Width, face.Height), face, tint: tint);
        var pivot = Pivot(pos, face.Width, face.Height);
        if (needleTex != null)
        {
            var beforeNeedle = gui.Matrix;
            gui.RotateAroundPivot(NeedleAngle(stopAngle, topSpeedAngle, speed, top), pivot);
            gui.DrawTexture(new Rect(pivot.X, pivot.Y - needleTex.Height / 2, needleTex.Width, needleTex.Height), needleTex, tint: tint);
            gui.Matrix = beforeNeedle;
        }
        gui.Matrix = saved;
    }

    /// <summary>Scales the GUI so the dial texture covers the rectangle; the dial's position in that scaled space.</summary>
    private bool PlaceOn(RectTransform rect, Gui gui, out Vector2 position)
    {
        position = default;
        if (!rect.IsActiveAndEnabled || dialTex is null) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float screenH = Engine.Screen.Height;
        float left = MathF.Min(c[0].X, c[2].X), top = screenH - MathF.Max(c[0].Y, c[2].Y);
        float height = MathF.Abs(c[2].Y - c[0].Y);
        if (height <= 0f) return false;
        float k = height / dialTex.Height;
        gui.Matrix = Matrix3x2.CreateScale(k) * gui.Matrix;
        position = new Vector2(left / k, top / k);
        return true;
    }
}
