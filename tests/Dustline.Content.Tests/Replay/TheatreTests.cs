using System.Numerics;
using Dustline.Content.Replay;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Theatre;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.Cameras;
using Dustline.Game.Replay;
using Dustline.Game.Replay.Theatre;
using Dustline.Game.State;
using Dustline.Game.Vehicle;
using static Dustline.Content.Tests.Replay.TheatreEngines;

namespace Dustline.Content.Tests.Replay;

/// <summary>
/// The replay theatre on a kept run of a real track: what it shows at any moment is what driving
/// the run shows there, however it got there; it refuses a run that is not what it says; and
/// watching leaves the player's records and runs as they were.
/// </summary>
public class TheatreTests
{
    private const string MesaClimb = "DSTT4-car1.run";

    // Everything shown of a frame, as raw bits: the car and its wheels, the moment's numbers, the ghost, the view, dust and revs.
    private static int[] Snapshot(BuiltTheatre t)
    {
        var d = t.Director;
        var m = d.Moment;
        var g = d.GhostMoment;
        var car = t.Car.Transform;
        var rear = t.Car.tyres[2]!;
        var cam = t.View.Transform;
        float[] values =
        {
            (float)m.Position, m.Step, m.Blend, m.Clock, m.Speed, m.Distance, m.MarksPassed, m.Input.Horizontal, m.Input.Vertical,
            car.Position.X, car.Position.Y, car.Position.Z, car.Rotation.X, car.Rotation.Y, car.Rotation.Z, car.Rotation.W,
            rear.LocalPosition.Y, rear.LocalRotation.X, rear.LocalRotation.W, t.Car.tyres[0]!.LocalRotation.Y,
            (float)g.Position, g.Pose.Position.X, g.Pose.Position.Y, g.Pose.Position.Z, g.Pose.Rotation.W,
            cam.Position.X, cam.Position.Y, cam.Position.Z, cam.Rotation.X, cam.Rotation.Y, cam.Rotation.Z, cam.Rotation.W, t.View.cam!.FieldOfView,
            t.Car.DustSpeed(0), t.Car.DustSpeed(1), t.Car.Revs,
        };
        return values.Select(BitConverter.SingleToInt32Bits).ToArray();
    }

    /// <summary>Every step's pose as driving the run again in its race scene makes it, from its recorded inputs.</summary>
    private static CarPose[] Driven(RunFile run)
    {
        var replayer = RunReplayer.Prepare(run, new CourseStage(WorldScenes.Library), out var refusal);
        Assert.True(replayer != null, refusal?.Message);
        var poses = new CarPose[run.Poses.Length];
        poses[0] = CarPoseReader.Read(replayer!.Car, replayer.Car.GetComponent<CarController>());
        int k = 0;
        replayer.Engine.FixedStepEnded += () =>
        {
            if (++k < poses.Length) poses[k] = CarPoseReader.Read(replayer.Car, replayer.Car.GetComponent<CarController>());
        };
        Assert.True(replayer.RunToEnd().Reproduced);
        replayer.Engine.Dispose();
        return poses;
    }

    [Fact]
    public void SeekingToAnyStep_ShowsTheCarWhereDrivingTheRunPutsIt_BitForBit()
    {
        var run = Kept(MesaClimb);
        var driven = Driven(run);
        var (engine, t) = Open(Watch(run));
        var d = t.Director;

        // In no order at all: the end, the middle, the start, each checkpoint, and steps at random.
        var steps = new List<int> { run.StepCount, run.StepCount / 2, 0, 1 };
        steps.AddRange(run.SplitSteps);
        var random = new Random(4);
        for (int i = 0; i < 40; i++) steps.Add(random.Next(run.StepCount + 1));
        foreach (int k in steps)
        {
            d.Playhead!.Seek(k);
            engine.RunFrame(Frame);
            Assert.True(driven[k] == d.Moment.Pose, $"step {k}: the theatre shows another pose than driving the run gives");
            Assert.Equal(driven[k].Position, t.Car.Transform.Position);
            // A transform keeps its rotation normalised, as it keeps the race car's.
            Assert.Equal(Quaternion.Normalize(driven[k].Rotation), t.Car.Transform.Rotation);
        }
        // The clock a seek shows at a checkpoint and the finish is the time the run was timed there.
        for (int i = 0; i < run.Splits.Length; i++)
        {
            d.Playhead!.JumpToMark(i);
            engine.RunFrame(Frame);
            Assert.Equal(run.Splits[i], d.Moment.Clock);
            Assert.Equal(i + 1, d.Moment.MarksPassed);
        }
        d.Playhead!.JumpToMark(run.Splits.Length);
        engine.RunFrame(Frame);
        Assert.Equal(run.FinishTime, d.Moment.Clock);
        engine.Dispose();
    }

