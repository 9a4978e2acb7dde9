/*
 * Drives CharacterController.Move against a floor, a wall and a loose crate, and drops a box onto
 * a controller that stands still. Walker builds a fresh engine per test and records the hits the
 * controller raises, so a move can be judged by its end position and by its reported contacts.
 * Move acts at once, with no engine step; Run is called where bodies have to settle, slide or
 * fall.
 */
using System.Numerics;
using Dustline.Engine.Physics;
using static Dustline.Engine.Tests.PhysicsTests.PhysicsScene;

namespace Dustline.Engine.Tests.PhysicsTests;

public class CharacterControllerTests
{
    private static (GameEngine engine, CharacterController cc, List<ControllerColliderHit> hits) Walker(Vector3 at)
    {
        var engine = new GameEngine();
        Floor(engine);
        var walker = engine.CreateObject("Walker");
        walker.Transform.Position = at;
        var cc = walker.AddComponent(new CharacterController { Radius = 0.4f, Height = 1.8f });
        var hits = new List<ControllerColliderHit>();
        cc.Hit += hits.Add;
        return (engine, cc, hits);
    }

    [Fact]
    public void Move_StopsOnTheGround_AndReportsIt()
    {
        var (engine, cc, hits) = Walker(new Vector3(0f, 2f, 0f));
        cc.Move(new Vector3(0f, -5f, 0f));
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0.89f, 0.92f); // half the height above the floor, less the skin
        var hit = Assert.Single(hits);
        Assert.Equal("Ground", hit.Collider.Object.Name);
        Assert.Same(cc, hit.Controller);
        HeightFieldTests.AssertClose(-Vector3.UnitY, hit.MoveDirection);
        // MoveLength is the length asked for, 5, not the roughly 1.1 m covered before the floor
        // stopped the walker (2 − 0.9).
        Assert.Equal(5f, hit.MoveLength, 4);
        Assert.True(hit.Normal.Y > 0.99f);
        _ = engine;
    }

    [Fact]
    public void Move_SlidesAlongAWall()
    {
        var (engine, cc, hits) = Walker(new Vector3(0f, 1f, 0f));
        Ground(engine, new Vector3(1f, 4f, 20f), new Vector3(2f, 2f, 0f), name: "Wall");
        cc.Move(new Vector3(3f, 0f, 3f));
        var p = cc.Transform.Position;
        Assert.InRange(p.X, 1.05f, 1.11f); // stopped by the wall face at x = 1.5
        Assert.Equal(3f, p.Z, 1);         // and slid on along it
        Assert.Contains(hits, h => h.Collider.Object.Name == "Wall" && h.Normal.X < -0.99f);
        // The feet hang 0.1 above the floor (1 − 0.9) and the move is level, so touching a wall
        // must not count as ground.
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Move_HitsABody_ThatCanThenBePushed()
    {
        var (engine, cc, hits) = Walker(new Vector3(0f, 0.92f, 0f));
        var (crate, rb) = Box(engine, new Vector3(2f, 0.5f, 0f), Vector3.One, 5f);
        Run(engine, 0.5f);
        // Runs inside Move, after the list has taken the hit. Y is dropped so that the crate is
        // pushed flat along the floor.
        cc.Hit += h => { if (h.Collider.AttachedBody is { } b) b.Velocity = new Vector3(h.MoveDirection.X, 0f, h.MoveDirection.Z) * 2f; };
        cc.Move(new Vector3(2f, 0f, 0f));
        Assert.Contains(hits, h => h.Collider.Object == crate);
        Assert.True(cc.Transform.Position.X < 1.15f);
        Run(engine, 0.2f);
        Assert.True(rb.Velocity.X > 0.5f);
    }

    [Fact]
    public void Bodies_BounceOffTheController()
    {
        var (engine, cc, _) = Walker(new Vector3(0f, 0.92f, 0f));
        var (ball, _) = Box(engine, new Vector3(0f, 4f, 0f), new Vector3(0.5f), 1f);
        Run(engine, 2f);
        // The controller's top is at 0.92 + 0.9 = 1.82; a box that slipped past it would rest near
        // 0.25.
        Assert.True(ball.Transform.Position.Y > 1.8f, $"the ball fell to {ball.Transform.Position.Y}");
        _ = cc;
    }
}
