using System.Diagnostics;
using System.Security.Cryptography;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>How far the check of a kept run has come.</summary>
public enum VerificationState
{
    /// <summary>Not asked for, or there is no run.</summary>
    Unknown,
    /// <summary>Queued or being replayed.</summary>
    Pending,
    /// <summary>It replays to its own finish, step for step.</summary>
    Verified,
    /// <summary>It does not (or it cannot be replayed).</summary>
    Failed,
}

/// <summary>
/// Checks the kept runs by driving them again in an engine of its own, a few milliseconds each
/// frame on the game's thread, so the menus never stall: the game's frames go on while a
/// minute's run is replayed over a second or two. A run that reproduces has its file's SHA-256
/// noted in the store ("Replay.Verified.FILE"), so it is not replayed again until the file changes;
/// a file edited by hand no longer matches and is checked afresh. Needs a <see cref="Stage"/> from the host.
/// </summary>
public sealed class RunVerifier
{
    private static readonly PerEngine<RunVerifier?> Verifiers = new();

    private readonly GameEngine engine;
    private readonly Queue<(TrackRef Track, int Vehicle)> queue = new();
    private readonly Dictionary<string, (VerificationState State, string Message, long Stamp)> results = new(StringComparer.Ordinal);
    private Job? job;
    private long pumpedFrame = -1;

    private sealed record Job(string Name, TrackRef Track, int Vehicle, long Stamp, RunReplayer Replayer, byte[] Hash);

    private RunVerifier(GameEngine engine) => this.engine = engine;

    public static RunVerifier For(GameEngine engine)
    {
        var verifier = Verifiers.For(engine);
        if (verifier != null) return verifier;
        verifier = new RunVerifier(engine);
        Verifiers.Set(engine, verifier);
        return verifier;
    }

    /// <summary>Builds the scene a run was driven in; without one nothing is verified.</summary>
    public IRunStage? Stage { get; set; }

    /// <summary>Time the verifier may take out of one frame, seconds.</summary>
    public float FrameBudget { get; set; } = 0.004f;

    /// <summary>The stored key of a run file's check.</summary>
    public static string StoredKey(Region region, int track, int vehicle, int half, RunKind kind = RunKind.Best) =>
        StoredKey(new TrackRef(region, track), vehicle, half, kind);

    /// <summary>The same for any track; a player's track keeps it under its own "Custom." keys.</summary>
    public static string StoredKey(TrackRef track, int vehicle, int half, RunKind kind = RunKind.Best) =>
        StoredKey(RunLibrary.FileName(track, vehicle, kind), half);

