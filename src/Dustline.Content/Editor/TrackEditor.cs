using System.Globalization;
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Ui;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using Dustline.Game.Editor;
using Dustline.Game.Menus;
using Dustline.Game.State;

namespace Dustline.Content.Editor;

/// <summary>
/// The running track editor: turns the mouse, the keyboard and a gamepad into edits of the
/// session's course, and keeps the scene showing that course. Each change is planned, carved
/// and painted on a worker (<see cref="EditorGround"/>); once it is in, the course is laid on it
/// as a race scene lays it, the scenery is kept off it, and the course checks run on it, their
/// faults shown where they are. While a handle is dragged the road follows it and the rest is
/// laid when it is let go.
/// </summary>
public sealed partial class TrackEditor : Behaviour, Dustline.Game.Settings.ILanguageListener
{
    /// <summary>The panel's composed words (the header, the picked thing, the faults with their figures) in the new language.</summary>
    public void OnLanguageChanged()
    {
        Panel.WriteHeader();
        RefreshPanel();
        if (laid == Session.Revision && !Ground.Busy) Panel.ShowFaults(faults, checking: false);
    }

    public EditorSession Session = null!;
    public World World = null!;
    public EditorGround Ground = null!;
    public EditorScenery Scenery = null!;
    public EditorCamera View = null!;
    public Camera Camera = null!;
    public EditorPanel Panel = null!;

    /// <summary>Seconds a message stays up.</summary>
    public float MessageSeconds = 3.5f;

    private BuiltCourse? course;
    private readonly List<Collider> colliders = new();
    private readonly List<BoxCollider> solids = new();
    private List<CourseFault> faults = new();
    private int requested = -1, laid = -1, shownRevision = -1;
    private EditorGround.Result? latest;
    private Handle? dragging;
    private EditorSnapshot dragStart;
    private bool dragMoved;
    private Vector2 lastMouse;
    private bool padMode;
    private GamepadButtons padBefore;
    private float messageLeft;
    private bool rightDragging;

    /// <summary>The faults of the course as last laid.</summary>
    public IReadOnlyList<CourseFault> Faults => faults;

    /// <summary>The course as last laid into the scene (its triggers, blockers, features).</summary>
    public BuiltCourse? Course => course;

    /// <summary>True once the course on the screen is the session's course, checked.</summary>
    public bool UpToDate => laid == Session.Revision && !Ground.Busy;

    protected override void OnStart()
    {
        Wire();
        var first = Ground.BuildNow(Session.Course);
        requested = Session.Revision;
        Lay(first);
        if (Session.View is { } view) View.View = view;
        else View.View = new EditorView(true, CentreOf(Session.Course), FramingHeight(Session.Course), default, 0f, 35f);
        RefreshPanel();
    }

    protected override void OnUpdate()
    {
        bool paused = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<Pause2>() is { IsPaused: true };
        if (!paused)
        {
            ReadKeys();
            ReadPad();
            ReadPointer();
        }
        Rebuild();
        if (messageLeft > 0f && (messageLeft -= Time.UnscaledDeltaTime) <= 0f) Panel.Message.Transform.Parent!.Object.SetActive(false);
        if (shownRevision != Session.Revision) RefreshPanel();
        // The colour-vision setting changed on the pause panel's page.
        if (Panel.RedGreenSafe != Panel.ShownRedGreenSafe && laid == Session.Revision && !Ground.Busy) Panel.ShowFaults(faults, checking: false);
        Session.View = View.View;
        KeepFogBack();
    }

    protected override void OnLateUpdate()
    {
        PlaceBadges();
        if (++cullIn >= 10)
        {
            cullIn = 0;
            Scenery.Cull(Camera.Transform.Position);
        }
    }

    private int cullIn;

    // ------------------------------------------------------------------ laying the course

    private void Rebuild()
    {
        if (requested != Session.Revision)
        {
            Ground.Request(Session.Course);
            requested = Session.Revision;
        }
        if (Ground.Poll() is { } made) latest = made;
        if (latest is { } ready && dragging is null && laid != Session.Revision && ReferenceEquals(ready.Course, Session.Course)) Lay(ready);
    }

