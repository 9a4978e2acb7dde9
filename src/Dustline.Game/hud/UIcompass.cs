using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Game.Hud;

/// <summary>
/// A compass rose that turns with the player car's heading, so its north mark always points to
/// the world's north (+z): facing east, north is on the left.
/// </summary>
public sealed class UIcompass : Behaviour
{
    /// <summary>The rose (turned about its pivot).</summary>
    public RectTransform? Compass;

    /// <summary>The car; found by the "Player" tag when unset.</summary>
    public SceneObject? Player;

    /// <summary>The car's heading in the last frame, degrees clockwise from north.</summary>
    public float CompRot;

    protected override void OnStart() => Player ??= Engine.Objects.FindWithTag(Tags.Player);

    protected override void OnUpdate()
    {
        if (Player is null || Player.IsDestroyed) Player = Engine.Objects.FindWithTag(Tags.Player);
        if (Player is null || Compass is null) return;
        CompRot = Heading(Player.Transform);
        // Turning the rose counter-clockwise by the heading keeps its north mark on north.
        Compass.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, CompRot);
    }

    /// <summary>Heading of a transform's forward axis over the ground, degrees clockwise from +z, in [0, 360).</summary>
    public static float Heading(Transform t)
    {
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-8f) return 0f;
        float deg = MathF.Atan2(f.X, f.Z) * EulerMath.Rad2Deg;
        return deg < 0f ? deg + 360f : deg;
    }
}
