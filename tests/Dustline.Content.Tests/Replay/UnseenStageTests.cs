using System.Globalization;
using Dustline.Content.Races;
using Dustline.Content.Replay;
using Dustline.Content.Tests.Races;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Replay;

/// <summary>
/// A run is checked in a race scene built for nobody to watch: it leaves out what only draws or
/// sounds, and must keep every collider and every height of the race the player drove.
/// </summary>
public class UnseenStageTests
{
    private static RunFile KeptRun(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Replay", "KeptRuns", name));
        Assert.True(RunFileFormat.TryDecode(bytes, out var run, out string problem), problem);
        return run!;
    }

    /// <summary>Runs the frames a replay runs before its start, until the car stands on the track.</summary>
    private static SceneObject Car(GameEngine engine)
    {
        for (int i = 0; i < 10 && engine.Objects.FindWithTag(Tags.Player) is null; i++) engine.RunFrame(0f);
        return engine.Objects.FindWithTag(Tags.Player) ?? throw new InvalidOperationException("no car was placed");
    }

    /// <summary>Every collider of the scene, in the order it was made, with its kind and exact place.</summary>
    private static List<string> Colliders(GameEngine engine)
    {
        var all = new List<Collider>();
        engine.Objects.FindAll(all);
        return all.Select(c =>
        {
            var p = c.Transform.Position;
            var r = c.Transform.Rotation;
            string shape = c switch
            {
                BoxCollider b => b.Size.ToString(),
                SphereCollider s => s.Radius.ToString(CultureInfo.InvariantCulture),
                CapsuleCollider k => $"{k.Radius} {k.Height}",
                MeshCollider m => $"{m.Vertices.Length} {m.Indices.Length} {m.Vertices.Sum(v => (double)v.X + v.Y + v.Z)}",
                TerrainCollider t => $"{t.Field!.SamplesX} {t.Field.Heights.Sum(h => (double)h)}",
                WheelCollider w => $"{w.Radius} {w.SuspensionDistance}",
                _ => "",
            };
            return $"{c.Object.Name} {c.GetType().Name} {c.IsTrigger} {c.Object.Layer} {p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R} {shape} {c.EffectiveMaterial.Name}";
        }).ToList();
    }

    [Fact]
    public void ACheckedRunsRace_LeavesOutWhatOnlyDrawsOrSounds_AndKeepsEveryColliderOfTheRace()
    {
        var run = KeptRun("DSTT4-car1.run");
        var (seen, _, _) = RaceEngines.Load(run.BuildIndex, vehicle: run.Vehicle, menu: false);
        var seenCar = Car(seen);

        var log = new EngineLog { MinimumLevel = LogLevel.Warning };
        var problems = new List<string>();
        log.AddSink(entry => problems.Add(entry.Message));
        var unseen = new CourseStage(Worlds.WorldScenes.Library) { Log = log }.Open(run, out string refusal);
        Assert.True(unseen != null, refusal);
        var unseenCar = Car(unseen!);

        Assert.True(unseen!.Unseen);
        Assert.Equal(Colliders(seen), Colliders(unseen));
        Assert.Equal(seenCar.Transform.Position, unseenCar.Transform.Position);

        // What only draws or sounds is not there.
        var meshes = new List<MeshRenderer>();
        unseenCar.GetComponentsInChildren(meshes);
        Assert.Empty(meshes);
        Assert.Null(unseen.Objects.FindFirst<Terrain>()!.SplatMap);
        Assert.Null(unseen.Objects.FindIncludingInactive(RaceSound.MusicName));
        Assert.NotNull(seen.Objects.FindIncludingInactive(RaceSound.MusicName));
        Assert.Empty(problems);
    }
}
