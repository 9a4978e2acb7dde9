using Dustline.Engine;

namespace Dustline.Game.Replay;

/// <summary>
/// Builds, in a fresh headless engine of its own, the scene a run was driven in, exactly as the
/// game builds it, with the run's vehicle chosen in that engine's store. The replay takes it
/// from there: it waits for the car, starts the race and feeds the recorded steps.
/// </summary>
public interface IRunStage
{
    /// <summary>The engine with the track's scene loaded, or null with <paramref name="problem"/> saying why.</summary>
    GameEngine? Open(RunFile run, out string problem);
}
