using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Courses;

// Ramps, boosts, wall kicks and fuel cans.
public static partial class CourseBuilder
{
    /// <summary>Speed a wall kick throws the car at, m/s (the car controller's).</summary>
    public const float WallKickSpeed = 120f;

    /// <summary>Height of a fuel can's trigger centre above the ground, metres.</summary>
    public const float CanHeight = 1.3f;

    private static void PlaceFeatures(BuiltCourse course, CourseDescription description, CourseDressing dressing)
    {
        var path = course.Road.Path;
        int jumps = 0;
        foreach (var feature in description.Features)
        {
            switch (feature)
            {
                case Jump j:
                    TableTop(course, "Jump" + ++jumps, path.DistanceAt(j.At), j);
                    break;
                case Boost b:
                    BoostGate(course, path.DistanceAt(b.At));
                    break;
                case WallKick w:
                    Wall(course, path.DistanceAt(w.At), path.DistanceAt(w.LandAt));
                    break;
                case IceStretch ice:
                    dressing.IceSigns(path.DistanceAt(ice.From));
                    break;
                case Kerbs k:
                    dressing.KerbsAlong(path.DistanceAt(k.From), path.DistanceAt(k.To));
                    break;
                case Prop p:
                    RoadsideProp(course, path.DistanceAt(p.At), p.Offset, p.Kind);
                    break;
            }
        }
    }

