using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// Walks a course's centre line from its start the way a car would, keeping the chain's own
/// rules: only the next checkpoint is there to take; taking it removes its blocker and puts up
/// the next trigger; the finish counts once the last is taken. <see cref="Fault"/> says where
/// and why a walk stopped short.
/// </summary>
public sealed record ChainWalk(int Taken, bool Finished, string? Problem, CourseFault? Fault = null)
{
    public static ChainWalk Along(BuiltCourse c, IReadOnlyList<CheckpointGate>? gates = null)
    {
        gates ??= c.Checkpoints;
        var up = new HashSet<SceneObject>(gates.Select(g => g.Blocker));
        int next = 0;
        for (float s = c.StartDistance + CourseBuilder.StartRollIn; s < c.FinishDistance + 20f; s += 0.5f)
        {
            // The car's body, a little above the road, and a car's half size round it.
            var p = c.Road.CentreAt(s) + Vector3.UnitY * 0.8f;
            foreach (var blocker in up)
                if (Inside(blocker, p, new Vector3(1f, 0.4f, 2f)))
                {
                    int owner = 1;
                    for (int i = 0; i < gates.Count; i++) if (gates[i].Blocker == blocker) owner = i + 1;
                    return new ChainWalk(next, false, $"ran into {blocker.Name} at {s:F0} m with {next} of {gates.Count} checkpoints taken",
                        new CourseFault("The road runs into the barrier behind checkpoint {0} before reaching it", p, owner, owner));
                }
            if (next < gates.Count)
            {
                if (!Inside(gates[next].Trigger, p, Vector3.Zero)) continue;
                up.Remove(gates[next].Blocker);
                next++;
            }
            else if (Inside(c.Finish!, p, Vector3.Zero))
            {
                return new ChainWalk(next, true, null);
            }
        }
        if (next < gates.Count)
        {
            var at = gates[next].Trigger.Transform.Position;
            return new ChainWalk(next, false, $"never reached checkpoint {next + 1}",
                new CourseFault("Checkpoint {0} cannot be reached along the road", at, next + 1, next + 1));
        }
        return new ChainWalk(next, false, "never reached the finish",
            new CourseFault("The finish cannot be reached along the road", c.Finish?.Transform.Position ?? Vector3.Zero));
    }

    /// <summary>True when a point lies inside an object's box collider, grown by <paramref name="margin"/> each way.</summary>
    public static bool Inside(SceneObject obj, Vector3 point, Vector3 margin)
    {
        var box = obj.GetComponent<BoxCollider>()!;
        var local = obj.Transform.InverseTransformPoint(point) - box.Center;
        var half = box.Size / 2f + margin;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
