/*
 * Loads the test drive scenes headless and checks that terrain, cameras, wheels, suspension, dust
 * and lights agree with the simulated car. Tests of the car get a settled one from Ready, move it
 * through DriveHarness and compare a drawn object with the physics object it should match. The
 * splat map tests sample TestGroundArt directly, while the view and light tests send key presses
 * through KeyPresser. No test shares a scene with another. A second class checks how scene specs
 * map to indices, how those scenes register beside the others, and what a quality tier sets.
 */
using System.Numerics;
using Dustline.Content.Scenes;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Game.Cameras;
using Dustline.Game.State;
using Dustline.Game.Vehicle.Effects;
using Dustline.Sandbox;
using Dustline.Sandbox.TestDrive;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Drive;

// The drawn drive test scene, headless: what it is made of, and that its look follows the car.
public class DriveSceneLookTests(ITestOutputHelper output)
{
    /// <summary>Presses one key for one frame whenever asked.</summary>
    private sealed class KeyPresser : IInputSource
    {
        /// <summary>
        /// Key waiting for the next Sample. A second Press before that sample replaces it, so
        /// presses do not queue up.
        /// </summary>
        private Key pending = Key.None;
        /// <summary>
        /// Key put down by the last Sample, remembered so that the next one can let it go.
        /// </summary>
        private Key held = Key.None;

        public void Press(Key key) => pending = key;

        /// <summary>
        /// Releases the old key before setting the new one. In the other order, pressing the same
        /// key on two successive samples would end with it up. One Press therefore gives down on
        /// the next sample and up on the one after, unless the key was pressed again in between.
        /// </summary>
        public void Sample(InputState input, Time time)
        {
            if (held != Key.None) input.SetKey(held, false);
            held = pending;
            pending = Key.None;
            if (held != Key.None) input.SetKey(held, true);
        }
    }

    /// <summary>
    /// Settles the car before handing it over, so that each test starts from rest rather than from
    /// the drop onto its wheels.
    /// </summary>
    private static DriveHarness Ready(DriveSpot spot, TestGravity gravity = TestGravity.Earth)
    {
        var h = DriveHarness.Load(spot, gravity);
        h.Settle();
        return h;
    }

    /// <summary>
    /// Wheel indices are shared by tyres, colliders, hubs and arms: 0 and 1 are the steered front
    /// pair, 2 and 3 the rear pair.
    /// </summary>
    private static SceneObject Tyre(DriveHarness h, int i) => h.Controller.tireMeshes[i]!;

    [Theory]
    [InlineData(TestGravity.Earth)]
    [InlineData(TestGravity.Moon)]
    public void DressedScene_Builds_WithItsPartsInPlaceAndEveryMeshUploadable(TestGravity gravity)
    {
        var h = Ready(TestDriveScene.FlatStrip, gravity);
        var e = h.Engine;

        var terrain = e.Rendering.ActiveTerrain!;
        // Requires the same field instance, not merely equal heights: the ground that is drawn
        // must be the ground the wheels roll on.
        Assert.Same(e.Objects.Find("Ground")!.GetComponent<TerrainCollider>()!.Field, terrain.Data);
        Assert.Equal(4, terrain.Layers.Length);
        Assert.All(terrain.Layers, l => Assert.NotNull(l.Diffuse));
        Assert.NotNull(terrain.SplatMap);
        Assert.NotNull(e.Rendering.Sun);

        var main = e.Rendering.MainCamera!;
        Assert.Equal(TestDriveCameras.MainCameraName, main.Object.Name);
        Assert.NotNull(main.GetComponent<SpeedEffects>());
        Assert.NotNull(main.GetComponent<ScreenEdgeEffect>());
        // The tag sits on the rig's root and the camera somewhere below it, so the camera is tied
        // to the rig through its transform root, and the rig to the car through its follow target.
        var rig = e.Objects.FindWithTag(Tags.MainCamRig)!;
        Assert.Same(rig.Transform, main.Transform.Root);
        Assert.Same(h.Car.Transform, rig.GetComponent<MyAutoCam>()!.Target);

        Assert.NotNull(h.Car.Transform.FindDeep(ObjectNames.LightsProj));
        Assert.Equal(2, e.Rendering.Emitters.Count);
        int meshes = 0;
        foreach (var r in e.Rendering.MeshRenderers)
        {
            // Validate's result is not read, so a bad mesh fails the test only by making this call
            // throw.
            r.Mesh!.Validate();
            meshes++;
        }
        output.WriteLine($"{gravity}: {meshes} mesh renderers, {e.Rendering.MeshRenderers.Sum(r => r.Mesh!.Indices.Length / 3)} triangles in all");
        // Every solid feature is drawn where it stands.
        foreach (var name in new[] { "Slope15", "Slope15Plateau", "Slope25", "Slope25Plateau", "Ramp", "Wall" })
            Assert.NotNull(e.Objects.Find(name)!.GetComponent<MeshRenderer>());
    }

