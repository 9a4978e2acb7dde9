using System.Numerics;
using Dustline.Content.Autopilot;
using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Content.Replay;
using Dustline.Content.Ui;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Engine.UI;
using Dustline.Game.Cameras;
using Dustline.Game.Replay;
using Dustline.Game.Replay.Theatre;
using Dustline.Game.State;

namespace Dustline.Content.Theatre;

/// <summary>What <see cref="TheatreScene.Build"/> made, for tools and tests.</summary>
public sealed record BuiltTheatre(TheatreDirector Director, TheatreHudView Hud, ShowCar Car, TheatreCamera View, PhotoMode Photo, BuiltCourse Course);

/// <summary>
/// The replay theatre's scene: the track a run was driven on as the game lays it (its world,
/// course and markings, without the race), the run's car, the cameras with trackside spots
/// placed along the course, the interface and photo mode, and the director that plays the run
/// the <see cref="TheatreRequest"/> asked for. With no request, or a run whose course is gone,
/// it shows the Desert with a card saying so and the way back.
/// </summary>
public static class TheatreScene
{
    public const string DirectorName = "Theatre";
    public const string CameraName = "TheatreCamera";

    public static void Register(SceneTable table, WorldLibrary worlds) =>
        table.Add(GameScenes.Theatre, GameScenes.NameOf(GameScenes.Theatre), e => Build(e, worlds));

    /// <summary>Builds the scene for the request standing, or the card that says there is nothing to watch.</summary>
    public static BuiltTheatre? Build(GameEngine engine, WorldLibrary worlds)
    {
        var request = TheatreRequest.Current(engine);
        var track = request is null ? null : CourseStage.CourseOf(request.Watched.Run, out _);
        if (request is null || track is null)
        {
            Nothing(engine, worlds, request);
            return null;
        }
        var run = request.Watched.Run;
        var course = CourseBuilder.BuildTrack(engine, worlds, track);
        RaceSound.Music(engine, track.Region);
        var line = AutopilotCourses.From(track);

        // The director first: its update puts the car where the run had it before anything else looks.
        var holder = engine.CreateObject(DirectorName);
        var timeline = new RunTimeline(run, line);
        var director = holder.AddComponent(new TheatreDirector
        {
            timeline = timeline,
            label = request.Watched.Label,
            course = line,
            ghosts = request.Ghosts.ToArray(),
            check = TheatreRuns.Check(request, worlds),
        });

        var spec = VehicleCatalog.Spec(run.Vehicle);
        var car = ShowCarModel.Build(engine, run.Vehicle);
        director.car = car;
        director.gates = Gates(course);

        var cameraObject = engine.CreateObject(CameraName);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent(new Camera { FieldOfView = TheatreCamera.ChaseFieldOfView, NearClip = 0.3f, FarClip = RaceCameras.FarClip });
        cameraObject.AddComponent(new ScreenEdgeEffect { Vignette = 0.24f, ChromaticAberration = 0.12f });
        var terrain = engine.Objects.FindFirst<Terrain>();
        var view = cameraObject.AddComponent(new TheatreCamera
        {
            cam = camera,
            hoodAnchor = ShowCarModel.HoodAnchor(car),
            chaseScale = spec.ChaseScale,
            terrain = terrain,
            spots = TracksideCameras.Place(line, course.StartDistance, course.FinishDistance + 20f, engine.Physics, terrain),
        });
        director.view = view;
        director.makeGhost = r => MakeGhost(engine, director, r);

        var title = string.Format(MenuKit.Tr("Track {0}"), track.Number).ToUpperInvariant() + " · " + MenuKit.Tr(track.Name).ToUpperInvariant();
        var hud = TheatreHud.Build(engine, director, title);
        var photo = PhotoPanel.Build(engine, car.Transform, openWithKey: false);
        director.photo = photo;

        var menu = MenuObject.Of(engine);
        int back = request.ReturnTo;
        director.leave = menu is null
            ? engine.RequestQuit
            : () => menu.Leave(() => menu.Loader.LoadScene(back - 1));
        director.SetGhost(request.FirstGhost);
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
        return new BuiltTheatre(director, hud, car, view, photo, course);
    }

    private static TheatreGhost MakeGhost(GameEngine engine, TheatreDirector director, TheatreRun run)
    {
        var parts = GhostModel.Build(engine, VehicleCatalog.Spec(run.Run.Vehicle), wash: run.Pacer ? GhostModel.PacerWash : null);
        var holder = engine.CreateObject("TheatreGhost");
        return holder.AddComponent(new TheatreGhost
        {
            timeline = director.TimelineOf(run),
            model = parts.Root,
            tyres = parts.Tyres,
            mounts = parts.Mounts,
        });
    }

    private static CourseGates Gates(BuiltCourse course)
    {
        int n = course.Checkpoints.Count;
        var triggers = new SceneObject?[n];
        var passed = new SceneObject?[n];
        var blockers = new SceneObject?[n];
        for (int i = 0; i < n; i++)
        {
            triggers[i] = course.Checkpoints[i].Trigger;
            passed[i] = course.Checkpoints[i].Passed;
            blockers[i] = course.Checkpoints[i].Blocker;
        }
        return new CourseGates(triggers, passed, blockers, course.Finish);
    }

    // Nothing to watch: the Desert from its vista, a card with the reason and the way back.
    private static void Nothing(GameEngine engine, WorldLibrary worlds, TheatreRequest? request)
    {
        var builder = worlds.For(Region.Desert);
        builder.Build(engine);
        var (from, at) = builder.Vista;
        var cam = engine.CreateObject("VistaCamera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.SetPositionAndRotation(from, EulerMath.LookRotation(at - from, Vector3.UnitY));
        cam.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.3f, FarClip = RaceCameras.FarClip });
        var canvas = UiTheme.CreateCanvas(engine, TheatreHud.CanvasName, TheatreHud.SortOrder);
        var card = UiTheme.Place(canvas.Transform, "CheckCard", MenuKit.Center, Vector2.Zero, new Vector2(640f, 210f));
        UiTheme.PanelOn(card.Object, MenuKit.ModalPanel);
        MenuKit.Title(card.Transform, "This run cannot be watched", MenuKit.TopLeft, new Vector2(36f, -28f), 568f, UiTheme.HeadingSize);
        string why = request is null ? "There is no run to watch." : "The course it was driven on is not in this game.";
        var text = MenuKit.Text(card.Transform, "Message", why, UiTheme.SmallSize + 2, MenuKit.TopLeft, new Vector2(36f, -90f), new Vector2(568f, 60f), UiTheme.TextMuted, TextAnchor.UpperLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var menu = MenuObject.Of(engine);
        int back = request?.ReturnTo ?? GameScenes.MainMenu;
        MenuKit.Button(card.Transform, "CheckBack", "Back", ButtonKind.Primary, MenuKit.BottomRight, new Vector2(-36f, 24f), new Vector2(180f, 52f), MenuArt.Back)
            .OnClick(() =>
            {
                if (menu is null) engine.RequestQuit();
                else menu.Leave(() => menu.Loader.LoadScene(back - 1));
            });
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
    }
}