    [Fact]
    public void SeekingToAMoment_ThenPlaying_ShowsWhatPlayingFromTheStartShows_FrameForFrame()
    {
        var run = Kept(MesaClimb);
        var (engine, t) = Open(Watch(run, ghost: Kept(MesaClimb)));
        var d = t.Director;
        var head = d.Playhead!;
        head.SetSpeed(2f);

        // From the start to the finish, every frame as the player would see it.
        var frames = new List<int[]>();
        head.Seek(0);
        head.Play();
        while (head.Playing)
        {
            engine.RunFrame(Frame);
            frames.Add(Snapshot(t));
        }
        Assert.True(frames.Count > 800, $"{frames.Count} frames");
        var positions = new List<double>();
        // The position each frame stood on, to seek straight to it.
        head.Seek(0);
        head.Play();
        while (head.Playing)
        {
            engine.RunFrame(Frame);
            positions.Add(head.Position);
        }

        // Back from the end to the middle, then to near the end: every frame after a seek is the frame of playing through.
        foreach (int from in new[] { frames.Count / 2, frames.Count / 5, frames.Count - 30 })
        {
            head.Seek(positions[from]);
            head.Play();
            for (int f = from + 1; f < Math.Min(frames.Count, from + 120); f++)
            {
                engine.RunFrame(Frame);
                Assert.True(frames[f].SequenceEqual(Snapshot(t)), $"frame {f} after a seek to frame {from} differs from playing through");
            }
        }
        engine.Dispose();
    }

    [Fact]
    public void ARunEditedWithItsChecksumMadeGood_IsRefusedWithTheReason_AndNeverPlays()
    {
        var run = Kept(MesaClimb);
        int step = run.FinishStep / 2;
        var edited = run.WithInput(step, run.Inputs[step] with { Horizontal = run.Inputs[step].Horizontal + 0.5f });
        // What a file edited by hand would decode to.
        Assert.True(RunFileFormat.TryDecode(RunFileFormat.Encode(edited), out var decoded, out _));
        var (engine, t) = Open(Watch(decoded!, knownGood: false));
        var d = t.Director;
        Assert.Equal(RunCheckState.Checking, d.CheckState);

        Assert.Equal(RunCheckState.Refused, d.check!.Wait());
        engine.RunFrames(30, Frame);
        Assert.StartsWith("departs from the run at step", d.check.Message);
        Assert.False(d.Playhead!.Playing);
        Assert.Equal(0, d.Playhead.Position);
        Assert.True(t.Hud.CheckCard!.ActiveSelf);
        Assert.Contains("departs from the run", t.Hud.CheckMessage!.Content);
        Assert.True(t.Hud.CheckBack!.ActiveSelf);
        // Keys do nothing but leave.
        d.Apply(new TheatreCommand { TogglePlay = true, Step = 1, Mark = 1 });
        engine.RunFrames(10, Frame);
        Assert.Equal(0, d.Playhead.Position);
        engine.Dispose();
    }