    private void Lay(EditorGround.Result ground)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        if (course != null) Engine.DestroyImmediate(course.Root);
        course = null;
        faults = new List<CourseFault>();
        try
        {
            course = CourseBuilder.LayTrackOn(World, ground.Road, ground.Course);
            // Nothing collides in the editor: the course's colliders stay out of the physics,
            // which would take longer to take them in than the rest of the edit; the checks
            // read their boxes as they stand.
            solids.Clear();
            colliders.Clear();
            course.Root.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                c.Enabled = false;
                if (c is BoxCollider { IsTrigger: false } box) solids.Add(box);
            }
            double t1 = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            var start = ground.Road.Road.Path.PointAt(course.StartDistance);
            Scenery.Update(new GroundPlan(new[] { ground.Road }, new[] { new ClearArea(start, ground.Course.HalfWidth + 10f) }));
            double t2 = System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            faults = new List<CourseFault>(ground.PlanFaults);
            faults.AddRange(CourseCheck.Placement(course, solids));
            if (faults.Count == 0 && ChainWalk.Along(course).Fault is { } walk) faults.Add(walk);
            Log.Debug($"track editor: laid {t1:0} ms, scenery {t2 - t1:0} ms, checks {System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds - t2:0} ms");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            faults.Add(new CourseFault("The course cannot be laid as it is", CentreOf(ground.Course)));
            Log.Warning($"track editor: the course could not be laid ({e.Message})");
        }
        laid = Session.Revision;
        Log.Debug($"track editor: course {Session.Revision} laid in {System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds:0} ms, {faults.Count} faults, its ground made in {ground.Milliseconds:0} ms on a worker, {Scenery.LastRebuilt} scenery patches merged again");
        RebuildBadges();
        Panel.ShowFaults(faults, checking: false);
    }

    // ------------------------------------------------------------------ edits

    /// <summary>Does an edit of the course, or says why it cannot be done.</summary>
    public bool Edit(string label, TrackDescription? result, Handle? select, string? refusal)
    {
        if (result is null)
        {
            Say(refusal ?? "That cannot be done here");
            return false;
        }
        Session.Apply(label, result, select);
        return true;
    }

    /// <summary>What the tool does at a point of the ground.</summary>
    public void Place(Vector2 at)
    {
        var d = Session.Course;
        at = Session.Snapped(at);
        Handle added;
        string? refusal;
        switch (Session.Tool)
        {
            case EditorTool.Select:
                Session.Selected = null;
                RefreshPanel();
                return;
            case EditorTool.Checkpoint:
                Edit("Add a checkpoint", CourseDraft.AddCheckpoint(d, at, Session.Selected, out added, out refusal), added, refusal);
                return;
            case EditorTool.Bend:
                Edit("Add a bend point", CourseDraft.AddBend(d, at, Session.Selected, out added, out refusal), added, refusal);
                return;
            default:
                Edit("Add a feature", CourseDraft.AddFeature(d, FeatureOf(Session.Tool), at, out added, out refusal), added, refusal);
                return;
        }
    }

    public void DeleteSelected()
    {
        if (Session.Selected is not { } h)
        {
            Say("Pick something to delete first");
            return;
        }
        Edit("Delete", CourseDraft.Delete(Session.Course, h, out string? refusal), null, refusal);
    }

    public void TurnSelected(float degrees)
    {
        if (Session.Selected is not { IsGate: true } h)
        {
            Say("Pick the start, a checkpoint or the finish to turn it");
            return;
        }
        var gate = CourseDraft.Gates(Session.Course, CourseDraft.PathOf(Session.Course)).FirstOrDefault(g => g.Handle == h);
        if (gate is null) return;
        float heading = Session.Snap ? Session.Snapped(gate.Heading + degrees) : gate.Heading + degrees;
        if (Session.Snap && MathF.Abs(heading - gate.Heading) < 1e-3f) heading = Session.Snapped(gate.Heading) + MathF.Sign(degrees) * 15f;
        var turned = CourseDraft.Turn(Session.Course, h, heading, out var now, out string? refusal);
        Edit("Turn", turned, now, refusal);
    }

    public void Undo()
    {
        if (!Session.Undo()) Say("Nothing to undo");
    }

    public void Redo()
    {
        if (!Session.Redo()) Say("Nothing to redo");
    }

    public void SetLoop(bool loop) => Edit(loop ? "Make a loop" : "Open the loop", CourseDraft.SetLoop(Session.Course, loop), null, null);

    /// <summary>Saves the track into its file; false (with a message) when it cannot be written.</summary>
    public bool Save()
    {
        try
        {
            Session.Save(PlayerTracks.For(Engine).Folder);
            Say("Saved");
            RefreshPanel();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"track editor: '{Session.FileName}' could not be saved ({e.Message})");
            Say("The track could not be saved");
            return false;
        }
    }

    /// <summary>Drives the course as it stands, from the start or the checkpoint picked, in the vehicle chosen; the editor waits where it is.</summary>
    public void TestDrive()
    {
        if (!Save()) return;
        int from = Session.Selected is { Kind: HandleKind.Checkpoint } c ? c.Index + 1 : 0;
        var session = PlayerTracks.For(Engine);
        session.EditorState = Session;
        session.Race(Session.Track, testDrive: true, fromCheckpoint: from);
        testDriving = true;
        Prefs.SetInt(PrefKeys.ActiveCar, Session.Vehicle);
        Load(GameScenes.CustomTrackOf(Session.Region));
    }

    /// <summary>Leaves for the world's hub, with the track saved and the player's tracks open.</summary>
    public void Leave()
    {
        if (Session.Dirty) Save();
        var session = PlayerTracks.For(Engine);
        session.EditorState = null;
        session.ReturningTo = Session.Region;
        Load(GameScenes.HubOf(Session.Region));
    }

    private void Load(int scene)
    {
        var menu = MenuObject.Of(Engine);
        if (menu is null)
        {
            Engine.Scenes.Load(scene);
            return;
        }
        menu.Pause.StartTime();
        menu.Loader.LoadScene(scene - 1);
    }

    protected override void OnDestroy()
    {
        // However the editor is left (the pause panel's way out, a quit), the work is kept.
        if (Session is { Dirty: true }) TrySaveQuietly();
        // Left for the hub, not a test drive: the hub opens the player's tracks.
        if (!testDriving && Session != null) PlayerTracks.For(Engine).ReturningTo = Session.Region;
    }

    private bool testDriving;

    private void TrySaveQuietly()
    {
        try
        {
            Session.Save(PlayerTracks.For(Engine).Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"track editor: '{Session.FileName}' could not be saved on leaving ({e.Message})");
        }
    }

    // ------------------------------------------------------------------ helpers

    public void Say(string english)
    {
        Panel.Message.Content = MenuKit.Tr(english);
        Panel.Message.Transform.Parent!.Object.SetActive(true);
        messageLeft = MessageSeconds;
    }

    private static FeatureTool FeatureOf(EditorTool tool) => tool switch
    {
        EditorTool.Ramp => FeatureTool.Ramp,
        EditorTool.Boost => FeatureTool.Boost,
        EditorTool.Catapult => FeatureTool.Catapult,
        EditorTool.Ice => FeatureTool.Ice,
        EditorTool.Loose => FeatureTool.Loose,
        EditorTool.Kerbs => FeatureTool.Kerbs,
        EditorTool.Climb => FeatureTool.Climb,
        EditorTool.Flag => FeatureTool.Flag,
        EditorTool.Board => FeatureTool.Board,
        EditorTool.Drum => FeatureTool.Drum,
        _ => FeatureTool.Crate,
    };

    /// <summary>The middle of a course's extent.</summary>
    private Vector3 CentreOf(TrackDescription d)
    {
        var (min, max) = Extent(d);
        var mid = (min + max) / 2f;
        return World.OnGround(mid.X, mid.Y);
    }

    /// <summary>How high the top view stands to show the whole course between the panels.</summary>
    private float FramingHeight(TrackDescription d)
    {
        var (min, max) = Extent(d);
        var size = max - min;
        // The view between the panels is a little under half the screen wide, and the screen 55° high.
        float tall = size.Y / (2f * MathF.Tan(27.5f * MathF.PI / 180f));
        float wide = size.X / (2f * MathF.Tan(27.5f * MathF.PI / 180f) * 0.8f);
        return MathF.Max(tall, wide) * 1.15f + 40f;
    }

    private static (Vector2 Min, Vector2 Max) Extent(TrackDescription d)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in d.Route)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Fog pushed back as the camera rises, so the ground stays clear from high up.</summary>
    private void KeepFogBack()
    {
        var settings = Engine.RenderSettings;
        float height = Camera.Transform.Position.Y - World.HeightAt(Camera.Transform.Position.X, Camera.Transform.Position.Z);
        // The course must read from anywhere over it: the haze starts beyond the whole world's half.
        settings.FogStart = MathF.Max(fogStart, 450f + height);
        settings.FogEnd = MathF.Max(fogEnd, settings.FogStart + 500f);
    }

    private float fogStart = -1f, fogEnd = -1f;

    private void RefreshPanel()
    {
        shownRevision = Session.Revision;
        if (fogStart < 0f) (fogStart, fogEnd) = (Engine.RenderSettings.FogStart, Engine.RenderSettings.FogEnd);
        Panel.Title.Content = Session.Course.Name;
        Panel.ShowTool(Session.Tool);
        Panel.ShowSwitches(Session.Course.Loop, Session.Snap);
        Panel.ShowVehicle(Session.Vehicle);
        Panel.Undo.Interactable = Session.History.CanUndo;
        Panel.Redo.Interactable = Session.History.CanRedo;
        if (laid != Session.Revision) Panel.ShowFaults(Array.Empty<CourseFault>(), checking: true);
        Panel.Picked.Content = Session.Selected is { } h ? NameOf(h) : MenuKit.Tr("Nothing");
        Panel.PickedHint.Content = Session.Selected switch
        {
            { IsGate: true } => MenuKit.Tr("Drag to move · Q / E to turn · X to delete"),
            { } => MenuKit.Tr("Drag to move · X to delete"),
            null => MenuKit.Tr("Click a badge to pick it"),
        };
        Panel.TestDriveLabel.Content = Session.Selected is { Kind: HandleKind.Checkpoint } c
            ? string.Format(CultureInfo.InvariantCulture, MenuKit.Tr("Test drive from checkpoint {0}"), c.Index + 1)
            : MenuKit.Tr("Test drive from the start");
        Panel.Hints.Content = MenuKit.Tr(HintFor(Session.Tool));
    }

    private static string HintFor(EditorTool tool) => tool switch
    {
        EditorTool.Select => "Click to pick · drag to move · right drag or WASD to look round · wheel to zoom · Tab for the free camera · Ctrl+Z undo",
        EditorTool.Checkpoint => "Click to add a checkpoint after the one picked · on the road, it goes on the road · right drag or WASD to look round · Tab for the free camera",
        EditorTool.Bend => "Click to add a bend point that shapes the road · drag it to bend the road · Ctrl+Z undo",
        _ => "Click beside the road to place it there · drag it along the road · X to delete",
    };

    private string NameOf(Handle h) => h.Kind switch
    {
        HandleKind.Start => MenuKit.Tr("The start"),
        HandleKind.Finish => MenuKit.Tr("The finish"),
        HandleKind.Checkpoint => string.Format(CultureInfo.InvariantCulture, MenuKit.Tr("Checkpoint {0}"), h.Index + 1),
        HandleKind.Bend => MenuKit.Tr("A bend point"),
        _ => MenuKit.Tr(FeatureName(Session.Course.Features[h.Index])),
    };

    public static string FeatureName(TrackFeature f) => f switch
    {
        Jump => "Ramp",
        Boost => "Boost pad",
        WallKick => "Catapult",
        IceStretch => "Ice",
        LooseStretch => "Loose ground",
        Kerbs => "Kerbs",
        Climb => "Climb",
        Prop { Kind: PropKind.Flag } => "Flag",
        Prop { Kind: PropKind.Board } => "Corner board",
        Prop { Kind: PropKind.Drum } => "Drum",
        _ => "Crate",
    };
}
