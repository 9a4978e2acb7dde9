namespace Dustline.Game.Replay;

/// <summary>
/// The version of everything a recorded run's outcome depends on: the drive models, the tyres,
/// air control, the vehicles' values, the physics step and solver, the courses' collision. A run
/// file is replayed only by the version that drove it; raise this whenever any of those changes
/// a single step, because old runs would no longer reproduce their times.
/// </summary>
public static class DriveModelVersion
{
    public const int Current = 1;
}
