using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>
/// Widens the camera's view by a degree per 5 m/s of the player's speed, and works out the
/// screen-edge blur the main camera's edge effect shows (capped at 0.64, reached near 46 m/s).
/// </summary>
public sealed class SpeedEffects : Behaviour
{
    public Camera? Camera;
    public float originalFov;
    public float blur;
    public float FOVfactor = 5;

    private float playerspeed;
    private float blurfactor = 0.014f;
    private float blurlimit = 0.64f;

    /// <summary>The player's speed at the last physics step, m/s.</summary>
    public float PlayerSpeed => playerspeed;

    protected override void OnFixedUpdate()
    {
        var player = Engine.Objects.FindWithTag(Tags.Player);
        var body = player?.GetComponent<RigidBody>();
        if (body is null) return;
        float speed = body.Velocity.Length();
        playerspeed = speed;
        blur = MathF.Min(speed * blurfactor, blurlimit);
        if (Camera != null) Camera.FieldOfView = originalFov + speed / FOVfactor;
    }
}
