using System.Numerics;

namespace Dustline.Game.Race;

// Getting going again: backing off when stopped, rolling back onto the wheels, giving up.
public sealed partial class Autopilot
{
    /// <summary>Metres within which tries to get past a place count as tries at the same place.</summary>
    private const float SamePlace = 20f;

    /// <summary>Seconds without getting further along before the car counts as stuck however it moves.</summary>
    private const float NoHeadway = 12f;

    private float upsideFor;

    /// <summary>Where the car is, for a reason to give up: how far along, and which checkpoint is next.</summary>
    public string Whereabouts
    {
        get
        {
            if (Course is null) return "with no course to go by";
            int total = Course.Checkpoints.Length;
            string next = checkpointIndex < total ? $"before checkpoint {checkpointIndex + 1} of {total}" : "before the finish";
            return $"{MathF.Max(progress, 0f):F0} m along, {next}";
        }
    }

    /// <summary>Counts a stop: pushing on at a crawl, or no headway for a long while. Starts backing off and returns true when stuck.</summary>
    private bool Stuck(in Pose pose, float throttle, float facing, float dt)
    {
        if (pose.Grounded > 0 && throttle > 0.3f && pose.Speed < StuckSpeed) stuckFor += dt;
        else stuckFor = MathF.Max(0f, stuckFor - 2f * dt);
        // Headway is getting further along, or back toward the road from off it.
        float headway = progress - MathF.Max(0f, MathF.Abs(lateral) - (Course?.HalfWidth ?? 0f));
        if (headway < lastProgressMark) lastProgressMark = headway;
        if (headway > lastProgressMark + 5f)
        {
            lastProgressMark = headway;
            sinceProgress = 0f;
        }
        else sinceProgress += dt;
        // Facing back the way it came at a crawl: back round rather than push.
        bool wrongWay = MathF.Abs(facing) > 110f && pose.Speed < 3f;
        if (stuckFor < StuckTime && sinceProgress < NoHeadway && !wrongWay) return false;
        BeginReverse(wrongWay ? 1.6f : 0f);
        return true;
    }

    private void BeginReverse(float time)
    {
        if (MathF.Abs(progress - triesAt) < SamePlace) triesHere++;
        else
        {
            triesHere = 1;
            triesAt = progress;
        }
        Recoveries++;
        stuckFor = 0f;
        sinceProgress = 0f;
        if (triesHere > MaxTries)
        {
            GiveUp($"stuck {Whereabouts}: backed off and tried again {MaxTries} times without getting past");
            return;
        }
        reverseFor = time > 0f ? time : 1.2f + 0.6f * triesHere;
        SetState(AutopilotState.Reversing);
    }

    private void Reverse(in Pose pose)
    {
        if (TurnedOver(pose, Time.DeltaTime)) return;
        var target = plan != null ? plan.LineAt(progress + 12f) : lastCheckpoint is { } cp ? new Vector2(cp.Transform.Position.X, cp.Transform.Position.Z) : pose.Flat + pose.FlatForward;
        // Backing with the wheels turned away from the way on swings the nose toward it.
        float steer = SteerToward(pose, target);
        float h = -MathF.Sign(steer) * MathF.Min(1f, MathF.Abs(steer) * 2f);
        Write(-1f, h, 0f);
        bool blockedBehind = stateTime > 0.8f && pose.Speed < 0.4f;
        if (stateTime < reverseFor && !blockedBehind) return;
        SetState(AutopilotState.Driving);
        carefulFor = 2.5f;
    }

    /// <summary>On its side or roof for a moment at a crawl: start rolling back.</summary>
    private bool TurnedOver(in Pose pose, float dt)
    {
        if (pose.Up.Y < 0.35f) upsideFor += dt;
        else upsideFor = 0f;
        if (upsideFor < 1.2f || pose.Speed > 4f) return false;
        SetState(AutopilotState.Righting);
        Write(0f, 0f, 0f);
        return true;
    }

    /// <summary>
    /// Rolls the car back onto its wheels with the air controls (which work while nothing is
    /// under the car's floor), then drives on; gives up when that does not work in time.
    /// </summary>
    private void Right(in Pose pose)
    {
        if (pose.Up.Y > 0.7f && pose.Grounded >= 3)
        {
            upsideFor = 0f;
            SetState(AutopilotState.Driving);
            carefulFor = 2f;
            return;
        }
        float h = pose.Right.Y < 0f ? -1f : 1f;
        float v = pose.Forward.Y > 0.5f ? 1f : pose.Forward.Y < -0.5f ? -1f : 0f;
        Write(v, h, 0f);
        if (stateTime > RightingTime) GiveUp($"turned over {Whereabouts} and could not get back onto its wheels");
    }
}
