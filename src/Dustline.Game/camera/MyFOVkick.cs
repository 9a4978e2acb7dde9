using System.Collections;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scheduling;

namespace Dustline.Game.Cameras;

/// <summary>
/// Holds a camera's field of view at a base value every physics step; its two routines widen the
/// view along a curve and bring it back, once per frame while they run.
/// </summary>
public sealed class MyFOVkick : Behaviour
{
    public Camera? Camera;
    public float FOVIncrease = 3;
    public float TimeToIncrease = 1;
    public float TimeToDecrease = 1;

    /// <summary>Shape of the kick: maps the elapsed fraction to a multiple of <see cref="FOVIncrease"/>.</summary>
    public Func<float, float>? IncreaseCurve;

    public float originalFov;

    protected override void OnFixedUpdate()
    {
        if (Camera is null) return;
        Camera.FieldOfView = originalFov;
    }

    public IEnumerator FOVKickUp()
    {
        var camera = Camera;
        var curve = IncreaseCurve;
        if (camera is null || curve is null) yield break;
        float t = StartTime(camera);
        while (t < TimeToIncrease)
        {
            camera.FieldOfView = originalFov + curve(t / TimeToIncrease) * FOVIncrease;
            t += Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator FOVKickDown()
    {
        var camera = Camera;
        var curve = IncreaseCurve;
        if (camera is null || curve is null) yield break;
        float t = StartTime(camera);
        while (t > 0f)
        {
            camera.FieldOfView = originalFov + curve(t / TimeToDecrease) * FOVIncrease;
            t -= Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        camera.FieldOfView = originalFov;
    }

    // A kick that starts from a partly widened view continues from the matching point.
    private float StartTime(Camera camera) =>
        FOVIncrease == 0f ? 0f : MathF.Abs((camera.FieldOfView - originalFov) / FOVIncrease);
}
