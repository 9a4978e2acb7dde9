using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>
/// Segment practice in a time-trial scene. When the scene loads with a <see cref="PracticeRequest"/>
/// for its track, it lays the chain out as if the checkpoints before the chosen one had been
/// passed, stands the car at rest just past that checkpoint facing along the course, and starts
/// without the race clock. Each segment driven is timed and set against the best time of that
/// segment in a run and in practice; the practice best is kept. The race timer never runs and the
/// finish line is taken out of its hands, so practice never writes a best time or a medal, and no
/// run is recorded or kept; the race clock is hidden, since it would stand at zero throughout.
/// </summary>
public sealed class PracticeRun : Behaviour
{
    /// <summary>What the finish trigger is tagged with while practising, so the race timer never takes it.</summary>
    public const string PracticeFinishTag = "PracticeFinish";

    public Region region;
    public int track;

    /// <summary>A player's track: its course's content hash; null for the game's own.</summary>
    public string? custom;

    /// <summary>The course's fingerprint (its segment records are kept under it).</summary>
    public uint course;

    /// <summary>The track practised on.</summary>
    public TrackRef Track => new(region, track, custom);

    /// <summary>The checkpoint triggers in driving order.</summary>
    public SceneObject?[] triggers = Array.Empty<SceneObject?>();

    /// <summary>The blocker beyond each checkpoint.</summary>
    public SceneObject?[] blockers = Array.Empty<SceneObject?>();

    /// <summary>The marker shown once each checkpoint is passed.</summary>
    public SceneObject?[] passedMarkers = Array.Empty<SceneObject?>();

    /// <summary>The finish trigger.</summary>
    public SceneObject? finish;

    /// <summary>Where the car stands to practise from each checkpoint: on the road just past it, facing along it.</summary>
    public Vector3[] startPositions = Array.Empty<Vector3>();
    public Quaternion[] startRotations = Array.Empty<Quaternion>();

    /// <summary>Switched off while practising: the run's recording and keeping, and the ghost.</summary>
    public Behaviour?[] offInPractice = Array.Empty<Behaviour?>();

    /// <summary>The ghost's look, hidden while practising.</summary>
    public SceneObject? ghostModel;

    /// <summary>Hidden while practising: the race clock and its targets, which practice never runs.</summary>
    public SceneObject?[] hiddenInPractice = Array.Empty<SceneObject?>();

    private readonly Action<int> onGate;
    private readonly List<PracticeResult> results = new();
    private SegmentBook? book;
    private bool placed;
    private float clock;
    private float segmentStart;
    private bool fromRest;

    public PracticeRun() => onGate = OnGate;

    /// <summary>True when this scene is a practice.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The checkpoint the practice started from (0 the start line).</summary>
    public int StartCheckpoint { get; private set; }

    /// <summary>The segment being driven now (0 ends at checkpoint 1, the last at the finish).</summary>
    public int Segment { get; private set; }

    /// <summary>True once the finish has been reached.</summary>
    public bool Complete { get; private set; }

    /// <summary>Time spent on the current segment so far, seconds.</summary>
    public float SegmentTime => clock - segmentStart;

    public PracticeResult? LastResult { get; private set; }

    /// <summary>Every segment driven in this practice, in order.</summary>
    public IReadOnlyList<PracticeResult> Results => results;

    /// <summary>Raised as each segment is completed.</summary>
    public event Action<PracticeResult>? SegmentDone;

    /// <summary>Raised once the car stands at its practice start.</summary>
    public event Action<PracticeRun>? Began;

    /// <summary>Raised at the finish, after the last segment's <see cref="SegmentDone"/>.</summary>
    public event Action<PracticeRun>? Finished;

    public SegmentBook Book => book ??= new SegmentBook(Prefs, Track, course, triggers.Length);

