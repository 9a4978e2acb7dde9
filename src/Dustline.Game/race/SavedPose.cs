using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// A scene's saved vehicle pose under its six keys ("PlayerX5" … "PlayerZr5" for build index 5):
/// the body's position and its Euler angles in degrees.
/// </summary>
public readonly record struct SavedPose(Vector3 Position, Vector3 EulerAngles)
{
    public Quaternion Rotation => EulerMath.FromEuler(EulerAngles);

    /// <summary>Whether the scene has a saved pose: its "PlayerX" key alone decides.</summary>
    public static bool Exists(PrefStore prefs, int buildIndex) => prefs.HasKey(PrefKeys.PoseKeys.For(buildIndex).X);

    /// <summary>The six values, each read without a default (a missing one reads as 0).</summary>
    public static SavedPose Read(PrefStore prefs, int buildIndex)
    {
        var k = PrefKeys.PoseKeys.For(buildIndex);
        return new SavedPose(
            new Vector3(prefs.GetFloat(k.X), prefs.GetFloat(k.Y), prefs.GetFloat(k.Z)),
            new Vector3(prefs.GetFloat(k.Xr), prefs.GetFloat(k.Yr), prefs.GetFloat(k.Zr)));
    }

    /// <summary>Writes the six keys in their order, then saves the store.</summary>
    public void Write(PrefStore prefs, int buildIndex)
    {
        var k = PrefKeys.PoseKeys.For(buildIndex);
        prefs.SetFloat(k.X, Position.X);
        prefs.SetFloat(k.Y, Position.Y);
        prefs.SetFloat(k.Z, Position.Z);
        prefs.SetFloat(k.Xr, EulerAngles.X);
        prefs.SetFloat(k.Yr, EulerAngles.Y);
        prefs.SetFloat(k.Zr, EulerAngles.Z);
        prefs.Save();
    }

    /// <summary>The pose of a vehicle: its body's simulated position and its transform's angles.</summary>
    public static SavedPose Of(RigidBody body) => new(body.Position, body.Transform.EulerAngles);

    /// <summary>
    /// A pose a vehicle can be put at: every value finite and, when the scene gives its world's
    /// bounds, the position inside them. A damaged store or a car lost under the world must not
    /// spawn the player into the void.
    /// </summary>
    public bool IsUsable(Bounds? world) =>
        float.IsFinite(Position.X) && float.IsFinite(Position.Y) && float.IsFinite(Position.Z) &&
        float.IsFinite(EulerAngles.X) && float.IsFinite(EulerAngles.Y) && float.IsFinite(EulerAngles.Z) &&
        (world is not { } b || b.Contains(Position));
}

internal static class PoseReset
{
    /// <summary>Teleports a vehicle to a spawn point and stops it, so a reset does not fling it on.</summary>
    public static void PlaceAtRest(RigidBody body, Transform spawn)
    {
        body.Teleport(spawn.Position, spawn.Rotation);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
