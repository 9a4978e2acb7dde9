/*
 * Measures the six vehicles' models in a running scene without a window: triangle counts, resting
 * bounds, headlight placement and the linkage between wheels and running gear. A test loads a
 * vehicle by its catalogue number through DriveHarness, either parked on the flat strip or driven
 * over rough ground, and then reads transforms and mesh bounds from the live object tree. Parts
 * are found by object name, so renaming a part such as "Hub0" or "Paint" in a model breaks these
 * checks. The rough-ground test keeps only the worst value seen over the whole drive and asserts
 * once at the end.
 */
using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;
using Dustline.Sandbox.TestDrive;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Vehicles;

// The six vehicles' looks, headless: what they cost to draw, where their parts sit, and that the
// moving parts keep following the wheels.
public class VehicleLookTests(ITestOutputHelper output)
{
    /// <summary>Triangles a vehicle may draw (body, wheels, running gear, driver), so one car plus a world keeps its frame rate.</summary>
    public const int TriangleBudget = 14000;

    public static TheoryData<int> Numbers => new() { 1, 2, 3, 4, 5, 6 };

    private static List<MeshRenderer> Renderers(SceneObject car)
    {
        // Inactive objects are included because a vehicle starts with its headlights switched off,
        // and their meshes must still count towards the budget and be validated.
        var list = new List<MeshRenderer>();
        car.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// The wait lets the suspension come to rest, so that heights and bounds read afterwards belong
    /// to a standing car and not to one still dropping onto its springs.
    /// </summary>
    private static DriveHarness Parked(int number)
    {
        var h = DriveHarness.Load(TestDriveScene.FlatStrip, number);
        h.Settle(2f);
        return h;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Model_StaysWithinItsTriangleBudget_WithEveryMeshUploadable(int number)
    {
        var h = Parked(number);
        var renderers = Renderers(h.Car);
        // Validation comes before the sums, so a broken mesh fails by itself and not as an odd
        // triangle count.
        foreach (var r in renderers) r.Mesh!.Validate();
        // The sum runs over renderers, not distinct meshes: a mesh drawn by four renderers counts
        // four times, as it does when drawn.
        int triangles = renderers.Sum(r => r.Mesh!.TriangleCount);
        int shadowed = renderers.Where(r => r.CastShadows).Sum(r => r.Mesh!.TriangleCount);
        output.WriteLine($"{VehicleCatalog.Spec(number).Title}: {triangles} triangles in {renderers.Count} renderers, {shadowed} of them casting shadows");
        // The lower bound catches a model that has lost most of its parts, which an upper limit
        // alone would let through.
        Assert.InRange(triangles, 3000, TriangleBudget);
    }

    // At rest on flat ground nothing but the tyres (and the rail's wheelie-bar wheels) may touch it,
    // and the driver sits inside the vehicle, under its roof or cage.
    [Theory]
    [MemberData(nameof(Numbers))]
    public void AtRest_NothingButTheTyresReachesTheGround_AndTheDriverSitsInside(int number)
    {
        var h = Parked(number);
        float ground = h.TerrainHeight(h.Position.X, h.Position.Z);
        var tyres = h.Controller.tireMeshes.Select(t => t!.Transform).ToHashSet();
        // Stays null until the first visible renderer, so the union starts from a real box and is
        // not stretched to take in the world origin.
        Bounds? all = null;
        float shellTop = float.MinValue;
        float lowest = float.MaxValue;
        string lowestName = "";
        foreach (var r in Renderers(h.Car))
        {
            // Hidden parts are skipped here, unlike in the triangle count, since only what is
            // showing can touch the ground or cover the driver.
            if (!r.Object.ActiveInHierarchy) continue;
            var box = r.WorldBounds;
            all = all is { } a ? Bounds.FromMinMax(Vector3.Min(a.Min, box.Min), Vector3.Max(a.Max, box.Max)) : box;
            // The roof or the cage: painted panels and tubes, lamps not counted.
            if (r.Object.Name is "Paint" or "Metal") shellTop = MathF.Max(shellTop, box.Max.Y);
            // Skips renderers whose direct parent is a tyre object. It comes after the union
            // above, so tyres still widen the whole vehicle's box but never count as its lowest
            // part.
            if (tyres.Contains(r.Transform.Parent!)) continue;
            if (box.Min.Y < lowest) { lowest = box.Min.Y; lowestName = r.Object.Name; }
        }
        var driver = h.Car.Transform.FindDeep(ObjectNames.Driver)!.Object.GetComponent<MeshRenderer>()!.WorldBounds;
        output.WriteLine($"{VehicleCatalog.Spec(number).Title}: lowest part '{lowestName}' {(lowest - ground) * 100f:F0} cm above the ground; " +
                         $"driver {driver.Min.Y - ground:F2}…{driver.Max.Y - ground:F2} m, vehicle top {all!.Value.Max.Y - ground:F2} m");
        Assert.True(lowest - ground > 0.02f, $"'{lowestName}' reaches {lowest - ground:F3} m, into the ground");
        // The helmet must stay 3 cm below the highest "Paint" or "Metal" box. A model with neither
        // name leaves shellTop at float.MinValue and fails here.
        Assert.True(driver.Max.Y < shellTop - 0.03f, $"the helmet ({driver.Max.Y - ground:F2} m) sticks out over the roof or cage ({shellTop - ground:F2} m)");
        Assert.True(driver.Min.X > all.Value.Min.X && driver.Max.X < all.Value.Max.X && driver.Min.Z > all.Value.Min.Z && driver.Max.Z < all.Value.Max.Z);
        // The driver's own mesh took part in the search for the lowest part, so a strict
        // comparison means something else must hang below it.
        Assert.True(driver.Min.Y > lowest, "the driver sits below the floor");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Headlights_SitAtTheFrontAndAimAhead(int number)
    {
        var h = Parked(number);
        var lights = h.Car.Transform.FindDeep(ObjectNames.LightsProj)!;
        var lamps = new List<Light>();
        // The lamps start switched off, so the search has to ask for inactive objects.
        lights.Object.GetComponentsInChildren(lamps, includeInactive: true);
        Assert.Equal(2, lamps.Count);
        foreach (var lamp in lamps)
        {
            // Worked out in the car's own frame, so the direction the car is parked in has no
            // influence on what counts as the front.
            var local = h.Car.Transform.InverseTransformPoint(lamp.Transform.Position);
            Assert.True(local.Z > 0f, $"a headlight sits behind the middle of the car ({local})");
            // A dot product of 0.95 allows about 18 degrees between the beam and the car's
            // heading, which leaves room for a lamp dipped towards the road.
            Assert.True(Vector3.Dot(lamp.Transform.Forward, h.Forward) > 0.95f);
        }
        Assert.NotNull(lights.Find("LitLenses")!.Object.GetComponent<MeshRenderer>()!.Mesh);
        // Relies on the search returning the left lamp first; swapping the two in the model fails
        // this even if both are well placed.
        Assert.True(lamps[0].Transform.LocalPosition.X < 0f && lamps[1].Transform.LocalPosition.X > 0f, "one lamp each side");
    }

    // Each hub must follow its own tyre, each arm and shock aim at its hub, the two halves of every
    // shock stay slid into each other, and the axles aim at the far hub, while the wheels travel
    // differently over rough ground.
    [Theory]
    [MemberData(nameof(Numbers))]
    public void RunningGear_FollowsTheWheelsOverRoughGround(int number)
    {
        var h = DriveHarness.Load(TestDriveScene.RoughStart, number);
        h.Settle();
        var car = h.Car.Transform;
        var hubs = Enumerable.Range(0, 4).Select(i => car.FindDeep("Hub" + i)!).ToArray();
        var arms = Enumerable.Range(0, 4).Select(i => car.FindDeep("SusArm" + i)!).ToArray();
        // Shocks and shafts may be missing on a vehicle, in which case their entries stay null and
        // the shock checks pass over that wheel. Hubs and arms are required at all four.
        var shocks = Enumerable.Range(0, 4).Select(i => car.FindDeep("Shock" + i)).ToArray();
        var shafts = Enumerable.Range(0, 4).Select(i => car.FindDeep("ShockShaft" + i)).ToArray();
        var axles = new List<AxleSus>();
        h.Car.GetComponentsInChildren(axles);
        var tyres = Enumerable.Range(0, 4).Select(i => h.Controller.tireMeshes[i]!.Transform).ToArray();
        // A hub need not sit exactly at its tyre's centre, so the starting distance is kept per
        // wheel and only the change from it is judged.
        var gap = Enumerable.Range(0, 4).Select(i => Vector3.Distance(hubs[i].Position, tyres[i].Position)).ToArray();
        // Lengths of the two halves of each shock, from their meshes.
        float Length(Transform? t) => t?.Object.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Max.Z ?? 0f;
        // The furthest Z of the mesh bounds is the length only if the half is modelled from its
        // origin along its forward axis. A missing half gives 0.
        var bodies = shocks.Select(Length).ToArray();
        var rods = shafts.Select(Length).ToArray();

        // Each figure starts at the value that any reading can only worsen: 1 for the aims, where
        // 1 is a perfect dot product, and the far extremes for overlap and poke. With no shocks
        // those extremes remain and the shock assertions pass.
        float worstGap = 0f, worstArm = 1f, worstShock = 1f, worstAxle = 1f, spread = 0f, worstOverlap = float.MaxValue, worstPoke = float.MinValue;
        // Steering while on the throttle loads the two sides differently on top of the bumps, and
        // the callback samples the rig after every step.
        h.Drive(8f, _ => new DriveInput(0.7f, 0.3f), d =>
        {
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                worstGap = MathF.Max(worstGap, MathF.Abs(Vector3.Distance(hubs[i].Position, tyres[i].Position) - gap[i]));
                worstArm = MathF.Min(worstArm, Vector3.Dot(arms[i].Forward, Vector3.Normalize(hubs[i].Position - arms[i].Position)));
                if (shocks[i] is { } s && shafts[i] is { } shaft)
                {
                    // Runs from the body's mount to the shaft's mount; the body must point along
                    // it and the shaft back against it. With a body of 0.30, a rod of 0.28 and a
                    // span of 0.40, the overlap is 0.30 + 0.28 - 0.40 = 0.18 and the poke is 0.30
                    // - 0.40 = -0.10, so both are fine.
                    var span = shaft.Position - s.Position;
                    worstShock = MathF.Min(worstShock, MathF.Min(Vector3.Dot(s.Forward, Vector3.Normalize(span)), Vector3.Dot(shaft.Forward, -Vector3.Normalize(span))));
                    // Still slid into each other, and neither half out past the other's end.
                    worstOverlap = MathF.Min(worstOverlap, bodies[i] + rods[i] - span.Length());
                    worstPoke = MathF.Max(worstPoke, MathF.Max(bodies[i], rods[i]) - span.Length());
                }
                float y = tyres[i].LocalPosition.Y;
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }
            // Compares the highest and lowest wheel within the same step, so a car bouncing evenly
            // on all four adds nothing.
            spread = MathF.Max(spread, hi - lo);
            foreach (var axle in axles)
                worstAxle = MathF.Min(worstAxle, Vector3.Dot(axle.Transform.Forward, Vector3.Normalize(axle.OtherWheel!.Position - axle.Transform.Position)));
        });

        output.WriteLine($"{VehicleCatalog.Spec(number).Title}: wheel travel spread {spread:F2} m; hub gap change {worstGap * 1000f:F1} mm; " +
                         $"arm aim {worstArm:F4}; shock aim {worstShock:F4}, least overlap {worstOverlap * 100f:F0} cm, most poke {worstPoke * 100f:F0} cm; axle aim {worstAxle:F4}");
        // Guards the checks below: if the wheels had hardly moved against each other, linkages
        // that follow nothing could pass too.
        Assert.True(spread > 0.08f, "the drive never worked the wheels differently");
        Assert.True(worstGap < 0.05f);
        // 0.99 is the cosine of about 8 degrees, the largest aiming error allowed for arms, shocks
        // and axles.
        Assert.True(worstArm > 0.99f);
        Assert.True(worstShock > 0.99f);
        Assert.True(worstOverlap > 0f, $"a shock came apart by {-worstOverlap * 100f:F0} cm");
        Assert.True(worstPoke < 0.03f, $"a shock half poked {worstPoke * 100f:F0} cm past the other's end");
        Assert.True(worstAxle > 0.99f);
        // Without an axle worstAxle would still be 1 and the check above would prove nothing.
        Assert.NotEmpty(axles);
    }
}
