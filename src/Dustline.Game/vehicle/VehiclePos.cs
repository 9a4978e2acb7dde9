using System.Collections;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Scheduling;
using Dustline.Game.State;

namespace Dustline.Game.Vehicle;

/// <summary>
/// The car's ground and attitude tests, and the routine that saves the car's pose every few
/// seconds while it stands level on the ground. Templates carry it disabled; the free-run set-up
/// enables it.
/// </summary>
public sealed class VehiclePos : Behaviour
{
    private const float SaveInterval = 3f;
    private const float LevelUpMinimum = 0.9f;

    public Transform? GC1;
    public float AcheckHeight = 2.5f;
    public float AcheckHeight2 = 2.5f;
    private Vector3 SavedPosition = Vector3.Zero;
    private Vector3 LevelDefaultPosition = Vector3.Zero;

    private readonly WaitForSeconds saveWait = new(SaveInterval);

    // Kept for the free-run code, which owns their meaning.
    internal Vector3 SavedPositionValue => SavedPosition;
    internal Vector3 LevelDefaultPositionValue => LevelDefaultPosition;

    protected override void OnStart()
    {
        StartRoutine(SavePosition());
        // Leaving the scene or the game saves once more, so the next visit resumes where the car
        // stood and not up to a save interval short of it.
        Engine.Scenes.Unloading += OnLeaving;
        Engine.Ending += OnEnding;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.Unloading -= OnLeaving;
        Engine.Ending -= OnEnding;
    }

    private void OnLeaving(int buildIndex) => SaveIfSettled();

    private void OnEnding() => SaveIfSettled();

    public bool IsGrounded() => GroundRay.Hits(Physics, VehicleParts.Point(GC1, "GC1", this), AcheckHeight);

    public bool IsGrounded2() => GroundRay.Hits(Physics, VehicleParts.Point(GC1, "GC1", this), AcheckHeight2);

    /// <summary>Upright within about 25.8°: the up direction's vertical part is above 0.9.</summary>
    public bool IsNearLevel() => Transform.Up.Y > LevelUpMinimum;

    /// <summary>
    /// Every 3 s of game time, starting at once: when the car is grounded and level, ask the
    /// scene's pose saver to store it. A scene without one simply never saves.
    /// </summary>
    private IEnumerator SavePosition()
    {
        while (true)
        {
            SaveIfSettled();
            yield return saveWait;
        }
    }

    /// <summary>When the car is grounded and level, asks the scene's pose saver to store it.</summary>
    public void SaveIfSettled()
    {
        if (IsDestroyed || !Object.ActiveInHierarchy || !IsGrounded() || !IsNearLevel()) return;
        var saver = Engine.Objects.FindWithTag(Tags.SceneManager)?.GetComponent<IPoseSaver>();
        if (saver is null) return;
        saver.PosSaver();
        Log.Info("Saved Pos");
    }
}
