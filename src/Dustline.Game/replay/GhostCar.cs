using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>
/// Drives the ghost of the best run beside the player: a see-through copy of the car with no
/// collider and no body, put every frame where the recorded run was after as many steps as the
/// player has driven, blended toward the next step exactly as the engine blends the player's
/// car, so the two move in step at any frame rate. It fades when the player's car is close, and
/// goes once it has stood at its finish for a while. Shown or hidden by the stored setting
/// "Replay.Ghost" ("Replay.Pacer" for the pacer's), read every frame, so the G key and the
/// settings' switches take at once.
/// </summary>
public sealed class GhostCar : Behaviour
{
    /// <summary>The run the ghost drives.</summary>
    public RunFile? run;

    /// <summary>The player's run, whose step count the ghost keeps to.</summary>
    public RunRecorder? recorder;

    /// <summary>The ghost's look: a root with the body and the four tyres under it.</summary>
    public SceneObject? model;

    /// <summary>The visible tyres in wheel order, children of <see cref="model"/>.</summary>
    public Transform?[] tyres = new Transform?[4];

    /// <summary>Each tyre's mount on the model: where it sits with no suspension travel; travel is measured down from here.</summary>
    public Vector3[] mounts = new Vector3[4];

    /// <summary>How solid the ghost looks, 0…1.</summary>
    public float opacity = 0.45f;

    /// <summary>Within this distance of the player's car the ghost fades toward a quarter of its opacity, metres.</summary>
    public float nearFade = 6f;

    /// <summary>Seconds the ghost stays at its finish once it is there.</summary>
    public float lingerAtFinish = 2f;

    /// <summary>The pacer's ghost follows the pacer setting rather than the ghost's.</summary>
    public bool pacer;

    private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    private SceneObject? player;
    private float shownOpacity = -1f;

    /// <summary>Whether the ghost is wanted (the stored setting; a run must also be there to show).</summary>
    public bool Visible => pacer ? PacerSetting.IsOn(Prefs) : GhostSetting.IsOn(Prefs);

    /// <summary>The pose the ghost was put at last.</summary>
    public CarPose ShownPose { get; private set; }

    protected override void OnStart()
    {
        if (model != null)
        {
            var found = new List<MeshRenderer>();
            Collect(model.Transform, found);
            renderers = found.ToArray();
        }
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    private void Apply()
    {
        if (model is null) return;
        bool show = Visible && run != null && !PastFinish();
        if (model.ActiveSelf != show) model.SetActive(show);
        if (!show) return;

        int steps = recorder?.StepCount ?? 0;
        // While the player's run goes, the frame is part way into the next step; before the
        // start and once it is over, the car stands on its last step.
        float blend = recorder is { IsRecording: true } ? Engine.FixedStepBlend : 1f;
        var pose = run!.ShownPose(steps, blend);
        ShownPose = pose;
        model.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        TyrePlacement.Apply(tyres, mounts, pose);
        Fade(pose.Position);
    }

    private bool PastFinish()
    {
        if (run is null || recorder is null) return false;
        float lingerSteps = lingerAtFinish / MathF.Max(run.FixedStep, 1e-3f);
        return recorder.StepCount > run.FinishStep + lingerSteps;
    }

    private void Fade(Vector3 ghostAt)
    {
        if (player is null || player.IsDestroyed) player = Engine.Objects.FindWithTag(Tags.Player);
        float o = opacity;
        if (player != null && nearFade > 0f)
        {
            float d = Vector3.Distance(player.Transform.Position, ghostAt);
            o *= 0.25f + 0.75f * Math.Clamp(d / nearFade, 0f, 1f);
        }
        if (o == shownOpacity) return;
        shownOpacity = o;
        foreach (var r in renderers) r.Opacity = o;
    }

    private static void Collect(Transform t, List<MeshRenderer> into)
    {
        if (t.Object.GetComponent<MeshRenderer>() is { } r) into.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