    private static string StoredKey(string fileName, int half)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName);
        if (CustomTrackKeys.SplitRunName(stem) is { } custom) return CustomTrackKeys.Verified(custom.Hash, custom.Run, half);
        return ReplayKeys.Prefix + "Verified." + stem + (half == 0 ? ".a" : ".b");
    }

    /// <summary>Whether the file of these bytes, under its name in the runs folder, replayed to its finish before and is unchanged since.</summary>
    public static bool IsNotedVerified(PrefStore prefs, string fileName, ReadOnlySpan<byte> bytes)
    {
        var hash = SHA256.HashData(bytes);
        string a = StoredKey(fileName, 0), b = StoredKey(fileName, 1);
        return prefs.HasKey(a) && prefs.HasKey(b)
            && prefs.GetInt(a) == BitConverter.ToInt32(hash, 0) && prefs.GetInt(b) == BitConverter.ToInt32(hash, 4);
    }

    /// <summary>Notes that the file of these bytes replays to its finish, so it is not replayed again until it changes.</summary>
    public static void NoteVerified(PrefStore prefs, string fileName, ReadOnlySpan<byte> bytes)
    {
        var hash = SHA256.HashData(bytes);
        prefs.SetInt(StoredKey(fileName, 0), BitConverter.ToInt32(hash, 0));
        prefs.SetInt(StoredKey(fileName, 1), BitConverter.ToInt32(hash, 4));
    }

    /// <summary>How the check of the kept run of a track and vehicle stands.</summary>
    public VerificationState StateOf(Region region, int track, int vehicle) => StateOf(new TrackRef(region, track), vehicle);

    public VerificationState StateOf(TrackRef track, int vehicle) => Result(track, vehicle).State;

    /// <summary>What the last check said ("reproduces its finish …", "departs … at step …").</summary>
    public string MessageOf(Region region, int track, int vehicle) => MessageOf(new TrackRef(region, track), vehicle);

    public string MessageOf(TrackRef track, int vehicle) => Result(track, vehicle).Message;

    /// <summary>Asks for the kept run of a track and vehicle to be checked (again, if its file changed).</summary>
    public void Request(Region region, int track, int vehicle) => Request(new TrackRef(region, track), vehicle);

    public void Request(TrackRef track, int vehicle)
    {
        var current = Result(track, vehicle);
        if (current.State is VerificationState.Pending or VerificationState.Verified or VerificationState.Failed) return;
        results[RunLibrary.FileName(track, vehicle)] = (VerificationState.Pending, "", Stamp(track, vehicle));
        queue.Enqueue((track, vehicle));
    }

    /// <summary>Does this frame's share of the checking (once per frame, however often it is called).</summary>
    public void Pump()
    {
        if (pumpedFrame == engine.Time.FrameCount) return;
        pumpedFrame = engine.Time.FrameCount;
        if (Stage is null || (job is null && queue.Count == 0)) return;
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed.TotalSeconds < FrameBudget)
            {
                if (job is null && !StartNext()) return;
                var replayer = job!.Replayer;
                replayer.RunFrame();
                if (replayer.IsOver) Finish();
            }
        }
        finally
        {
            // The replay's frames made its engine the thread's current one.
            engine.MakeCurrent();
        }
    }

    /// <summary>Checks everything asked for at once (tools and tests).</summary>
    public void RunAll()
    {
        float budget = FrameBudget;
        FrameBudget = float.MaxValue;
        try
        {
            while (job != null || queue.Count > 0)
            {
                pumpedFrame = -1;
                Pump();
            }
        }
        finally
        {
            FrameBudget = budget;
        }
    }

    private (VerificationState State, string Message) Result(TrackRef track, int vehicle)
    {
        string name = RunLibrary.FileName(track, vehicle);
        long stamp = Stamp(track, vehicle);
        if (stamp == 0) return (VerificationState.Unknown, "");
        if (results.TryGetValue(name, out var r) && r.Stamp == stamp) return (r.State, r.Message);
        return (VerificationState.Unknown, "");
    }

    /// <summary>What identifies the kept file now: its summary's checksum and time; 0 when there is none.</summary>
    private long Stamp(TrackRef track, int vehicle)
    {
        if (RunLibrary.For(engine).Summary(track, vehicle) is not { } s) return 0;
        return ((long)s.Checksum << 32) ^ BitConverter.SingleToInt32Bits(s.FinishTime) ^ s.Course;
    }

    private bool StartNext()
    {
        while (queue.Count > 0)
        {
            var (track, vehicle) = queue.Dequeue();
            string name = RunLibrary.FileName(track, vehicle);
            long stamp = Stamp(track, vehicle);
            var run = RunLibrary.For(engine).Load(track, vehicle, out var bytes);
            if (run is null || bytes is null)
            {
                results[name] = (VerificationState.Unknown, "", stamp);
                continue;
            }
            var hash = SHA256.HashData(bytes);
            if (StoredHashMatches(track, vehicle, hash))
            {
                results[name] = (VerificationState.Verified, "verified before, and unchanged since", stamp);
                continue;
            }
            var replayer = RunReplayer.Prepare(run, Stage!, out var refusal);
            engine.MakeCurrent();
            if (replayer is null)
            {
                results[name] = (VerificationState.Failed, refusal!.Message, stamp);
                continue;
            }
            job = new Job(name, track, vehicle, stamp, replayer, hash);
            return true;
        }
        return false;
    }

    private void Finish()
    {
        var done = job!;
        job = null;
        var result = done.Replayer.RunToEnd();
        done.Replayer.Engine.Dispose();
        engine.MakeCurrent();
        results[done.Name] = (result.Reproduced ? VerificationState.Verified : VerificationState.Failed, result.Message, done.Stamp);
        if (!result.Reproduced)
        {
            engine.Log.Warning($"Run file '{done.Name}' does not replay to its finish: {result.Message}.");
            return;
        }
        engine.Prefs.SetInt(StoredKey(done.Track, done.Vehicle, 0), BitConverter.ToInt32(done.Hash, 0));
        engine.Prefs.SetInt(StoredKey(done.Track, done.Vehicle, 1), BitConverter.ToInt32(done.Hash, 4));
    }

    private bool StoredHashMatches(TrackRef track, int vehicle, byte[] hash)
    {
        var prefs = engine.Prefs;
        string a = StoredKey(track, vehicle, 0), b = StoredKey(track, vehicle, 1);
        return prefs.HasKey(a) && prefs.HasKey(b)
            && prefs.GetInt(a) == BitConverter.ToInt32(hash, 0) && prefs.GetInt(b) == BitConverter.ToInt32(hash, 4);
    }
}
