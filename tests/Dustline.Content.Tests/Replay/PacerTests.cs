using Dustline.Content.Races;
using Dustline.Content.Replay;
using Dustline.Content.Tests.Races;
using Dustline.Content.Tests.Worlds;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Replay;

/// <summary>
/// The pacer ghost on a real track: the autopilot's run, made headless out of the game's frames
/// when the settings ask for it, kept beside the runs under its own name, replaying to its own
/// finish, riding in its own colour, and ridden at once the next time.
/// </summary>
public sealed class PacerTests : IDisposable
{
    // Snow Catapult: the autopilot's quickest track with the truck (27 s).
    private static readonly int Track = GameScenes.TrackIndex(Region.Arctic, 6);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-pacer-" + Guid.NewGuid().ToString("N"));

    public PacerTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PrefStore Store() => PrefStore.Open(Path.Combine(folder, "prefs.dat"), new EngineLog());

    [Fact]
    public void ThePacer_IsMadeHeadless_KeptBesideTheRuns_VerifiesAsAnyRun_AndRidesInItsOwnColour()
    {
        var prefs = Store();
        PacerSetting.Set(prefs, true);
        var (engine, _, scene) = RaceEngines.Load(Track, prefs, vehicle: 1);
        var pacer = scene.Trial!.Pacer!;
        engine.RunFrames(3, RaceEngines.Frame);
        // The frames go on while it is made.
        Assert.Equal(PacerState.Working, pacer.State);
        engine.RunFrames(30, RaceEngines.Frame);

        pacer.Wait();
        Assert.True(pacer.State == PacerState.Riding, pacer.Problem);
        string file = RunLibrary.For(engine).PathOf(Region.Arctic, 6, 1, RunKind.Pacer)!;
        Assert.EndsWith("ACTT6-car1-pacer.run", file);
        Assert.True(File.Exists(file));

        // The file on disk is a run like any other: it decodes and drives again to its own finish.
        var bytes = File.ReadAllBytes(file);
        Assert.True(RunFileFormat.TryDecode(bytes, out var run, out string problem), problem);
        var replay = RunReplayer.Replay(run!, new CourseStage(WorldScenes.Library));
        Assert.True(replay.Reproduced, replay.Message);
        Assert.True(RunVerifier.IsNotedVerified(prefs, Path.GetFileName(file), bytes));
        // And it is not the player's best run: that file is left alone.
        Assert.False(File.Exists(RunLibrary.For(engine).PathOf(Region.Arctic, 6, 1)));

        // Amber, beside the best run's pale blue; the switch hides it.
        var ghost = pacer.Ghost!;
        engine.RunFrames(2, RaceEngines.Frame);
        Assert.True(ghost.model!.ActiveSelf);
        var emission = ghost.model.GetComponentInChildren<MeshRenderer>()!.Material!.Emission;
        Assert.True(emission.R > emission.B, $"the pacer glows {emission}");
        PacerSetting.Set(prefs, false);
        engine.RunFrames(2, RaceEngines.Frame);
        Assert.False(ghost.model.ActiveSelf);
        engine.Dispose();

        // The next visit rides it at once: nothing is made or checked again.
        PacerSetting.Set(prefs, true);
        var (again, _, next) = RaceEngines.Load(Track, prefs, vehicle: 1);
        again.RunFrames(2, RaceEngines.Frame);
        Assert.Equal(PacerState.Riding, next.Trial!.Pacer!.State);
        again.Dispose();
        prefs.Dispose();
    }

    // A retry loads the track again while its pacer is still being made: the new scene takes up the job under way.
    [Fact]
    public void ATrackLoadedAgainWhileItsPacerIsMade_TakesUpThatJob_AndMakesItOnce()
    {
        var prefs = Store();
        PacerSetting.Set(prefs, true);
        var (engine, log, scene) = RaceEngines.Load(Track, prefs, vehicle: 1);
        engine.RunFrames(3, RaceEngines.Frame);
        Assert.Equal(PacerState.Working, scene.Trial!.Pacer!.State);

        Assert.True(engine.Scenes.LoadNow(Track));
        var again = RaceScene.Find(engine)!.Trial!.Pacer!;
        engine.RunFrames(3, RaceEngines.Frame);
        Assert.Equal(PacerState.Working, again.State);
        again.Wait();
        engine.RunFrames(2, RaceEngines.Frame);

        Assert.Equal(PacerState.Riding, again.State);
        Assert.Single(log.Entries, e => e.Message.StartsWith("Making the pacer of ACTT6", StringComparison.Ordinal));
        Assert.True(File.Exists(RunLibrary.For(engine).PathOf(Region.Arctic, 6, 1, RunKind.Pacer)));
        engine.Dispose();
        prefs.Dispose();
    }

    [Fact]
    public void WithTheSettingOff_NoPacerIsMade()
    {
        var prefs = Store();
        var (engine, _, scene) = RaceEngines.Load(Track, prefs, vehicle: 1);
        engine.RunFrames(30, RaceEngines.Frame);
        Assert.Equal(PacerState.Off, scene.Trial!.Pacer!.State);
        Assert.False(File.Exists(RunLibrary.For(engine).PathOf(Region.Arctic, 6, 1, RunKind.Pacer)));
        engine.Dispose();
        prefs.Dispose();
    }
}
