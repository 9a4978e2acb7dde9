/*
 * Measures friction by how far a crate slides down a tilted box under different material pairs.
 * SlideOnRamp builds a new engine for each call, so no run affects another, and the tests compare
 * the distance it returns with limits worked out from the slope.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

public class MaterialTests
{
    /// <summary>A crate set down on a 20° ramp (tan 20° ≈ 0.36); returns how far it slid down in 2 s.</summary>
    private static float SlideOnRamp(PhysicsMaterial? ramp, PhysicsMaterial? crate, float seconds = 2f)
    {
        var engine = new GameEngine();
        var angle = 20f * MathF.PI / 180f;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var slope = engine.CreateObject("Ramp");
        slope.Transform.Rotation = tilt;
        slope.AddComponent(new BoxCollider { Size = new Vector3(30f, 1f, 6f), Material = ramp });
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // Half the ramp's thickness plus half the crate is 0.5 + 0.5 = 1, measured along the
        // ramp's normal. The crate starts just touching the face, so no drop adds to the distance.
        var start = up * 1.0f;
        var box = engine.CreateObject("Crate");
        box.Transform.SetPositionAndRotation(start, tilt);
        box.AddComponent(new BoxCollider { Size = Vector3.One, Material = crate });
        box.AddComponent(new RigidBody { Mass = 10f });
        Run(engine, seconds);
        // A straight-line distance, so it also counts sinking, bouncing or drifting sideways as
        // movement.
        return Vector3.Distance(start, box.Transform.Position);
    }

    [Fact]
    public void Friction_HoldsOnTheSlopeWhenStaticFrictionIsHigh_SlidesWhenLow()
    {
        var grippy = new PhysicsMaterial("Rubber", staticFriction: 0.9f, dynamicFriction: 0.8f);
        var ice = new PhysicsMaterial("Ice", staticFriction: 0.05f, dynamicFriction: 0.03f);
        float held = SlideOnRamp(grippy, grippy);
        float slid = SlideOnRamp(ice, ice);
        Assert.True(held < 0.05f, $"grippy crate moved {held} m");
        // g (sin 20° − 0.04 cos 20°) ≈ 3.0 m/s² for 2 s: about 6 m.
        Assert.InRange(slid, 4.5f, 6.5f);
    }

    [Fact]
    public void Friction_AveragesTheTwoMaterials_AndDefaultsToTheWorldMaterial()
    {
        // A crate holds when the pair's static friction exceeds tan 20° ≈ 0.36; the pairs below
        // lie on both sides of that limit.
        var ice = new PhysicsMaterial("Ice", staticFriction: 0.05f, dynamicFriction: 0.03f);
        var grippy = new PhysicsMaterial("Rubber", staticFriction: 0.9f, dynamicFriction: 0.8f);
        // Mixed: (0.05 + 0.9) / 2 = 0.475 static holds on 20°.
        Assert.True(SlideOnRamp(ice, grippy) < 0.05f);
        // Ice on polished stone: (0.05 + 0.2) / 2 = 0.125 slides.
        Assert.True(SlideOnRamp(ice, new PhysicsMaterial("Stone", 0.2f, 0.2f)) > 2f);
        // A collider without a material uses the world's default (0.6), which holds.
        Assert.True(SlideOnRamp(null, null) < 0.05f);
    }
}