    [Fact]
    public void ARunWhoseCourseIsGone_OpensACardSayingSo_AndNothingElse()
    {
        var run = Kept(MesaClimb);
        var stranger = new RunFile
        {
            Region = run.Region, Track = run.Track, Course = run.Course ^ 0x5A5A5A5A, Vehicle = run.Vehicle, StartClock = run.StartClock,
            FinishTime = run.FinishTime, FinishStep = run.FinishStep, Splits = run.Splits, SplitSteps = run.SplitSteps,
            Frames = run.Frames, Inputs = run.Inputs, Poses = run.Poses,
        };
        BuiltTheatre? built = null;
        var engine = Create(null, b => built = b);
        TheatreRequest.Arm(engine, Watch(stranger));
        Assert.True(engine.Scenes.LoadNow(GameScenes.Theatre));
        engine.RunFrames(5, Frame);

        Assert.Null(built);
        Assert.Null(engine.Objects.FindFirst<TheatreDirector>());
        Assert.Null(engine.Objects.Find(ShowCarModel.RootName));
        Assert.NotNull(engine.Objects.Find("CheckCard"));
        engine.Dispose();
    }

    // The Watch path over a store and runs folder on disk: after the run is watched to its finish, nothing there has changed.
    [Fact]
    public void WatchingAKeptRunToItsFinish_WritesNoRecordMedalOrRunFile()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dustline-theatre-" + Guid.NewGuid().ToString("N"));
        try
        {
            string runs = Path.Combine(folder, RunLibrary.FolderName);
            Directory.CreateDirectory(runs);
            File.Copy(KeptPath(MesaClimb), Path.Combine(runs, MesaClimb));
            var before = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
            var prefs = PrefStore.Open(Path.Combine(folder, "prefs.dat"), new EngineLog());

            BuiltTheatre? theatre = null;
            var engine = Create(prefs, b => theatre = b);
            var track = Content.Worlds.Courses.TrackCatalog.TrackAt(GameScenes.TrackIndex(Region.Desert, 4))!;
            var request = TheatreRuns.ForTrack(engine, track);
            Assert.NotNull(request);
            Assert.False(request!.KnownGood, "nothing has noted this file verified");
            TheatreRequest.Arm(engine, request);
            Assert.True(engine.Scenes.LoadNow(GameScenes.Theatre));
            var d = theatre!.Director;
            Assert.Equal(RunCheckState.Passed, d.check!.Wait());
            d.Playhead!.SetSpeed(4f);
            Assert.True(engine.RunUntil(() => d.Playhead.AtEnd, 60 * 40, Frame));
            engine.RunFrames(10, Frame);
            engine.End();
            prefs.Save();
            prefs.Dispose();
            engine.Dispose();

            var after = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith("prefs.dat", StringComparison.Ordinal) && !f.EndsWith(".lock", StringComparison.Ordinal));
            Assert.Equal(before.Keys.Order(), after.Order());
            foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
            var stored = PrefStore.Open(Path.Combine(folder, "prefs.dat"), new EngineLog());
            bool record = stored.HasKey(PrefKeys.BestTime(Region.Desert, 4)) || stored.HasKey(PrefKeys.Medal(Region.Desert, 4));
            bool noted = stored.HasKey(RunVerifier.StoredKey(Region.Desert, 4, 1, 0));
            stored.Dispose();
            Assert.False(record, "watching wrote a record or a medal");
            Assert.False(noted, "watching noted the file verified");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void APlayingReplay_AllocatesNothingPerFrame_InEveryView()
    {
        var run = Kept(MesaClimb);
        var (engine, t) = Open(Watch(run, ghost: Kept(MesaClimb)));
        var d = t.Director;
        foreach (TheatreView view in Enum.GetValues<TheatreView>())
        {
            t.View.Show(view);
            d.Playhead!.Seek(200);
            d.Playhead.Play();
            // The first frames of a view and a stretch of the world warm up; then steady frames.
            engine.RunFrames(120, Frame);
            long allocated = Allocations.Steady(() => engine.RunFrames(120, Frame));
            Assert.True(allocated == 0, $"{view}: {allocated} bytes over 120 frames");
        }
        engine.Dispose();
    }
}
