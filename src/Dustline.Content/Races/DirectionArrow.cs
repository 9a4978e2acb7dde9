using System.Numerics;
using Dustline.Content.Art;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.Race;

namespace Dustline.Content.Races;

/// <summary>
/// The direction arrow of a time trial: a chunky amber arrow with a dark rim floating at the top
/// of the view, a few metres ahead of whichever camera draws, turned by <see cref="ArrowPointer"/>
/// toward the next checkpoint (and the finish after the last). Amber on a dark edge reads over
/// pale sand, white snow and grey regolith alike; it is drawn unfogged and casts no shadow.
/// </summary>
public static class DirectionArrow
{
    public const string MountName = "ArrowMount";
    public const string ArrowName = "DirectionArrow";
    public const string PointerName = "ArrowPointer";

    /// <summary>Length of the arrow, tail to tip, metres.</summary>
    public const float Length = 1.25f;

    private static readonly Lazy<Mesh> MeshCache = new(MakeMesh);
    private static readonly Lazy<Material> MaterialCache = new(() => new Material("direction arrow")
    {
        Specular = 0.35f,
        Emission = UiTheme.Accent * 0.45f,
        Fog = false,
    });

    public static SceneObject Build(GameEngine engine)
    {
        var mount = engine.CreateObject(MountName);
        // The pointer does the aiming, in three dimensions; the arrow shows its bearing on a
        // plane tilted toward the viewer, because a flat arrow seen from just below its own
        // height would be a sliver.
        var pointer = engine.CreateObject(PointerName, mount.Transform).AddComponent<ArrowPointer>();
        var arrow = engine.CreateObject(ArrowName, mount.Transform);
        arrow.AddComponent(new MeshRenderer { Mesh = MeshCache.Value, Material = MaterialCache.Value, CastShadows = false, ReceiveShadows = false });
        mount.AddComponent(new ArrowMount { Pointer = pointer, Arrow = arrow.Transform });
        return mount;
    }

    private static Mesh MakeMesh()
    {
        // The outline in (z, across), pushed up and down by the thickness: a wide head on a short shaft.
        float l = Length;
        var outline = new[]
        {
            new Vector2(0.5f * l, 0f), new Vector2(-0.02f * l, 0.42f * l), new Vector2(-0.02f * l, 0.17f * l), new Vector2(-0.5f * l, 0.17f * l),
            new Vector2(-0.5f * l, -0.17f * l), new Vector2(-0.02f * l, -0.17f * l), new Vector2(-0.02f * l, -0.42f * l),
        };
        var b = new MeshBuilder();
        // The profile solid is pushed along x; turning it a quarter about z lays it flat, pointing along +z.
        var flat = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.AddProfileSolid(outline, 0.07f * l, 0.03f * l, UiTheme.Accent, new Color(0.1f, 0.08f, 0.06f), flat);
        return b.Build("direction arrow");
    }
}

/// <summary>
/// Keeps the direction arrow in the upper part of the picture: every frame, after the cameras
/// have moved, the mount stands a set distance ahead of the camera that draws, raised by a share
/// of the view's half height, turned to the camera's heading and tilted toward it; the arrow on
/// it turns about the tilted up by the pointer's bearing, so straight up the screen is "ahead".
/// </summary>
public sealed class ArrowMount : Behaviour
{
    /// <summary>Distance ahead of the camera, metres.</summary>
    public float Distance = 6f;

    /// <summary>Height above the middle of the view, as a share of the view's half height at that distance.</summary>
    public float Raise = 0.3f;

    /// <summary>How far the arrow's plane leans back toward the viewer, degrees.</summary>
    public float Tilt = 40f;

    public ArrowPointer? Pointer;
    public Transform? Arrow;

    /// <summary>The bearing shown, degrees clockwise from straight ahead.</summary>
    public float Bearing { get; private set; }

    protected override void OnLateUpdate()
    {
        var cam = Engine.Rendering.MainCamera;
        if (cam is null) return;
        var t = cam.Transform;
        float halfHeight = Distance * MathF.Tan(cam.FieldOfView * 0.5f * EulerMath.Deg2Rad);
        float heading = EulerMath.Heading(t.Rotation);
        Transform.SetPositionAndRotation(t.Position + t.Forward * Distance + t.Up * (halfHeight * Raise), EulerMath.FromEuler(-Tilt, heading, 0f));
        if (Pointer is null || Arrow is null || Pointer.Target is null) return;
        // The bearing over the ground, from the view's heading: what "turn this much" means.
        var f = Pointer.Transform.Forward;
        Bearing = EulerMath.DeltaAngle(heading, MathF.Atan2(f.X, f.Z) * EulerMath.Rad2Deg);
        Arrow.LocalRotation = EulerMath.FromEuler(0f, Bearing, 0f);
    }
}