    // Rows and columns of the splat map swapped or flipped would paint the tracks somewhere else.
    [Theory]
    [InlineData(-450f, 0f, TestGroundArt.Track)]   // down the long straight
    [InlineData(-150f, 200f, TestGroundArt.Track)] // the boost lane
    [InlineData(-380f, -300f, TestGroundArt.Track)] // the turning pad
    [InlineData(-420f, -150f, TestGroundArt.Loose)] // open flat between lanes
    [InlineData(-110f, 0f, TestGroundArt.Loose)]
    public void SplatMap_PaintsTheLanesWhereTheyAre(float x, float z, int layer)
    {
        var field = TestGround.CreateField();
        var splat = TestGroundArt.Splat(field);
        // Maps a world position to a pixel by its fraction of the field: a point a quarter of the
        // way along X lands at a quarter of the map's width. World Z runs along the map's rows.
        int px = (int)((x - field.Origin.X) / field.SizeX * splat.Width);
        int py = (int)((z - field.Origin.Z) / field.SizeZ * splat.Height);
        var c = splat.GetPixel(px, py);
        // The four channels are the weights of terrain layers 0 to 3, so the index of the largest
        // one is the layer that shows at this point.
        float[] w = { c.R, c.G, c.B, c.A };
        Assert.Equal(layer, Array.IndexOf(w, w.Max()));
    }

    /// <summary>
    /// Samples every fourth pixel in both directions and splits the samples by world X. The flat
    /// west must show almost no rock anywhere, while in the full rough country only the average
    /// over steep faces has to be high.
    /// </summary>
    [Fact]
    public void SplatMap_PutsRockOnlyOnTheSteepFacesOfTheRoughCountry()
    {
        var field = TestGround.CreateField();
        var splat = TestGroundArt.Splat(field);
        float steep = 0f, flat = 0f;
        int nSteep = 0, nFlat = 0;
        for (int y = 0; y < splat.Height; y += 4)
            for (int x = 0; x < splat.Width; x += 4)
            {
                // Half a pixel is added to get the world position of the pixel's centre, the
                // reverse of the mapping in the lane test.
                float wx = field.Origin.X + (x + 0.5f) / splat.Width * field.SizeX, wz = field.Origin.Z + (y + 0.5f) / splat.Height * field.SizeZ;
                float rock = splat.GetPixel(x, y).G;
                // The west keeps its maximum instead of a mean, so a single rocky pixel there is
                // enough to fail. The strip between RoughStartX and RoughFullX is skipped by the
                // next test, because it belongs to neither zone.
                if (wx < TestGround.RoughStartX) { flat = MathF.Max(flat, rock); continue; }
                if (wx < TestGround.RoughFullX) continue;
                var n = field.SampleNormal(wx, wz);
                // The normal's Y is the cosine of the slope: below 0.93 is steeper than about
                // 21.6°, above 0.995 is flatter than about 5.7°. Level samples are only counted
                // for the output, and slopes in between are ignored.
                if (n.Y < 0.93f) { steep += rock; nSteep++; }
                else if (n.Y > 0.995f) { nFlat++; }
            }
        output.WriteLine($"mean rock weight on {nSteep} steep samples {steep / nSteep:F2}; most rock on the flat west {flat:F3}; {nFlat} level samples in the rough");
        // If no steep sample were found, the mean would be 0/0, which is NaN, and the comparison
        // would be false. The test therefore cannot pass without having looked at any steep
        // ground.
        Assert.True(steep / nSteep > 0.5f);
        Assert.Equal(0f, flat, 0.01f);
    }

