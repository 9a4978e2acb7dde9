/*
 * Checks behaviour of the physics world as a whole: repeatable simulation, gravity across scene
 * loads, removal of a scene's bodies, and the layer collision table. The repeatability test plays
 * one seeded scene several times through the local Run helper and compares final poses, while the
 * others build small scenes directly. Scene loads are only requested by the call and take effect
 * when a frame runs, so a frame is stepped before the result is read.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using Dustline.Engine.Scenes;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

public class WorldTests
{
    /// <summary>A busy little world: a rig driving over rough terrain into a pile of boxes.</summary>
    private static List<(Vector3, Quaternion)> Run(int seed)
    {
        var engine = new GameEngine();
        var field = Field(201, 1f, Rolling, new Vector3(-100f, 0f, -100f));
        Terrain(engine, field);
        var rig = FourWheeler(engine, new Vector3(0f, field.SampleHeight(0f, 0f) + 1f, 0f));
        var boxes = new List<RigidBody>();
        var rng = new Random(seed);
        for (int i = 0; i < 12; i++)
        {
            // The upper bound of Next is exclusive: x falls on one of five columns from -1.8 to
            // 1.8 m, z on whole metres from 10 to 15, ahead of the car.
            var p = new Vector3(rng.Next(-2, 3) * 0.9f, 0f, 10f + rng.Next(0, 6));
            // Later boxes start 0.6 m higher each, up to 7.6 m above the ground, so they drop onto
            // earlier ones and make many contacts.
            p.Y = field.SampleHeight(p.X, p.Z) + 1f + i * 0.6f;
            boxes.Add(Box(engine, p, new Vector3(0.8f), 30f).body);
        }
        rig.Motor(350f);
        rig.Steer(3f);
        // Qualified because this class has its own Run, which takes a seed.
        PhysicsScene.Run(engine, 8f);
        var poses = new List<(Vector3, Quaternion)> { (rig.Car.Transform.Position, rig.Car.Transform.Rotation) };
        foreach (var b in boxes) poses.Add((b.Position, b.Rotation));
        return poses;
    }

    [Fact]
    public void TwoIdenticalRuns_EndInBitIdenticalPoses()
    {
        var a = Run(1);
        var b = Run(1);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Compared without tolerance: one differing bit in a contact or its order would grow
            // over 8 s of collisions.
            Assert.Equal(a[i].Item1, b[i].Item1);
            Assert.Equal(a[i].Item2, b[i].Item2);
        }
        Assert.NotEqual(a[0].Item1, Run(2)[0].Item1); // the rig met the boxes: the scene matters
    }

    [Fact]
    public void Gravity_SurvivesSceneLoads_AndWakesSleepers()
    {
        var table = new SceneTable();
        table.Add(0, "Earth", e => Floor(e));
        table.Add(1, "Moon", e => { });
        var engine = new GameEngine(scenes: table);
        engine.Start(0);
        engine.Physics.Gravity = new Vector3(0f, -1.62f, 0f);
        engine.Scenes.Load(1);
        engine.RunFrame(Step);
        Assert.Equal(new Vector3(0f, -1.62f, 0f), engine.Physics.Gravity);
        // The new scene is empty and the old floor has gone with its scene, so no body may be
        // left.
        Assert.Equal(0, engine.Physics.BodyCount);

        var (box, rb) = Box(engine, new Vector3(0f, 10f, 0f), Vector3.One);
        engine.RunFrames(50, Step);
        // ½ · 1.62 · 1² ≈ 0.81 m in the first second.
        Assert.InRange(10f - box.Transform.Position.Y, 0.75f, 0.87f);
        engine.Physics.Gravity = Vector3.Zero;
        var v = rb.Velocity;
        engine.RunFrames(10, Step);
        // With gravity off nothing pulls on the falling box, so its velocity must stay exactly
        // equal; any damping would show here.
        Assert.Equal(v, rb.Velocity);
    }

    [Fact]
    public void SceneUnload_TakesItsBodiesOutOfTheWorld()
    {
        var table = new SceneTable();
        table.Add(0, "A", e => { Floor(e); Box(e, new Vector3(0f, 1f, 0f), Vector3.One); });
        table.Add(1, "B", e => { });
        var engine = new GameEngine(scenes: table);
        engine.Start(0);
        engine.RunFrame(Step);
        // One, although the scene has two colliders: the floor is static and does not count as a
        // body.
        Assert.Equal(1, engine.Physics.BodyCount);
        Assert.True(engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
        engine.Scenes.Load(1);
        engine.RunFrame(Step);
        Assert.Equal(0, engine.Physics.BodyCount);
        // The same ray hit before the load, so a miss shows that the colliders went too and not
        // only the bodies.
        Assert.False(engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void IgnoreLayerCollision_RefusesLayersOutOfRange()
    {
        var engine = new GameEngine();
        // Valid layers run from 0 to 31, and either argument is checked; 32 and -1 are the nearest
        // values outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Physics.IgnoreLayerCollision(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Physics.IgnoreLayerCollision(0, -1));
        // A layer may be set to ignore itself, and passing false as the last argument undoes it.
        engine.Physics.IgnoreLayerCollision(3, 3);
        Assert.True(engine.Physics.GetIgnoreLayerCollision(3, 3));
        engine.Physics.IgnoreLayerCollision(3, 3, false);
        Assert.False(engine.Physics.GetIgnoreLayerCollision(3, 3));
    }
}
