namespace Dustline.Game.Replay.Theatre;

/// <summary>How the check of a run to be watched stands.</summary>
public enum RunCheckState
{
    /// <summary>Being replayed, out of the game's frames.</summary>
    Checking,
    /// <summary>It replays to its own finish, pose for pose: it can be watched.</summary>
    Passed,
    /// <summary>It does not, or cannot be replayed: <see cref="RunCheck.Message"/> says why.</summary>
    Refused,
}

/// <summary>
/// The check that a run is what it says before it is watched: it is driven again, headless, in
/// an engine of its own on a worker thread, so the game's frames go on meanwhile. A run already
/// known good (its file's hash noted as verified) passes at once.
/// </summary>
public sealed class RunCheck
{
    private readonly Task<ReplayResult>? task;
    private RunCheckState? settled;
    private string message = "";

    private RunCheck(Task<ReplayResult>? task, RunCheckState? settled, string message)
    {
        this.task = task;
        this.settled = settled;
        this.message = message;
    }

    /// <summary>A run known good: no replay needed.</summary>
    public static RunCheck Passed() => new(null, RunCheckState.Passed, "");

    /// <summary>A run refused before anything was replayed (its course is gone, say).</summary>
    public static RunCheck Refused(string why) => new(null, RunCheckState.Refused, why);

    /// <summary>Starts <paramref name="replay"/> on a worker thread.</summary>
    public static RunCheck Start(Func<ReplayResult> replay) =>
        new(Task.Factory.StartNew(replay, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default), null, "");

    public RunCheckState State
    {
        get
        {
            if (settled is { } s) return s;
            if (task is null || !task.IsCompleted) return RunCheckState.Checking;
            if (task.IsFaulted || task.IsCanceled)
            {
                message = "the check stopped: " + (task.Exception?.GetBaseException().Message ?? "cancelled");
                settled = RunCheckState.Refused;
            }
            else
            {
                var result = task.Result;
                message = result.Message;
                settled = result.Reproduced ? RunCheckState.Passed : RunCheckState.Refused;
            }
            return settled.Value;
        }
    }

    /// <summary>Whether the message is a replay's ("departs from the run at step …"); else it is why none was tried.</summary>
    public bool Replayed => task != null;

    /// <summary>Why a refused run was refused ("departs from the run at step …").</summary>
    public string Message
    {
        get
        {
            _ = State;
            return message;
        }
    }

    /// <summary>Waits for the check (tools and tests).</summary>
    public RunCheckState Wait()
    {
        task?.Wait();
        return State;
    }
}