    [Fact]
    public void Tyres_CarryTheWheelMeshes_AndSitOnTheGroundAtRest()
    {
        var h = Ready(TestDriveScene.FlatStrip);
        for (int i = 0; i < 4; i++)
        {
            var tyre = Tyre(h, i);
            Assert.NotNull(tyre.GetComponentInChildren<MeshRenderer>());
            var centre = tyre.Transform.Position;
            // Height of the tyre's lowest point over the terrain directly below its centre. Zero
            // is touching, negative is sunk in; 3 cm is allowed either way.
            float clearance = centre.Y - h.TerrainHeight(centre.X, centre.Z) - TestVehicle.WheelRadius;
            output.WriteLine($"tyre {i}: centre {centre.Y:F3} m, rubber {clearance * 100f:F1} cm off the ground");
            Assert.InRange(clearance, -0.03f, 0.03f);
        }
    }

    /// <summary>
    /// Checks three things in turn on one moving car: pose against the wheel collider, axle angle
    /// against the steering, and spin against the distance rolled. Throttle and full steering are
    /// held throughout, so the later parts depend on the state the first drive leaves.
    /// </summary>
    [Fact]
    public void Tyres_FollowTheWheelColliders_SpinningWithTheRoadAndSteeringWithTheFront()
    {
        var h = Ready(TestDriveScene.TurningArea);
        // Holds angles in degrees, despite the name, and only slots 2 and 3 are filled.
        var spinAxis = new float[4];
        h.Drive(1.5f, _ => new DriveInput(0.6f, 1f));

        for (int i = 0; i < 4; i++)
        {
            h.WheelCollider(i).GetWorldPose(out var position, out var rotation);
            var tyre = Tyre(h, i).Transform;
            Assert.True(Vector3.Distance(position, tyre.Position) < 1e-3f, $"tyre {i} is {Vector3.Distance(position, tyre.Position):F3} m off its wheel");
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // A dot product of 0.9999 allows a difference of about 1.6°.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, tyre.Rotation)) > 0.9999f, $"tyre {i} is turned away from its wheel");
        }

        // Steer: the front tyres' axles turn against the body, the rear ones stay square to it.
        var body = h.Car.Transform;
        for (int i = 0; i < 4; i++)
        {
            var axle = Tyre(h, i).Transform.Right;
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, so it is clamped first. The result has no sign, which is why it is compared
            // with the absolute steering angle.
            float turned = MathF.Acos(Math.Clamp(Vector3.Dot(axle, body.Right), -1f, 1f)) * EulerMath.Rad2Deg;
            output.WriteLine($"tyre {i}: axle turned {turned:F1}° from the body (steer {h.WheelCollider(i).SteerAngle:F1}°)");
            if (i < 2) Assert.Equal(MathF.Abs(h.WheelCollider(i).SteerAngle), turned, 0.5f);
            else Assert.True(turned < 0.5f);
        }

        // Spin: over one frame a tyre turns by the distance rolled over its radius.
        var before = new Quaternion[4];
        // Local rotation leaves out the turning of the car's body, which would otherwise be
        // counted as spin.
        for (int i = 0; i < 4; i++) before[i] = Tyre(h, i).Transform.LocalRotation;
        var start = h.Position;
        h.Drive(0.1f, _ => new DriveInput(0.6f, 1f));
        float rolled = Vector3.Distance(start, h.Position);
        // Rear tyres only: the rotation of the front pair also contains steering.
        for (int i = 2; i < 4; i++)
        {
            var delta = Quaternion.Inverse(before[i]) * Tyre(h, i).Transform.LocalRotation;
            // W is the cosine of half the angle, so this gives 0° to 180° without a direction. A
            // tyre that turned 200° would read as 160°, which is why the drive measured here is as
            // short as 0.1 s.
            spinAxis[i] = 2f * MathF.Acos(Math.Clamp(MathF.Abs(delta.W), 0f, 1f)) * EulerMath.Rad2Deg;
            float expected = rolled / TestVehicle.WheelRadius * EulerMath.Rad2Deg;
            output.WriteLine($"rear tyre {i}: turned {spinAxis[i]:F1}° while the car rolled {rolled:F2} m (expected about {expected:F1}°)");
            // The band is wide because the distance is a straight line taken at the car's
            // position, while in a turn the inner and outer rear wheels roll different lengths.
            Assert.InRange(spinAxis[i], expected * 0.7f, expected * 1.4f);
        }
    }

