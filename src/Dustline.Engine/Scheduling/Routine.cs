using System.Collections;

namespace Dustline.Engine.Scheduling;

/// <summary>A running resumable routine (a C# iterator) owned by a behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour? Owner { get; }
    internal IEnumerator Body { get; }
    internal RoutineWait Wait { get; set; }
    internal double ResumeAt { get; set; }
    internal long YieldFrame { get; set; }
    internal Routine? WaitingFor { get; set; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsFinished { get; internal set; }
}

internal enum RoutineWait { NextFrame, Seconds, EndOfFrame, OtherRoutine }

/// <summary>Wait this many seconds of game time (nothing passes at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    internal WaitForEndOfFrame() { }
}

/// <summary>What a routine yields: null waits one frame; these wait for time, frame end or another routine.</summary>
public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = new();
    public static WaitForSeconds Seconds(float seconds) => new(seconds);
}
