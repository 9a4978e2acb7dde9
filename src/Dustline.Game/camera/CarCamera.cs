using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Cameras;

/// <summary>
/// Chase camera that trails the car's smoothed horizontal travel direction (not its facing), widens
/// its view and closes in as speed rises, and stops in front of anything on the ray back to it.
/// </summary>
public sealed class CarCamera : Behaviour
{
    /// <summary>Speed at which the view is widest and closest.</summary>
    public const float FullEffectSpeed = 70f;
    public const float RestFieldOfView = 55f;
    public const float FastFieldOfView = 72f;
    public const float RestDistance = 7.5f;
    public const float FastDistance = 6.5f;

    public Transform? target;
    public float height = 3;
    public float velocityDamping = 3;
    public int ignoreLayers = -1;

    private int raycastLayers = -1;
    private Vector3 prevVelocity;
    private Vector3 currentVelocity;
    private RaycastHit hit;

    /// <summary>The last obstacle hit, for tools; only meaningful while the ray is hitting.</summary>
    public RaycastHit LastHit => hit;

    protected override void OnStart() => raycastLayers = ~ignoreLayers;

    protected override void OnFixedUpdate()
    {
        var body = BodyOf(target);
        if (body is null) return;
        var s = Interpolation.Lerp(prevVelocity, body.Velocity, velocityDamping * Time.DeltaTime);
        s.Y = 0f;
        currentVelocity = s;
        prevVelocity = s;
    }

    protected override void OnLateUpdate()
    {
        var body = BodyOf(target);
        var camera = GetComponent<Camera>();
        if (target is null || body is null || camera is null) return;

        float f = Interpolation.Clamp01(body.Velocity.Length() / FullEffectSpeed);
        camera.FieldOfView = Interpolation.Lerp(RestFieldOfView, FastFieldOfView, f);
        float distance = Interpolation.Lerp(RestDistance, FastDistance, f);

        currentVelocity = CamMath.Normalise(currentVelocity);
        var lookPoint = target.Position + Vector3.UnitY * height;
        var wanted = lookPoint - currentVelocity * distance;
        wanted.Y = lookPoint.Y;

        var direction = wanted - lookPoint;
        // An empty mask never hits, and a camera on its look point has no ray to cast.
        bool blocked = raycastLayers != 0 && direction.LengthSquared() > 0f
            && Physics.Raycast(lookPoint, direction, out hit, distance, raycastLayers);
        Transform.Position = blocked ? hit.Point : wanted;
        Transform.LookAt(lookPoint, Vector3.UnitY);
    }

    private static RigidBody? BodyOf(Transform? t) => t?.Root.Object.GetComponent<RigidBody>();
}