    // Each hub must follow its own tyre (a swapped wire shows as a changing gap once the wheels
    // travel differently), each arm must point at its hub and the axle at the far rear hub.
    [Fact]
    public void Suspension_HubsArmsAndAxle_FollowTheirWheelsOverRoughGround()
    {
        var h = Ready(TestDriveScene.RoughStart);
        var hubs = new Transform[4];
        var arms = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            hubs[i] = h.Car.Transform.FindDeep("Hub" + i)!;
            arms[i] = h.Car.Transform.FindDeep("SusArm" + i)!;
        }
        var axle = h.Car.Transform.FindDeep("RearAxle")!;
        var gap = new float[4];
        // Hub and tyre centres need not coincide, so their distance at rest is the reference and
        // only changes from it count as error.
        for (int i = 0; i < 4; i++) gap[i] = Vector3.Distance(hubs[i].Position, Tyre(h, i).Transform.Position);

        // Each worst value starts at its ideal, 0 for a gap and 1 for the dot product of two
        // aligned directions, and the callback moves it only toward worse. The assertions thus
        // cover the whole drive and not just its last moment.
        float worstGap = 0f, worstArm = 1f, worstAxle = 1f, travelSpread = 0f;
        h.Drive(8f, _ => new DriveInput(0.7f, 0.3f), d =>
        {
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var tyre = Tyre(d, i).Transform;
                worstGap = MathF.Max(worstGap, MathF.Abs(Vector3.Distance(hubs[i].Position, tyre.Position) - gap[i]));
                worstArm = MathF.Min(worstArm, Vector3.Dot(arms[i].Forward, Vector3.Normalize(hubs[i].Position - arms[i].Position)));
                // Height relative to the tyre's parent, so hills and the pitch of the car do not
                // count as wheel travel.
                float y = tyre.LocalPosition.Y;
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }
            travelSpread = MathF.Max(travelSpread, hi - lo);
            worstAxle = MathF.Min(worstAxle, Vector3.Dot(axle.Forward, Vector3.Normalize(hubs[3].Position - axle.Position)));
        });

        output.WriteLine($"largest spread of wheel travel {travelSpread:F3} m; worst hub gap change {worstGap * 1000f:F1} mm; worst arm aim {worstArm:F5}; worst axle aim {worstAxle:F5}");
        // Guards the checks below: if all wheels moved alike, a hub wired to the wrong wheel would
        // keep a constant gap and go unnoticed.
        Assert.True(travelSpread > 0.08f, "the drive never worked the wheels differently");
        // Components move in the frame's updates, the tyres in theirs: allow one frame of lag.
        Assert.True(worstGap < 0.05f);
        // 0.995 is the cosine of about 5.7°, the largest aiming error accepted for the arms and,
        // next, for the axle.
        Assert.True(worstArm > 0.995f);
        Assert.True(worstAxle > 0.995f);
    }

    [Fact]
    public void ChaseRig_StaysBehindTheCarAndKeepsItInView_AtRestAndAtSpeed()
    {
        var h = Ready(TestDriveScene.FlatStrip);
        var cam = h.Engine.Rendering.MainCamera!;

        // Measures the view at the moment of the call, so it is run once at rest and again after
        // the drive. Only the distance limit differs, because the camera may drop further back at
        // speed.
        void Check(string when, float maxDistance)
        {
            var car = h.Position;
            var eye = cam.Transform.Position;
            var flat = new Vector3(car.X - eye.X, 0f, car.Z - eye.Z);
            // Both directions are flattened and normalized first, so neither the camera's height
            // nor the car's pitch affects the result. Above 0.95 means within about 18° of
            // straight behind.
            float behind = Vector3.Dot(Vector3.Normalize(flat), Vector3.Normalize(new Vector3(h.Forward.X, 0f, h.Forward.Z)));
            // X and Y are in pixels and are compared with fractions of the screen size. Z must be
            // positive, as a point behind the camera can also project to plausible pixels.
            var onScreen = cam.WorldToScreenPoint(car);
            var s = h.Engine.Screen;
            output.WriteLine($"{when}: speed {h.Speed:F1} m/s, camera {flat.Length():F1} m back, {eye.Y - car.Y:F1} m up, field of view {cam.FieldOfView:F1}°, car on screen at ({onScreen.X:F0}, {onScreen.Y:F0})");
            Assert.True(behind > 0.95f, $"{when}: camera is not behind the car ({behind:F2})");
            Assert.InRange(flat.Length(), 4f, maxDistance);
            Assert.InRange(eye.Y - car.Y, 1f, 5f);
            Assert.True(onScreen.Z > 0f && onScreen.X > s.Width * 0.3f && onScreen.X < s.Width * 0.7f && onScreen.Y > s.Height * 0.15f && onScreen.Y < s.Height * 0.6f,
                $"{when}: the car is not in the lower middle of the view");
        }

        Check("at rest", 10f);
        Assert.Equal(TestDriveCameras.ChaseFieldOfView, cam.FieldOfView, 0.5f);
        h.Drive(10f, _ => new DriveInput(1f));
        Check("at speed", 20f);
        // The view widens by one degree for every 5 m/s, so 30 m/s adds 6°. The check at rest
        // expects the base angle alone.
        Assert.Equal(TestDriveCameras.ChaseFieldOfView + h.Speed / 5f, cam.FieldOfView, 0.5f);
    }

    [Fact]
    public void ViewKey_SwitchesToTheHoodCameraOnTheAnchor_AndBack()
    {
        var h = Ready(TestDriveScene.FlatStrip);
        var keys = new KeyPresser();
        h.Engine.InputSource = keys;
        var rig = h.Engine.Objects.FindWithTag(Tags.MainCamRig)!;
        // The hood camera starts inactive, so it needs the lookup that includes inactive objects.
        // The anchor's tag is expected to find nothing until the hood view is on.
        var hood = h.Engine.Objects.FindIncludingInactive(TestDriveCameras.HoodCameraName)!;
        Assert.False(hood.ActiveSelf);
        Assert.Null(h.Engine.Objects.FindWithTag(Tags.HoodCam));

        keys.Press(TestDriveKeys.ViewKey);
        // Throttle is applied along with the key, so that the hood camera is compared with its
        // anchor on a moving car and its field of view has a speed term to show.
        h.SetInput(1f);
        h.RunSteps(30);

        var anchor = h.Engine.Objects.FindWithTag(Tags.HoodCam)!;
        Assert.False(rig.ActiveSelf);
        Assert.True(hood.ActiveSelf);
        Assert.True(Vector3.Distance(anchor.Transform.Position, hood.Transform.Position) < 1e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(anchor.Transform.Rotation, hood.Transform.Rotation)) > 0.9999f);
        // Exactly one camera may remain registered after the switch; a chase camera left running
        // would be a second one.
        Assert.Single(h.Engine.Rendering.Cameras);
        Assert.Same(hood, h.Engine.Rendering.MainCamera!.Object);
        Assert.Equal(TestDriveCameras.HoodFieldOfView + h.Speed / 5f, h.Engine.Rendering.MainCamera.FieldOfView, 0.5f);

        keys.Press(TestDriveKeys.ViewKey);
        h.RunSteps(2);
        Assert.True(rig.ActiveSelf);
        Assert.False(hood.ActiveSelf);
        Assert.Null(h.Engine.Objects.FindWithTag(Tags.HoodCam));
        Assert.Same(rig.Transform, h.Engine.Rendering.MainCamera!.Transform.Root);
    }

    [Fact]
    public void Dust_RisesBehindTheRearWheelsAtSpeed_ButNotAtRestOrOnIce()
    {
        var h = Ready(TestDriveScene.FlatStrip);
        // Sums over all emitters of the scene and is evaluated anew at each call, so the same
        // function serves before and after the drive.
        int Dust() => h.Engine.Rendering.Emitters.Sum(e => e.ParticleCount);
        Assert.Equal(0, Dust());

        h.Drive(6f, _ => new DriveInput(1f));
        output.WriteLine($"at {h.Speed:F1} m/s: {Dust()} dust particles");
        Assert.True(Dust() > 100);
        foreach (var e in h.Engine.Rendering.Emitters)
            foreach (var p in e.Particles.ToArray())
                Assert.True(Vector3.Dot(p.Position - h.Position, h.Forward) < 0f, "dust ahead of the car");

        var ice = Ready(TestDriveScene.IcePatch);
        // The car is launched instead of driven, so it has speed on the ice without needing grip,
        // and a count of zero cannot be put down to standing still.
        ice.Launch(15f);
        ice.Run(1f);
        int onIce = ice.Engine.Rendering.Emitters.Sum(e => e.ParticleCount);
        output.WriteLine($"on ice at {ice.Speed:F1} m/s: {onIce} dust particles");
        Assert.Equal(0, onIce);
    }

    [Fact]
    public void Headlights_ComeOnAtTheSecondPressOfTheLightsKey()
    {
        var h = Ready(TestDriveScene.FlatStrip);
        var keys = new KeyPresser();
        h.Engine.InputSource = keys;
        var lights = h.Car.Transform.FindDeep(ObjectNames.LightsProj)!.Object;
        // Records the state after each of three presses. Expecting off, on, off shows that the key
        // steps through a cycle of three: a plain toggle would give on, off, on.
        var seen = new List<bool>();
        for (int press = 0; press < 3; press++)
        {
            keys.Press(TestDriveKeys.LightsKey);
            h.RunSteps(2);
            seen.Add(lights.ActiveSelf);
        }
        Assert.Equal(new[] { false, true, false }, seen);
    }
}

