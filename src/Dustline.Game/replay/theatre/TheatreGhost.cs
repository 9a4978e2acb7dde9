using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// A second run beside the watched one: its see-through car at the same number of steps into its
/// own run as the watched car is into its run, as a ghost rides beside the player. It fades near
/// the watched car and goes two seconds after its own finish.
/// </summary>
public sealed class TheatreGhost : Behaviour
{
    /// <summary>The ghost's run.</summary>
    public RunTimeline? timeline;

    /// <summary>The ghost's look: a root with the body and the four tyres under it.</summary>
    public SceneObject? model;

    public Transform?[] tyres = new Transform?[4];
    public Vector3[] mounts = new Vector3[4];

    /// <summary>How solid the ghost looks, 0…1.</summary>
    public float opacity = 0.45f;

    /// <summary>Within this distance of the watched car the ghost fades toward a quarter of its opacity, metres.</summary>
    public float nearFade = 6f;

    /// <summary>Seconds the ghost stays at its finish once it is there.</summary>
    public float lingerAtFinish = 2f;

    private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    private float shownOpacity = -1f;

    /// <summary>The ghost's moment last shown; its position is −1 while it is hidden.</summary>
    public RunMoment Shown { get; private set; }

    protected override void OnCreate()
    {
        if (model is null) return;
        var found = new List<MeshRenderer>();
        Collect(model.Transform, found);
        renderers = found.ToArray();
    }

    /// <summary>Shows the ghost <paramref name="position"/> steps into its run (hidden past its finish), faded by its distance from <paramref name="watched"/>.</summary>
    public void Show(double position, Vector3 watched)
    {
        if (model is null) return;
        bool show = timeline != null && position <= timeline.StepCount + lingerAtFinish / MathF.Max(timeline.FixedStep, 1e-3f);
        if (model.ActiveSelf != show) model.SetActive(show);
        if (!show)
        {
            Shown = new RunMoment { Position = -1 };
            return;
        }
        var moment = RunMoment.At(timeline!, position);
        Shown = moment;
        model.Transform.SetPositionAndRotation(moment.Pose.Position, moment.Pose.Rotation);
        TyrePlacement.Apply(tyres, mounts, moment.Pose);
        float o = opacity;
        if (nearFade > 0f) o *= 0.25f + 0.75f * Math.Clamp(Vector3.Distance(watched, moment.Pose.Position) / nearFade, 0f, 1f);
        if (o == shownOpacity) return;
        shownOpacity = o;
        foreach (var r in renderers) r.Opacity = o;
    }

    protected override void OnDestroy()
    {
        if (model is { IsDestroyed: false }) Engine.Destroy(model);
    }

    private static void Collect(Transform t, List<MeshRenderer> into)
    {
        if (t.Object.GetComponent<MeshRenderer>() is { } r) into.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
