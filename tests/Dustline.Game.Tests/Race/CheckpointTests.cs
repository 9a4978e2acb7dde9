/*
 * Covers the two checkpoint components and the arrow that points at the next one. Both components
 * open the next section by hiding a blocker, arming the next trigger and showing a passed marker.
 * Checkpoint2 does so when its object is switched off during play, while Checkpoint reacts to the
 * player's collider and destroys its own object. ChainParts supplies the three linked objects in
 * their state before the pass, and the tests check that a pass flips them and that other events
 * leave them alone.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Race;
using Dustline.Game.State;
using Dustline.Game.Tests.Vehicle;

namespace Dustline.Game.Tests.Race;

public class CheckpointTests
{
    /// <summary>
    /// The blocker starts active, the next trigger and the passed marker inactive. A pass must
    /// reverse all three, so each flag tells whether it happened.
    /// </summary>
    private static (SceneObject Blocker, SceneObject Next, SceneObject Passed) ChainParts(GameEngine engine, Vector3 nextAt)
    {
        var blocker = engine.CreateObject("Blocker");
        var next = Cars.TriggerBox(engine, "NextCP", Tags.Checkpoint, nextAt, active: false);
        var passed = engine.CreateObject("Passed", active: false);
        return (blocker, next, passed);
    }

    [Fact]
    public void Checkpoint2_DrivenThroughByTheCar_OpensTheNextSection_AndTheArrowFollows()
    {
        var (rig, _) = VehicleRig.WithController();
        var engine = rig.Engine;
        var (blocker, next, passed) = ChainParts(engine, new Vector3(20f, 1f, 30f));
        var gate = Cars.TriggerBox(engine, "CP1", Tags.Checkpoint, new Vector3(0f, 1f, 4f));
        gate.AddComponent(new Checkpoint2 { NextCPblocker = blocker, NextCPtrigger = next, ThisCPpassed = passed });
        var hud = engine.CreateObject("Hud");
        // A banked parent: the arrow keeps the parent's up, not the world's.
        hud.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), EulerMath.FromEuler(0f, 0f, 30f));
        var arrow = engine.CreateObject("Arrow", hud.Transform);
        var pointer = arrow.AddComponent<ArrowPointer>();

        engine.RunFrame(VehicleRig.Step);
        // Both triggers carry the checkpoint tag, but the next one is still inactive, so the arrow
        // has to settle on the gate.
        Assert.Same(gate.Transform, pointer.Target);
        // A dot product above 0.999 allows the arrow to be off by roughly two and a half degrees.
        Assert.True(Vector3.Dot(arrow.Transform.Forward, Vector3.Normalize(gate.Transform.Position - arrow.Transform.Position)) > 0.999f);
        // Zero means the arrow's right side is square to the banked parent's up. Had it used the
        // world's up, the 30° bank would give about 0.5 here.
        Assert.Equal(0f, Vector3.Dot(arrow.Transform.Right, hud.Transform.Up), 4);

        rig.SetInput(1f);
        Assert.True(engine.RunUntil(() => !gate.ActiveSelf, 600, VehicleRig.Step));
        Assert.True(passed.ActiveSelf);
        Assert.False(blocker.ActiveSelf);
        Assert.True(next.ActiveSelf);

        engine.RunFrame(VehicleRig.Step);
        Assert.Same(next.Transform, pointer.Target);
        var toNext = Vector3.Normalize(next.Transform.Position - arrow.Transform.Position);
        Assert.True(Vector3.Dot(arrow.Transform.Forward, toNext) > 0.999f);

        // Past the last checkpoint the arrow keeps its heading.
        var heading = arrow.Transform.Rotation;
        // This trigger has no checkpoint component, so switching it off only leaves the arrow
        // without a target.
        next.SetActive(false);
        engine.RunFrames(5, VehicleRig.Step);
        Assert.Equal(heading, arrow.Transform.Rotation);
    }

    [Fact]
    public void Checkpoint_PassedByThePlayersCollider_RemovesItselfAndArmsTheNext()
    {
        var engine = new GameEngine();
        var log = new LogCapture(engine.Log);
        var (blocker, next, passed) = ChainParts(engine, new Vector3(0f, 0f, 40f));
        // The gate has no checkpoint tag, so this component must work from what enters it, not
        // from its own tag.
        var gate = Cars.TriggerBox(engine, "CP1", "Untagged", new Vector3(0f, 0f, 10f));
        gate.AddComponent(new Checkpoint { NextCPblocker = blocker, NextCPtrigger = next, ThisCPpassed = passed });

        // Something that is not the player goes through first.
        var stone = engine.CreateObject("Stone");
        // Without gravity the stone flies level; at 20 units a second it reaches the gate at z =
        // 10 in half a second.
        stone.AddComponent(new RigidBody { UseGravity = false }).Velocity = new Vector3(0f, 0f, 20f);
        stone.AddComponent(new SphereCollider { Radius = 0.3f });
        engine.RunFrames(60);
        Assert.False(gate.IsDestroyed);
        Assert.True(blocker.ActiveSelf);

        var car = Cars.Spawn(engine);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 10f);
        Assert.True(engine.RunUntil(() => gate.IsDestroyed, 120));

        Assert.True(passed.ActiveSelf);
        Assert.False(blocker.ActiveSelf);
        Assert.True(next.ActiveSelf);
        // Exactly one line shows that the stone caused no pass and that the car's contact was
        // handled once.
        Assert.Equal(1, log.Entries.Count(e => e.Message == "cpworking"));
    }

    [Fact]
    public void Checkpoint2_IgnoresBeingSwitchedOffBeforePlay_OrTornDownWithItsScene_AndSkipsUnsetParts()
    {
        GameEngine engine = null!;
        SceneObject? built = null;
        // The scene builder runs again when scene 6 is loaded a second time, adding three more
        // parts and replacing built. The check on this list therefore has to come before that
        // load.
        var parts = new List<SceneObject>();
        engine = GameEngines.Create(null, (6, e =>
        {
            // A builder that makes its later checkpoints active and switches them off afterwards.
            var (blocker, next, passed) = ChainParts(e, Vector3.Zero);
            parts.AddRange(new[] { blocker, next, passed });
            built = Cars.TriggerBox(e, "CP2", Tags.Checkpoint, Vector3.One);
            built.AddComponent(new Checkpoint2 { NextCPblocker = blocker, NextCPtrigger = next, ThisCPpassed = passed });
            built.SetActive(false);
        }));
        engine.Start(6);
        engine.RunFrames(2);
        // In the order blocker, next, passed, these are the starting flags: the switch-off inside
        // the builder was not taken as a pass.
        Assert.Equal(new[] { true, false, false }, parts.Select(p => p.ActiveSelf));

        // Armed and live, then the scene goes: its teardown is not a pass.
        built!.SetActive(true);
        engine.RunFrame(GameEngines.Frame);
        var marker = engine.CreateObject("Marker", active: false);
        // The marker has to outlive the scene, or its flag could not be read after the teardown.
        engine.KeepAcrossLoads(marker);
        // Set before the load, so that a teardown wrongly taken for a pass would light an object
        // the test can still see.
        built.GetComponent<Checkpoint2>()!.ThisCPpassed = marker;
        engine.Scenes.Load(6);
        engine.RunFrame(GameEngines.Frame);
        Assert.False(marker.ActiveSelf);

        // Only a marker set: the rest is skipped, the marker still shows.
        var lone = Cars.TriggerBox(engine, "CP3", Tags.Checkpoint, Vector3.Zero);
        lone.AddComponent(new Checkpoint2 { ThisCPpassed = marker });
        // The checkpoint needs a frame of play first; switched off before that, it would be
        // ignored like the one in the builder.
        engine.RunFrame(GameEngines.Frame);
        lone.SetActive(false);
        Assert.True(marker.ActiveSelf);
    }
}