/// <summary>
/// Covers the lookup from a text spec to a scene index, the registration of those scenes, and the
/// settings a started scene ends up with.
/// </summary>
public class TestDriveSandboxTests
{
    /// <summary>
    /// Each spot has four slots: no tier, then tiers 0 to 2. Eight spots make 32 per name, and two
    /// names 64 per vehicle. "testdrive-moon:ramp#6@2" is 5 * 64 for the sixth vehicle, 32 for the
    /// moon, 12 for the fourth spot and 3 for tier 2. A part that is unknown, empty, out of range
    /// or in the wrong order gives -1.
    /// </summary>
    [Theory]
    [InlineData("testdrive", TestDriveSandbox.FirstIndex)]
    [InlineData("testdrive@0", TestDriveSandbox.FirstIndex + 1)]
    [InlineData("testdrive:straight", TestDriveSandbox.FirstIndex + 4)]
    [InlineData("testdrive-moon", TestDriveSandbox.FirstIndex + 32)]
    [InlineData("testdrive-moon:rough@2", TestDriveSandbox.FirstIndex + 63)]
    [InlineData("testdrive@3", -1)]
    [InlineData("testdrive@-1", -1)]
    [InlineData("testdrive:", -1)]
    [InlineData("testdrive:nowhere", -1)]
    [InlineData("testdrive-mars", -1)]
    [InlineData("drive", -1)]
    [InlineData("testdrive#1", TestDriveSandbox.FirstVehicleIndex)]
    [InlineData("testdrive#3@1", TestDriveSandbox.FirstVehicleIndex + 2 * 64 + 2)]
    [InlineData("testdrive-moon:ramp#6@2", TestDriveSandbox.FirstVehicleIndex + 5 * 64 + 32 + 12 + 3)]
    [InlineData("testdrive#0", -1)]
    [InlineData("testdrive#7", -1)]
    [InlineData("testdrive#", -1)]
    [InlineData("testdrive#+2", -1)]
    [InlineData("testdrive#2:ramp", -1)]
    [InlineData("lineup", TestDriveSandbox.LineupIndex)]
    [InlineData("lineup@2", TestDriveSandbox.LineupIndex + 3)]
    [InlineData("lineup:ramp", -1)]
    [InlineData("lineup#2@1", TestDriveSandbox.FirstCloseUpIndex + 4 + 2)]
    public void IndexOf_ReadsNameSpotAndTier(string spec, int expected) => Assert.Equal(expected, TestDriveSandbox.IndexOf(spec));