    protected override void OnSceneLoaded(int buildIndex)
    {
        if (PracticeRequest.For(Engine, buildIndex) is not { } request || request.Ref != Track) return;
        IsActive = true;
        StartCheckpoint = Math.Clamp(request.Checkpoint, 0, triggers.Length);
        Segment = StartCheckpoint;
        foreach (var b in offInPractice) if (b != null) b.Enabled = false;
        ghostModel?.SetActive(false);
        foreach (var o in hiddenInPractice) o?.SetActive(false);
        if (finish != null) finish.Tag = PracticeFinishTag;
        LayOutChain();
        for (int i = StartCheckpoint; i < triggers.Length; i++)
            if (triggers[i] is { } t) SplitGate.On(t, i).Crossed += onGate;
        if (finish != null) SplitGate.On(finish, triggers.Length).Crossed += onGate;
    }

    protected override void OnUpdate()
    {
        if (!IsActive || Complete) return;
        if (!placed)
        {
            Place();
            return;
        }
        // Counted like the race clock: game time, frame by frame.
        clock += Time.DeltaTime;
    }

    // Before anything has started, so the chain's own checkpoints take the layout as given.
    private void LayOutChain()
    {
        for (int i = 0; i < StartCheckpoint && i < triggers.Length; i++)
        {
            triggers[i]?.SetActive(false);
            if (i < blockers.Length) blockers[i]?.SetActive(false);
            if (i < passedMarkers.Length) passedMarkers[i]?.SetActive(true);
        }
        if (StartCheckpoint < triggers.Length) triggers[StartCheckpoint]?.SetActive(true);
        else finish?.SetActive(true);
    }

    private void Place()
    {
        var car = Engine.Objects.FindWithTag(Tags.Player);
        if (car is null) return;
        placed = true;
        var body = car.GetComponent<RigidBody>();
        if (StartCheckpoint > 0 && StartCheckpoint - 1 < startPositions.Length)
        {
            var turn = startRotations[StartCheckpoint - 1];
            var at = StandAsAtTheLine(car, body, startPositions[StartCheckpoint - 1], turn);
            car.Transform.SetPositionAndRotation(at, turn);
            Engine.Objects.FindWithTag(Tags.MainCamRig)?.Transform.SetPositionAndRotation(at, turn);
        }
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        // No race clock and no start panel: practice starts at once.
        if (car.GetComponent<TTender>() is { } timer) timer.Enabled = false;
        Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<ShowPanelsExt>()?.HideTTstartpanel();
        Time.TimeScale = 1f;
        clock = 0f;
        segmentStart = 0f;
        fromRest = true;
        Began?.Invoke(this);
    }

    /// <summary>
    /// <paramref name="at"/> moved along the start's up axis so the car rides as high over the road
    /// as the start placement stood it at the line: a tall truck must not start with its wheels in
    /// the ground, a low car not drop onto its springs.
    /// </summary>
    private Vector3 StandAsAtTheLine(SceneObject car, RigidBody? body, Vector3 at, Quaternion turn)
    {
        const float above = 1.5f, reach = 8f;
        var physics = Engine.Physics;
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        try
        {
            var t = car.Transform;
            if (!physics.Raycast(t.Position + t.Up * above, -t.Up, out var line, above + reach, PhysicsWorld.DefaultRaycastLayers, body)) return at;
            float ride = line.Distance - above;
            var up = Vector3.Transform(Vector3.UnitY, turn);
            if (!physics.Raycast(at + up * above, -up, out var ground, above + reach, PhysicsWorld.DefaultRaycastLayers, body)) return at;
            return ground.Point + up * ride;
        }
        finally
        {
            physics.QueriesHitTriggers = triggers;
        }
    }

    private void OnGate(int gate)
    {
        if (!IsActive || Complete || gate != Segment) return;
        float time = clock - segmentStart;
        var book = Book;
        float? bestInRun = book.Best(Segment);
        float? bestInPractice = book.PracticeBest(Segment);
        bool newBest = book.RecordPractice(Segment, time);
        if (gate < triggers.Length) book.MarkReached(gate + 1);
        if (newBest) Prefs.Save();
        LastResult = new PracticeResult(Segment, time, fromRest, bestInRun, bestInPractice, newBest);
        results.Add(LastResult);

        fromRest = false;
        segmentStart = clock;
        if (gate >= triggers.Length)
        {
            Complete = true;
            // Like the end of a run, the game stands still; a restart practises again.
            Time.TimeScale = 0f;
        }
        else Segment++;
        SegmentDone?.Invoke(LastResult);
        if (Complete) Finished?.Invoke(this);
    }
}
