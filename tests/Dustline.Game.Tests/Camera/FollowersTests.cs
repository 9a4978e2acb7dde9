/*
 * Exercises three small camera components: a follower with a fixed offset, a mover that works per
 * frame, and a field-of-view kick run as a routine. Each test builds its own engine, attaches the
 * component and steps frames by hand, so the expected numbers follow from the frame count and
 * frame time. The kick tests also depend on when the view is set, because the physics step writes
 * it too.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Cameras;
using static Dustline.Game.Tests.Cameras.CameraFixtures;

namespace Dustline.Game.Tests.Cameras;

public class FollowersTests
{
    [Fact]
    public void CameraController_KeepsItsStartingOffset_AndNeverTurns()
    {
        var engine = NewEngine();
        var target = engine.CreateObject("Target");
        var camObj = engine.CreateObject("Cam");
        camObj.Transform.SetPositionAndRotation(new Vector3(0f, 5f, -10f), EulerMath.FromEuler(20f, 0f, 0f));
        camObj.AddComponent(new CameraController { target = target.Transform });
        // This frame runs with the target still at the origin, so the offset is settled as (0, 5,
        // -10) before the target moves.
        engine.RunFrames(1, Step);

        target.Transform.Position = new Vector3(30f, 0f, 0f);
        engine.RunFrames(1, Step);
        // One step covers smoothing × step = 6 % of the way.
        AssertNear(new Vector3(1.8f, 5f, -10f), camObj.Transform.Position);

        // Each step leaves 94 % of the gap, so after 300 more the remaining 28.2 units have shrunk
        // to well under a millionth.
        engine.RunFrames(300, Step);
        AssertNear(new Vector3(30f, 5f, -10f), camObj.Transform.Position);
        Assert.Equal(20f, camObj.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void CamGimbal_MovesAndTurnsByTheSameAmountEveryFrame_WhateverTheFrameTime()
    {
        var engine = NewEngine();
        var obj = engine.CreateObject("Gimbal");
        obj.AddComponent(new CamGimbal { movespeedz = 1f, rotatespeedy = 90f });

        // Frame times ten times apart must both give a move of 1 unit and a turn of 90°, and the
        // move comes before the turn.
        engine.RunFrame(0.01f);
        AssertNear(new Vector3(0f, 0f, 1f), obj.Transform.Position);
        engine.RunFrame(0.1f);
        // The second move is along the turned forward axis: +x after a quarter turn.
        AssertNear(new Vector3(1f, 0f, 1f), obj.Transform.Position);
        Assert.Equal(180f, obj.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void FOVKickUp_FromAHalfWidenedView_ContinuesFromTheMiddleOfTheCurve()
    {
        var engine = NewEngine();
        engine.Time.FixedDeltaTime = 0.125f;
        var obj = engine.CreateObject("Cam");
        var camera = AddCamera(obj);
        camera.FieldOfView = 61.5f;
        var kick = obj.AddComponent(new MyFOVkick { Camera = camera, originalFov = 60f, IncreaseCurve = x => x });
        var seen = new List<float>();
        // Started from inside the game, after a frame of 0.125 s.
        engine.RunFrame(0.125f);
        // The frame above ran a physics step, which puts the base view back while no kick is
        // running, so the half-widened view has to be set again.
        camera.FieldOfView = 61.5f;

        // Starting the routine runs it up to its first wait, so the first reading already comes
        // from the curve at t = 0.5: 60 + 3 × 0.5 = 61.5.
        kick.StartRoutine(kick.FOVKickUp());
        seen.Add(camera.FieldOfView);
        for (int i = 0; i < 4; i++)
        {
            engine.RunFrame(0.125f);
            seen.Add(camera.FieldOfView);
        }

        // t starts at 0.5 and grows by a frame each frame until it reaches TimeToIncrease;
        // once the kick is over the physics step puts the base view back.
        Assert.Equal(new[] { 61.5f, 61.875f, 62.25f, 62.625f, 60f }, seen);
    }

    [Fact]
    public void FOVKickDown_EndsOnTheBaseView()
    {
        var engine = NewEngine();
        engine.Time.FixedDeltaTime = 0.125f;
        var obj = engine.CreateObject("Cam");
        var camera = AddCamera(obj);
        camera.FieldOfView = 63f;
        var kick = obj.AddComponent(new MyFOVkick { Camera = camera, originalFov = 60f, IncreaseCurve = x => x });
        engine.RunFrame(0.125f);
        camera.FieldOfView = 63f;

        var routine = kick.StartRoutine(kick.FOVKickDown());
        Assert.Equal(63f, camera.FieldOfView);
        // A full kick is 3°, so 63 starts at t = 1 and loses 0.125 a frame: seven frames leave
        // 0.125, and the eighth reaches zero.
        engine.RunFrames(7, 0.125f);
        Assert.False(routine.IsFinished);
        engine.RunFrame(0.125f);

        Assert.True(routine.IsFinished);
        Assert.Equal(60f, camera.FieldOfView);
    }
}
