using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Race;

// Getting going again: backing off when stopped, rolling back onto the wheels, giving up.
public sealed partial class Autopilot
{
    /// <summary>Metres within which tries to get past a place count as tries at the same place.</summary>
    private const float SamePlace = 20f;

    /// <summary>Seconds without getting further along before the car counts as stuck however it moves.</summary>
    private const float NoHeadway = 12f;

    private float upsideFor;
    private float stuckFrom;
    private bool onRamp;
    private float wrongFor;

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
        // Slow while pushing on, and not gathering speed either (ice takes its time).
        if (pose.Grounded > 0 && throttle > 0.3f && pose.Speed < StuckSpeed)
        {
            if (stuckFor <= 0f) stuckFrom = pose.Speed;
            stuckFor = pose.Speed > stuckFrom + 0.4f ? 0f : stuckFor + dt;
        }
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
        // Facing back the way it came at a crawl for a moment: back round rather than push.
        if (MathF.Abs(facing) > 110f && pose.Speed < 3f) wrongFor += dt;
        else wrongFor = 0f;
        bool wrongWay = wrongFor > 0.6f;
        if (stuckFor < StuckTime && sinceProgress < NoHeadway && !wrongWay) return false;
        wrongFor = 0f;
        // Stopped on a ramp: back straight down it (turning there drops the car over its side)
        // and come again at the speed the ramp wants.
        onRamp = Course?.FeatureAt(progress) is { Kind: AutopilotFeatureKind.Jump };
        BeginReverse(onRamp ? 3f : wrongWay ? 1.6f : 0f);
        return true;
    }

    /// <summary>
    /// Backs off to try again. A stop counts as another try at the same place until the car has
    /// got well past it; turning round when facing the wrong way is no try at all.
    /// </summary>
    private void BeginReverse(float time)
    {
        bool turning = time > 0f && !onRamp;
        if (!turning)
        {
            if (triesHere == 0 || progress > triesAt + SamePlace)
            {
                triesHere = 1;
                triesAt = progress;
            }
            else
            {
                triesHere++;
                triesAt = MathF.Max(triesAt, progress);
            }
        }
        Recoveries++;
        stuckFor = 0f;
        sinceProgress = 0f;
        if (triesHere > MaxTries)
        {
            GiveUp($"stuck {Whereabouts}: backed off and tried again {MaxTries} times without getting past");
            return;
        }
        reverseFor = time > 0f ? time : MathF.Min(1.2f + 0.4f * triesHere, 2.6f);
        SetState(AutopilotState.Reversing);
    }

    /// <summary>How far beyond a checkpoint its barrier stands, metres.</summary>
    private const float CheckpointBarrier = 9f;

    private void Reverse(in Pose pose)
    {
        if (TurnedOver(pose, stepTime)) return;
        var target = plan != null ? plan.LineAt(progress + 12f) : lastCheckpoint is { } cp ? new Vector2(cp.Transform.Position.X, cp.Transform.Position.Z) : pose.Flat + pose.FlatForward;
        // Backing with the wheels turned away from the way on swings the nose toward it.
        float steer = SteerToward(pose, target);
        float h = onRamp ? 0f : -MathF.Sign(steer) * MathF.Min(1f, MathF.Abs(steer) * 2f);
        // Back off, not away: a few metres a second is enough for another run at it.
        Write(pose.Speed > 6f ? -0.3f : -1f, h, 0f);
        bool blockedBehind = stateTime > 0.8f && pose.Speed < 0.4f;
        if (stateTime < reverseFor && !blockedBehind) return;
        SetState(AutopilotState.Driving);
        carefulFor = onRamp ? 0f : 2.5f;
        onRamp = false;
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
        // Back on its wheels (under low gravity it may still be bouncing on them).
        if (pose.Up.Y > 0.8f)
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

    /// <summary>Speed it goes back for a missed checkpoint at, m/s.</summary>
    private const float ReturnSpeed = 7f;

    /// <summary>Longest it spends going back for a missed checkpoint, seconds.</summary>
    private const float ReturnTime = 150f;

    private int returnStage;
    private float returnSide;

    private void BeginReturn()
    {
        returnStage = 0;
        returnSide = lateral < 0f ? -1f : 1f;
        SetState(AutopilotState.Returning);
        if (Log.MinimumLevel <= LogLevel.Debug) Log.Debug($"autopilot: went past checkpoint {checkpointIndex + 1} without taking it; going back for it");
    }

    /// <summary>
    /// Goes back for a checkpoint it went past without taking: round the end of its barrier on
    /// the side it came by, then into the checkpoint itself, which takes it from either way.
    /// </summary>
    private void Return(in Pose pose, float dt)
    {
        if (TurnedOver(pose, dt) || Course is null || lastCheckpoint is null) return;
        if (stateTime > ReturnTime)
        {
            GiveUp($"went past checkpoint {checkpointIndex + 1} without taking it and could not get back to it");
            return;
        }
        // Round the barrier's end well clear of it, then into the checkpoint's own end on that side.
        float round = checkpointAt + CheckpointBarrier + 10f;
        var aside = Course.PointAt(round) + AutopilotCourse.Right(Course.TangentAt(round)) * returnSide * (Course.HalfWidth + 6f);
        var into = Course.PointAt(checkpointAt) + AutopilotCourse.Right(Course.TangentAt(checkpointAt)) * returnSide * (Course.HalfWidth + 0.5f);
        var target = returnStage == 0 ? aside : into;
        if (returnStage == 0 && Vector2.Distance(pose.Flat, aside) < 8f) returnStage = 1;
        float grip = (plan != null ? Course.Lerp(plan.Grip, progress) : 0.8f) * gravity * helped;
        // Briskly while the way back is long, carefully near the barrier.
        float wanted = Math.Clamp(Vector2.Distance(pose.Flat, target) * 0.25f, ReturnSpeed, MathF.Sqrt(grip * 40f));
        bool fast = pose.ForwardSpeed > wanted * 1.5f;
        float steer = SteerToward(pose, target, pose.Speed > 5f ? grip : float.MaxValue);
        float throttle = fast ? -1f : Math.Clamp(0.25f + (wanted - pose.ForwardSpeed) * 0.45f, -1f, 1f);
        float facing = AngleBetween(pose.FlatForward, target - pose.Flat);
        if (MathF.Abs(facing) > 75f && !fast) throttle = MathF.Min(throttle, 0.45f);
        if (Stuck(pose, throttle, facing, dt)) return;
        Steady(pose, ref throttle, ref steer);
        Write(throttle, steer, 0f);
    }
}
