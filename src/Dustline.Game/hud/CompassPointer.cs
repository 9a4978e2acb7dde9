using System.Numerics;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Hud;

/// <summary>
/// Turns its object to face the world's z axis level with the scene's "North" marker: the target
/// is the camera rotation's x and y components (each within a metre of 0) and the marker's z.
/// </summary>
public sealed class CompassPointer : Behaviour
{
    /// <summary>The camera whose rotation goes into the target.</summary>
    public Transform? Cam;

    private Transform? North;
    private bool saidMissing;

    /// <summary>The north marker found in the last frame, or null.</summary>
    public Transform? NorthMarker => North;

    protected override void OnUpdate()
    {
        North = Engine.Objects.FindWithTag(Tags.North)?.Transform;
        if (North is null)
        {
            // Said once per absence: the message would otherwise be built every frame.
            if (!saidMissing) Log.Throttled("CompassPointer.North", LogLevel.Error, $"CompassPointer on '{Name}': no object is tagged \"{Tags.North}\"");
            saidMissing = true;
            return;
        }
        saidMissing = false;
        if (Cam is null) return;
        Transform.LookAt(Target(Cam.Rotation, North.Position), Vector3.UnitY);
    }

    /// <summary>Where the pointer looks: the camera rotation's x and y as coordinates, the marker's z.</summary>
    public static Vector3 Target(Quaternion cameraRotation, Vector3 north) => new(cameraRotation.X, cameraRotation.Y, north.Z);
}