    [Fact]
    public void Register_LeavesTheGameAndTheRenderSandboxesTheirIndices()
    {
        // The count is taken between registrations, so the last difference contains only what
        // TestDriveSandbox added. By the strides above that is 7 * (2 * 8 + 1) * 4 = 476 scenes.
        var table = SceneCatalog.Create();
        int game = table.Count;
        RenderSandbox.Register(table);
        int withRender = table.Count;
        TestDriveSandbox.Register(table);

        // The test buggy and the six vehicles on every name, spot and tier; the lineup and its six close-ups at every tier.
        Assert.Equal(withRender + 7 * (TestDriveSandbox.Names.Length * TestDriveSandbox.Spots.Length + 1) * (TestDriveSandbox.Tiers + 1), table.Count);
        Assert.Equal(GameScenes.LastPlayerIndex + 1, game);
        for (int i = 0; i < game; i++) Assert.DoesNotContain("Sandbox", table.NameOf(i));
        // Looks names up through IndexOf, which ties the two together: if parser and registration
        // ordered spots, tiers or vehicles differently, another scene's name would come back.
        Assert.Equal("Sandbox-testdrive-moon:ice@1", table.NameOf(TestDriveSandbox.IndexOf("testdrive-moon:ice@1")));
        Assert.Equal("Sandbox-testdrive:ramp#5@0", table.NameOf(TestDriveSandbox.IndexOf("testdrive:ramp#5@0")));
        Assert.Equal("Sandbox-lineup@1", table.NameOf(TestDriveSandbox.IndexOf("lineup@1")));
    }

