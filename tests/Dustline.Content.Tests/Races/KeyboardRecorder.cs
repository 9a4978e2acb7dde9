using System.Globalization;
using System.Numerics;
using System.Text;
using Dustline.Content.Races;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

/// <summary>
/// Plays a script of menu keys, then drives the race that it starts with the keyboard's arrow
/// keys, as a player at a desk would: holds the key toward the steering it wants until the
/// keyboard's smoothed axis is near it, holds Up for the speed a bend allows, Down over it. Every
/// key it presses is written down by frame, so <see cref="Script"/> gives the whole run back as
/// an input script that replays it exactly (the game's frames advance exactly 1/60 s when
/// scripted, and its physics is deterministic).
/// </summary>
internal sealed class KeyboardRecorder : IInputSource
{
    private readonly GameEngine engine;
    private readonly string prefixText;
    private readonly ScriptInputSource prefix;
    private readonly Func<GameEngine, bool> raceStarted;
    private readonly List<(long Frame, Key Key, bool Held)> events = new();
    private readonly Dictionary<Key, bool> held = new();
    private long frame;
    private long prefixEnd = -1;
    private float along = float.NaN;

    public KeyboardRecorder(GameEngine engine, string prefixScript, Func<GameEngine, bool> raceStarted)
    {
        this.engine = engine;
        prefixText = prefixScript;
        prefix = new ScriptInputSource(InputScript.Parse(prefixScript), engine);
        this.raceStarted = raceStarted;
    }

    /// <summary>Sideways grip the bends are taken at, m/s².</summary>
    public float CornerGrip { get; set; } = 5f;

    public float TopSpeed { get; set; } = 27f;

    /// <summary>Speed a jump is taken at, m/s.</summary>
    public float JumpSpeed { get; set; } = 17f;

    /// <summary>Whether the recorder has taken the wheel.</summary>
    public bool Driving { get; private set; }

    public void Sample(InputState input, Time time)
    {
        frame++;
        if (!Driving && prefixEnd >= 0 && raceStarted(engine)) Driving = true;
        if (Driving) Drive(input);
        prefix.Sample(input, time);
        if (prefixEnd < 0 && prefix.Finished) prefixEnd = frame;
    }

    /// <summary>The menu keys and every drive key since, as one input script.</summary>
    public string Script(string? tail = null)
    {
        var b = new StringBuilder(prefixText.TrimEnd()).Append('\n');
        b.Append("# the drive, as recorded by the keyboard driver\n");
        long at = prefixEnd;
        foreach (var (f, key, down) in events)
        {
            if (f > at) b.Append(CultureInfo.InvariantCulture, $"wait {f - at} frames\n");
            at = f;
            b.Append(down ? "hold " : "release ").Append(key).Append('\n');
        }
        if (tail != null) b.Append(tail.TrimEnd()).Append('\n');
        return b.ToString();
    }

    private void Drive(InputState input)
    {
        var race = RaceScene.Find(engine);
        var car = race?.Vehicle;
        var body = car?.GetComponent<RigidBody>();
        if (race?.Course is not { } course || car is null || body is null)
        {
            Set(input, Key.Up, false);
            return;
        }
        var (steer, throttle) = Aim(course, car, body);
        float current = input.GetAxis(InputMapper.Horizontal);
        bool right = steer > current + 0.12f || (steer > 0.5f && current < steer);
        bool left = steer < current - 0.12f || (steer < -0.5f && current > steer);
        Set(input, Key.Right, right && !left);
        Set(input, Key.Left, left && !right);
        Set(input, Key.Up, throttle > 0f);
        Set(input, Key.Down, throttle < 0f);
    }

    private (float Steer, float Throttle) Aim(BuiltCourse course, SceneObject car, RigidBody body)
    {
        var path = course.Road.Path;
        var p = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
        if (float.IsNaN(along)) along = path.Nearest(p).Along;
        float best = float.MaxValue, at = along;
        for (float d = -15f; d <= 45f; d += 1f)
        {
            float dist = Vector2.DistanceSquared(path.PointAt(along + d), p);
            if (dist < best)
            {
                best = dist;
                at = along + d;
            }
        }
        along = at;
        float speed = body.Velocity.Length();
        var f = car.Transform.Forward;
        var forward = Vector2.Normalize(new Vector2(f.X, f.Z));
        var to = Vector2.Normalize(path.PointAt(along + 5f + 0.4f * speed) - p);
        float angle = MathF.Atan2(forward.X * to.Y - forward.Y * to.X, Vector2.Dot(forward, to));
        float steer = Math.Clamp(-angle / (28f * EulerMath.Deg2Rad), -1f, 1f);
        float bend = 0f;
        for (float d = 0f; d < 25f + speed * 1.6f; d += 4f) bend = MathF.Max(bend, MathF.Abs(path.CurvatureAt(along + d, 10f)));
        float limit = MathF.Min(TopSpeed, bend > 1e-4f ? MathF.Sqrt(CornerGrip / bend) : TopSpeed);
        // A jump ahead is met at a speed that lands on the table's far slope, not beyond it.
        foreach (var jump in course.Description.Features.OfType<Jump>())
        {
            float d = path.DistanceAt(jump.At) - path.Normalize(along);
            if (course.Description.Loop && d < -path.Length / 2f) d += path.Length;
            if (d > -5f && d < 60f) limit = MathF.Min(limit, JumpSpeed);
        }
        float throttle = speed < limit ? 1f : speed > limit + 4f ? -1f : 0f;
        var wheels = new List<WheelCollider>();
        car.GetComponentsInChildren(wheels);
        // Straight in the air, so the landing does not yank the car round.
        if (!wheels.Any(w => w.IsGrounded)) steer = 0f;
        return (steer, throttle);
    }

    private void Set(InputState input, Key key, bool down)
    {
        held.TryGetValue(key, out bool was);
        if (was == down) return;
        held[key] = down;
        input.SetKey(key, down);
        events.Add((frame, key, down));
    }
}