    /// <summary>A prop beside the road, standing on the ground and turned to face the road; drums and crates are solid.</summary>
    private static void RoadsideProp(BuiltCourse course, float s, float offset, PropKind kind)
    {
        var engine = course.World.Engine;
        var style = course.World.Builder.CourseStyle;
        var path = course.Road.Path;
        var t = path.TangentAt(s);
        var p = path.PointAt(s) + new Vector2(t.Y, -t.X) * offset;
        float heading = path.HeadingAt(s) + (offset < 0f ? 90f : -90f);
        var obj = engine.CreateObject("Prop" + kind, course.Root.Transform);
        obj.Transform.SetPositionAndRotation(course.World.OnGround(p.X, p.Y, -0.05f), EulerMath.FromEuler(0f, heading, 0f));
        var paint = course.World.Builder.CourseMaterials.Paint;
        var world = course.World.Builder;
        switch (kind)
        {
            case PropKind.Flag:
                obj.AddComponent(new MeshRenderer { Mesh = world.Cached("course flag", () => PropArt.Flag(5f, style.Banner, style.Trim)), Material = paint });
                break;
            case PropKind.Board:
            {
                var b = new MeshBuilder();
                CourseArt.ChevronBoard(b, Matrix4x4.CreateRotationY(MathF.PI / 2f), turnsRight: offset < 0f);
                obj.AddComponent(new MeshRenderer { Mesh = b.Build("chevron board"), Material = paint });
                break;
            }
            case PropKind.Drum:
                obj.AddComponent(new MeshRenderer { Mesh = world.Cached("course drum", () => PropArt.Drum(style.Banner)), Material = paint });
                obj.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.45f, 0f), Size = new Vector3(0.6f, 0.9f, 0.6f), Material = course.World.Surfaces.Rock });
                break;
            default:
                // The crate's mesh is centred on its origin.
                obj.Transform.Position += Vector3.UnitY * 0.6f;
                obj.AddComponent(new MeshRenderer { Mesh = world.Cached("course crate", () => PropArt.Crate(new Color(0.62f, 0.45f, 0.26f))), Material = paint });
                obj.AddComponent(new BoxCollider { Size = new Vector3(1.2f), Material = course.World.Surfaces.Rock });
                break;
        }
    }

    /// <summary>A table-top jump across the road: kicker, flat top and landing slope, all solid, standing on the road.</summary>
    private static void TableTop(BuiltCourse course, string name, float s, Jump jump)
    {
        var engine = course.World.Engine;
        var style = course.World.Builder.CourseStyle;
        var paint = course.World.Builder.CourseMaterials.Paint;
        var rock = course.World.Surfaces.Rock;
        float width = 2f * course.Description.HalfWidth - 1f;
        var (foot, heading) = PoseAt(course.Road, s);
        float rise = jump.Rise;
        float kickRun = MathF.Cos(jump.Angle * EulerMath.Deg2Rad) * jump.Length;
        float landAngle = MathF.Asin(Math.Clamp(rise / jump.Landing, 0f, 1f)) * EulerMath.Rad2Deg;
        float landRun = MathF.Cos(landAngle * EulerMath.Deg2Rad) * jump.Landing;

        var root = engine.CreateObject(name, course.Root.Transform);
        root.Transform.SetPositionAndRotation(foot, heading);
        Slab(engine, root, name + "Kicker", Vector3.Zero, 0f, jump.Angle, width, jump.Length, rock);
        // The top: a solid block from the road up to the kicker's lip.
        var table = engine.CreateObject(name + "Table", root.Transform);
        table.Transform.LocalPosition = new Vector3(0f, rise / 2f, kickRun + jump.Table / 2f);
        table.AddComponent(new BoxCollider { Size = new Vector3(width, rise, jump.Table), Material = rock });
        var block = new MeshBuilder();
        block.AddBox(Vector3.Zero, new Vector3(width, rise, jump.Table), style.Deck);
        block.AddBox(new Vector3(-width / 2f + 0.2f, rise / 2f + 0.05f, 0f), new Vector3(0.4f, 0.1f, jump.Table), CourseArt.KerbRed);
        block.AddBox(new Vector3(width / 2f - 0.2f, rise / 2f + 0.05f, 0f), new Vector3(0.4f, 0.1f, jump.Table), CourseArt.KerbRed);
        table.AddComponent(new MeshRenderer { Mesh = block.Build(name + " table"), Material = paint });
        // The landing: a ramp facing back, its foot on the road beyond the top.
        Slab(engine, root, name + "Landing", new Vector3(0f, 0f, kickRun + jump.Table + landRun), 180f, landAngle, width, jump.Landing, rock);

        var look = engine.CreateObject(name + "Deck", root.Transform);
        look.AddComponent(new MeshRenderer { Mesh = CourseArt.Ramp(width, jump.Length, jump.Angle, style.Deck, style.Frame), Material = paint });
        var landing = engine.CreateObject(name + "LandingDeck", root.Transform);
        landing.Transform.LocalPosition = new Vector3(0f, 0f, kickRun + jump.Table + landRun);
        landing.Transform.LocalRotation = EulerMath.FromEuler(0f, 180f, 0f);
        landing.AddComponent(new MeshRenderer { Mesh = CourseArt.Ramp(width, jump.Landing, landAngle, style.Deck, style.Frame), Material = paint });
    }

    /// <summary>A tilted slab whose top face starts on the road at <paramref name="foot"/> (local) and rises along local z turned by <paramref name="turn"/>.</summary>
    private static void Slab(GameEngine engine, SceneObject parent, string name, Vector3 foot, float turn, float angle, float width, float length, PhysicsMaterial material)
    {
        const float thickness = 0.4f;
        var tilt = EulerMath.FromEuler(0f, turn, 0f) * EulerMath.FromEuler(-angle, 0f, 0f);
        float a = angle * EulerMath.Deg2Rad;
        var along = Vector3.Transform(new Vector3(0f, MathF.Sin(a), MathF.Cos(a)), EulerMath.FromEuler(0f, turn, 0f));
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var slab = engine.CreateObject(name, parent.Transform);
        slab.Transform.LocalPosition = foot + along * (length / 2f) - up * (thickness / 2f);
        slab.Transform.LocalRotation = tilt;
        slab.AddComponent(new BoxCollider { Size = new Vector3(width, thickness, length), Material = material });
    }

    /// <summary>A boost pickup across the road: a steel arch whose glowing screen is the pickup, arrows painted on the way in.</summary>
    private static void BoostGate(BuiltCourse course, float s)
    {
        var engine = course.World.Engine;
        var materials = course.World.Builder.CourseMaterials;
        float span = 2f * course.Description.HalfWidth;
        const float height = 3f;
        var trigger = TriggerAcross(course, "BoostPickup", Tags.BoostPickup, s, new Vector3(span, height, 2f), active: true);
        var screen = engine.CreateObject("BoostScreen", trigger.Transform);
        screen.AddComponent(new MeshRenderer { Mesh = CourseArt.Panel(span, height + 0.4f), Material = materials.BoostGlow, CastShadows = false });
        course.Boosts.Add(trigger);

        var (at, rotation) = PoseAt(course.Road, s);
        var arch = engine.CreateObject("BoostGate", course.Root.Transform);
        arch.Transform.SetPositionAndRotation(at, rotation);
        arch.AddComponent(new MeshRenderer { Mesh = CourseArt.GateFrame(span, height + 1.2f), Material = course.World.Builder.PropMaterial });
        var strips = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
            strips.AddBox(new Vector3(side * (span / 2f + 0.14f), (height + 1.2f) / 2f, 0f), new Vector3(0.04f, height + 0.8f, 0.3f), Color.White);
        var stripObj = engine.CreateObject("BoostStrips", arch.Transform);
        stripObj.AddComponent(new MeshRenderer { Mesh = strips.Build("boost strips"), Material = materials.BoostStrip, CastShadows = false });

        // Arrows on the ground leading in, lying on the road.
        var (arrowsAt, arrowsRotation) = PoseAt(course.Road, s - 14f, 0.06f);
        var arrows = engine.CreateObject("BoostArrows", course.Root.Transform);
        arrows.Transform.SetPositionAndRotation(arrowsAt, arrowsRotation * EulerMath.FromEuler(90f, 0f, 0f));
        arrows.AddComponent(new MeshRenderer { Mesh = CourseArt.Panel(span * 0.6f, 16f), Material = materials.BoostArrows, CastShadows = false });
    }

    /// <summary>
    /// A wall-kick trigger across the road, drawn as a striped wall on a footing, and (once per
    /// scene) the point it throws toward, chosen so the throw lands on the route at <paramref name="landAt"/>.
    /// </summary>
    private static void Wall(BuiltCourse course, float s, float landAt)
    {
        var engine = course.World.Engine;
        var materials = course.World.Builder.CourseMaterials;
        float span = 2f * course.Description.HalfWidth + 2f;
        var size = new Vector3(span, 4f, 1.5f);
        var wall = TriggerAcross(course, "Wall", Tags.Wall, s, size, active: true);
        wall.AddComponent(new MeshRenderer { Mesh = Shapes.Box(size), Material = materials.Hazard });
        course.Walls.Add(wall);
        if (course.KickTarget != null) return;

        var from = course.Road.CentreAt(s) + Vector3.UnitY * 0.8f;
        var land = course.Road.CentreAt(landAt) + Vector3.UnitY * 0.8f;
        var target = engine.CreateObject("WallKickTarget", course.Root.Transform);
        target.Tag = Tags.WallKickTarget;
        target.Transform.Position = KickTargetFor(from, land, course.World.Builder.Gravity, course.World.Field);
        course.KickTarget = target;

        // A flag marks where the throw comes down.
        var style = course.World.Builder.CourseStyle;
        var flag = engine.CreateObject("KickLandingFlag", course.Root.Transform);
        var side = course.Road.Path.TangentAt(landAt);
        var p = course.Road.Path.PointAt(landAt) + new Vector2(side.Y, -side.X) * (course.Description.HalfWidth + 3f);
        flag.Transform.Position = course.World.OnGround(p.X, p.Y, -0.2f);
        flag.AddComponent(new MeshRenderer { Mesh = PropArt.Flag(6f, style.Banner, style.Trim), Material = materials.Paint });
    }

    /// <summary>Air drag on a car, per second: the car controller's, speed in miles an hour over 2700, plus a hundredth.</summary>
    private static float AirDrag(float speed) => speed * 2.2369363f / 2700f + 0.01f;

    /// <summary>The flattest a wall kick is aimed, degrees above the way to its landing.</summary>
    public const float MinimumKickPitch = 3f;

    /// <summary>Downforce of a typical car per unit of its mass and of its speed, pulling it down in the air as well.</summary>
    public const float DownforcePerMass = 40f / 1500f;

    /// <summary>
    /// The point to aim a throw at <see cref="WallKickSpeed"/> from <paramref name="from"/> so that
    /// it comes down at <paramref name="land"/>: the throw is aimed at the landing and pitched up
    /// just enough to reach it under <paramref name="gravity"/>, the car's air drag and its
    /// downforce, and more if it would otherwise skim <paramref name="ground"/> on the way.
    /// </summary>
    public static Vector3 KickTargetFor(Vector3 from, Vector3 land, Vector3 gravity, HeightField? ground = null)
    {
        var flat = new Vector2(land.X - from.X, land.Z - from.Z);
        float range = flat.Length();
        var heading = range > 1e-3f ? flat / range : Vector2.UnitY;
        float lo = 0f, hi = 40f;
        for (int k = 0; k < 40; k++)
        {
            float mid = (lo + hi) / 2f;
            if (Throw(from, heading, mid, land.Y, gravity, null).Reach < range) lo = mid;
            else hi = mid;
        }
        // Never flatter than a few degrees: a car skimming the ground bounces off the first rise.
        float pitch = MathF.Max(hi, MinimumKickPitch);
        // Raise the arc (and land further on) until it clears the ground between.
        if (ground != null)
            while (pitch < 40f && Throw(from, heading, pitch, land.Y, gravity, ground).Skims) pitch += 0.5f;
        return from + Direction(heading, pitch) * MathF.Max(50f, range);
    }

    private static Vector3 Direction(Vector2 heading, float pitch)
    {
        float p = pitch * EulerMath.Deg2Rad;
        return new Vector3(heading.X * MathF.Cos(p), MathF.Sin(p), heading.Y * MathF.Cos(p));
    }

    /// <summary>Flies a throw until it comes down to <paramref name="floor"/>: how far it got, and whether it passed within 2 m of the ground on the way.</summary>
    private static (float Reach, bool Skims) Throw(Vector3 from, Vector2 heading, float pitch, float floor, Vector3 gravity, HeightField? ground)
    {
        const float dt = 0.01f;
        var v = Direction(heading, pitch) * WallKickSpeed;
        var p = from;
        bool skims = false;
        for (int i = 0; i < 3000; i++)
        {
            float speed = v.Length();
            v += (gravity - Vector3.UnitY * (DownforcePerMass * speed)) * dt;
            v /= 1f + AirDrag(speed) * dt;
            p += v * dt;
            float travelled = new Vector2(p.X - from.X, p.Z - from.Z).Length();
            if (ground != null && travelled > 25f && v.Y < 5f && p.Y - ground.SampleHeight(p.X, p.Z) < 2f && p.Y > floor + 2f) skims = true;
            if (p.Y < floor && v.Y < 0f) return (travelled, skims);
        }
        return (float.MaxValue, skims);
    }

    private static void PlaceCans(BuiltCourse course, FuelRunDescription run)
    {
        var path = course.Road.Path;
        foreach (var line in run.CanLines)
        {
            float a = path.DistanceAt(line.From), b = path.DistanceAt(line.To);
            if (course.Description.Loop && b < a) b += path.Length;
            for (int k = 0; k < line.Count; k++)
            {
                float s = line.Count == 1 ? a : a + (b - a) * k / (line.Count - 1);
                var p = path.PointAt(s);
                var t = path.TangentAt(s);
                p += new Vector2(t.Y, -t.X) * line.Offset;
                Can(course, p);
            }
        }
        foreach (var p in run.LooseCans) Can(course, p);
    }

    /// <summary>A fuel can pickup on the ground: the trigger carries the can; a tall glow over it is its far version.</summary>
    private static void Can(BuiltCourse course, Vector2 at)
    {
        var engine = course.World.Engine;
        var materials = course.World.Builder.CourseMaterials;
        var ground = course.World.OnGround(at.X, at.Y);
        var can = engine.CreateObject("FuelCan", course.Root.Transform);
        can.Tag = Tags.FuelPickup;
        can.Transform.Position = ground + Vector3.UnitY * CanHeight;
        can.AddComponent(new BoxCollider { Size = new Vector3(2.4f, 2.6f, 2.4f), IsTrigger = true });
        var look = engine.CreateObject("FuelCanLook", can.Transform);
        look.Transform.LocalScale = new Vector3(1.6f);
        look.AddComponent(new MeshRenderer { Mesh = CanMesh(course), Material = materials.Paint });

        var beacon = engine.CreateObject("FuelCanBeacon", course.Root.Transform);
        beacon.Transform.Position = ground + Vector3.UnitY * 8.5f;
        beacon.AddComponent(new MeshRenderer { Mesh = BeaconMesh(course), Material = materials.Beacon, CastShadows = false, ReceiveShadows = false });
        course.FuelCans.Add(new Pickup(can, beacon));
    }

    private static Mesh CanMesh(BuiltCourse course) => course.World.Builder.Cached("fuel can", () => CourseArt.FuelCan(new Color(0.85f, 0.12f, 0.08f)));

    private static Mesh BeaconMesh(BuiltCourse course) => course.World.Builder.Cached("fuel beacon", () =>
    {
        var b = new MeshBuilder();
        // Two crossed strips, brightest at the foot and fading out overhead.
        var foot = Color.White;
        var top = new Color(1f, 1f, 1f, 0f) * 0.2f;
        for (int k = 0; k < 2; k++)
        {
            var across = k == 0 ? Vector3.UnitX * 0.3f : Vector3.UnitZ * 0.3f;
            int a = b.AddVertex(-across - Vector3.UnitY * 6f, Vector3.UnitY, Vector2.Zero, foot);
            int c = b.AddVertex(across - Vector3.UnitY * 6f, Vector3.UnitY, Vector2.Zero, foot);
            int d = b.AddVertex(across + Vector3.UnitY * 6f, Vector3.UnitY, Vector2.Zero, top);
            int e = b.AddVertex(-across + Vector3.UnitY * 6f, Vector3.UnitY, Vector2.Zero, top);
            var facing = k == 0 ? -Vector3.UnitZ : Vector3.UnitX;
            b.AddTriangle(a, c, d, facing);
            b.AddTriangle(a, d, e, facing);
        }
        return b.Build("fuel beacon");
    });
}