    /// <summary>
    /// The first two rows scale both sides by 0.5 and 0.85. The third has a 4:3 window, and 832 by
    /// 624 is still 4:3, so the tier must keep the window's shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 640, 360)]
    [InlineData(1280, 720, 2, 1088, 612)]
    [InlineData(960, 720, 1, 832, 624)]
    public void Tier_SetsTheQualityLevelResolutionAndTerrainDetail(int width, int height, int tier, int renderWidth, int renderHeight)
    {
        // Registers into an empty table, without the game's scenes, and the index from IndexOf
        // must still start the right scene.
        var table = new SceneTable();
        TestDriveSandbox.Register(table);
        var engine = new GameEngine(scenes: table);
        // The size is reported before the start because the requested resolution is worked out
        // from it.
        engine.Screen.ReportSize(width, height);
        Assert.True(engine.Start(TestDriveSandbox.IndexOf($"testdrive-moon:ramp@{tier}")));
        engine.RunFrames(2);

        var s = engine.RenderSettings;
        Assert.Equal(tier, s.QualityLevel);
        Assert.Equal((renderWidth, renderHeight), (s.RequestedWidth, s.RequestedHeight));
        Assert.Equal(60, s.TargetFrameRate);
        Assert.Equal(6f, engine.TerrainDetail.PixelError);
        Assert.Equal(new[] { 240f, 300f, 330f }[tier], engine.TerrainDetail.BaseMapDistance);
        // The moon scene at the ramp spot, with its car.
        Assert.IsType<Dustline.Game.Vehicle.MoonGrav>(engine.Objects.Find("World")!.GetComponent<Dustline.Game.Vehicle.MoonGrav>());
        // The car must stand short of the ramp's foot along Z, which tells the ramp spot from a
        // fallback to another one.
        Assert.True(engine.Objects.FindWithTag(Tags.Player)!.Transform.Position.Z < TestDriveScene.RampFoot.Z);
    }
}
