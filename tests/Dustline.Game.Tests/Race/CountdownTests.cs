/*
 * Drives the race countdown and its time bonuses with engine frames and injected trigger contacts.
 * Scene puts a TTController on the car controller object and spawns a car, and Bonus adds a
 * trigger box carrying GainTime. A touch raises the timer at once, while the bonus text and the
 * pickup's removal are checked after a further frame, so Touch and RunFrame must keep their order.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Race;

public class CountdownTests
{
    private static (GameEngine Engine, TTController Countdown, SceneObject Car) Scene()
    {
        var engine = GameEngines.Create();
        var countdown = engine.CreateObject(ObjectNames.CarController).AddComponent<TTController>();
        var car = Cars.Spawn(engine);
        return (engine, countdown, car);
    }

    private static SceneObject Bonus(GameEngine engine, string name)
    {
        var pickup = Cars.TriggerBox(engine, name, "Untagged", new Vector3(0f, 0f, 50f));
        pickup.AddComponent<GainTime>();
        return pickup;
    }

    [Fact]
    public void Countdown_DrainsToZeroAndStops_ShowingWholeSeconds()
    {
        var (engine, countdown, _) = Scene();
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal("10", countdown.TimerBoxText);
        Assert.Null(countdown.BonusBoxText);

        engine.RunFrames(30); // 9.48 s left: the box rounds to the nearest second
        Assert.Equal("9", countdown.TimerBoxText);
        // Twelve seconds outlast the 9.48 left, so the exact zero below shows that the timer stops
        // instead of going negative.
        engine.RunFrames(60 * 12);
        Assert.Equal(0f, countdown.timer);
        Assert.Equal("0", countdown.TimerBoxText);
    }

    [Fact]
    public void Bonus_AddsTenSeconds_AndTheBoxShowsForTwoSecondsFromTheFirstOfTwoPickups()
    {
        var (engine, countdown, car) = Scene();
        var first = Bonus(engine, "Bonus1");
        var second = Bonus(engine, "Bonus2");
        engine.RunFrame(GameEngines.Frame);

        Cars.Touch(engine, first, car);
        Cars.Touch(engine, first, car); // a second collider of the same car in the same step
        // Read before the next frame drains it: 10 − 1/60 + 10 is about 19.98, whereas counting
        // both contacts would give about 29.98.
        float afterFirst = countdown.timer;
        engine.RunFrame(GameEngines.Frame);
        double shownAt = engine.Time.GameTime;
        Assert.True(first.IsDestroyed);
        Assert.Equal("+10", countdown.BonusBoxText);
        Assert.InRange(afterFirst, 19.9f, 20f);

        engine.RunFrames(60); // 1 s later, the second pickup
        Cars.Touch(engine, second, car);
        // The second pickup came about one second in; had it restarted the display, the box would
        // close near 3 s instead of 2.
        Assert.True(engine.RunUntil(() => countdown.BonusBoxText is null, 300));
        Assert.Equal(2.0, engine.Time.GameTime - shownAt, 0.05);
        Assert.InRange(countdown.timer, 27.9f, 28f); // 19.98 + 10 − about 2 s

        // A later bonus gets its full two seconds.
        var third = Bonus(engine, "Bonus3");
        engine.RunFrame(GameEngines.Frame);
        Cars.Touch(engine, third, car);
        // 100 frames are about 1.67 s, still inside the two seconds, and the 60 more allowed below
        // reach past them.
        engine.RunFrames(100);
        Assert.Equal("+10", countdown.BonusBoxText);
        Assert.True(engine.RunUntil(() => countdown.BonusBoxText is null, 60));
    }

    [Fact]
    public void Bonus_WithoutACountdownInTheScene_IsLeftInPlace()
    {
        var engine = GameEngines.Create();
        var car = Cars.Spawn(engine);
        var pickup = Bonus(engine, "Bonus");
        engine.RunFrame(GameEngines.Frame);
        Cars.Touch(engine, pickup, car);
        engine.RunFrame(GameEngines.Frame);
        Assert.False(pickup.IsDestroyed);
    }
}
