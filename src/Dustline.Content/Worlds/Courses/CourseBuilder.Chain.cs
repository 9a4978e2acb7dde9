using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Courses;

// The checkpoint chain and the finish.
public static partial class CourseBuilder
{
    /// <summary>Name of the child of the finish trigger that the direction arrow turns to once the last checkpoint is passed.</summary>
    public const string FinishArrowTargetName = "FinishArrowTarget";

    private static void BuildChain(BuiltCourse course, TrackDescription track)
    {
        var engine = course.World.Engine;
        var style = course.World.Builder.CourseStyle;
        var materials = course.World.Builder.CourseMaterials;
        var path = course.Road.Path;
        float span = 2f * course.Description.HalfWidth + 4f;
        var gates = new List<CheckpointGate>(track.Checkpoints.Length);
        for (int i = 0; i < track.Checkpoints.Length; i++)
        {
            float s = LapDistance(course, path.DistanceAt(track.Checkpoints[i]));
            int n = i + 1;
            var trigger = TriggerAcross(course, "Checkpoint" + n, Tags.Checkpoint, s, new Vector3(span, TriggerHeight, TriggerDepth), active: i == 0);
            // The glow across the way goes with the trigger when it is passed.
            var curtain = engine.CreateObject("Curtain", trigger.Transform);
            curtain.AddComponent(new MeshRenderer { Mesh = CourseArt.Panel(span - 0.6f, TriggerHeight - 0.6f), Material = materials.Curtain, CastShadows = false, ReceiveShadows = false });

            var (at, rotation) = PoseAt(course.Road, s);
            var arch = engine.CreateObject("Arch" + n, course.Root.Transform);
            arch.Transform.SetPositionAndRotation(at, rotation);
            arch.AddComponent(new MeshRenderer { Mesh = CourseArt.Arch(span, TriggerHeight, style.Banner, style.Trim), Material = materials.Paint });

            var passed = engine.CreateObject("Passed" + n, course.Root.Transform, active: false);
            passed.Transform.SetPositionAndRotation(at, rotation);
            passed.AddComponent(new MeshRenderer { Mesh = CourseArt.PassedLamps(span, TriggerHeight, Color.White), Material = materials.Lamps, CastShadows = false });

            var blocker = Blocker(course, "Blocker" + n, s + BlockerBeyond);
            gates.Add(new CheckpointGate(trigger, blocker, passed, s));
        }
        course.Checkpoints = gates;

        var finish = TriggerAcross(course, "FinishLine", Tags.FinishLine, course.FinishDistance, new Vector3(span, TriggerHeight, TriggerDepth), active: false);
        var glow = engine.CreateObject("FinishCurtain", finish.Transform);
        glow.AddComponent(new MeshRenderer { Mesh = CourseArt.Panel(span - 0.6f, TriggerHeight - 0.6f), Material = materials.FinishCurtain, CastShadows = false, ReceiveShadows = false });
        // The arrow follows the active "CHECKPOINT"; this marker (no collider, so nothing takes
        // it) gives it the finish to point at once the last checkpoint is gone.
        var arrowTarget = engine.CreateObject(FinishArrowTargetName, finish.Transform);
        arrowTarget.Tag = Tags.Checkpoint;
        course.Finish = finish;
        Gantry(course, course.FinishDistance, span);
    }

    /// <summary>Distance along a loop's lap, counted from its start line (so a checkpoint before the start comes at the end of the lap).</summary>
    private static float LapDistance(BuiltCourse course, float s) =>
        course.Description.Loop && s < course.StartDistance ? s + course.Road.Path.Length : s;

    /// <summary>A trigger box standing on the road across it at a distance, facing along the route.</summary>
    private static SceneObject TriggerAcross(BuiltCourse course, string name, string tag, float s, Vector3 size, bool active)
    {
        var obj = course.World.Engine.CreateObject(name, course.Root.Transform, active);
        obj.Tag = tag;
        var (at, rotation) = PoseAt(course.Road, s, size.Y / 2f);
        obj.Transform.SetPositionAndRotation(at, rotation);
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return obj;
    }

    /// <summary>A solid striped barrier across the road, a little wider than it.</summary>
    private static SceneObject Blocker(BuiltCourse course, string name, float s)
    {
        float span = 2f * course.Description.HalfWidth + 3f;
        var obj = course.World.Engine.CreateObject(name, course.Root.Transform);
        var (at, rotation) = PoseAt(course.Road, s);
        obj.Transform.SetPositionAndRotation(at, rotation);
        obj.AddComponent(new BoxCollider { Center = new Vector3(0f, 1f, 0f), Size = new Vector3(span, 2f, 0.6f), Material = course.World.Surfaces.Rock });
        obj.AddComponent(new MeshRenderer { Mesh = CourseArt.Barrier(span), Material = course.World.Builder.CourseMaterials.Paint });
        return obj;
    }

    private static void Gantry(BuiltCourse course, float s, float span)
    {
        var engine = course.World.Engine;
        var materials = course.World.Builder.CourseMaterials;
        var (at, rotation) = PoseAt(course.Road, s);
        var gantry = engine.CreateObject("FinishGantry", course.Root.Transform);
        gantry.Transform.SetPositionAndRotation(at, rotation);
        gantry.AddComponent(new MeshRenderer { Mesh = CourseArt.GantryFrame(span + 1f, TriggerHeight), Material = materials.Paint });
        var board = engine.CreateObject("FinishBoard", gantry.Transform);
        board.Transform.LocalPosition = new Vector3(0f, TriggerHeight + 1.6f, 0f);
        board.AddComponent(new MeshRenderer { Mesh = CourseArt.Board(span + 0.6f, 1.6f), Material = materials.Chequer });
    }
}
