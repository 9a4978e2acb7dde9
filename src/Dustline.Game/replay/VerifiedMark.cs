using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>
/// The "verified" mark beside a track's best time in the track menu: shown when a kept run of
/// that track finished in exactly the stored best time, on the course as it is now, and replays
/// to that finish. It asks the <see cref="RunVerifier"/> to check the run and waits for it; a run
/// that departs, or a best time no kept run matches, leaves the mark hidden.
/// </summary>
public sealed class VerifiedMark : Behaviour
{
    public Region region;
    public int track;

    /// <summary>A player's track: its course's content hash; null for the game's own.</summary>
    public string? custom;

    private TrackRef Track => new(region, track, custom);

    /// <summary>The course's fingerprint now: runs of the course before a change do not count.</summary>
    public uint course;

    /// <summary>What is shown when the best time is verified.</summary>
    public SceneObject? mark;

    private int vehicle = -1;

    /// <summary>The vehicle whose run matches the best time, or 0 when none does.</summary>
    public int MatchingVehicle => Math.Max(0, vehicle);

    /// <summary>True once the mark is shown.</summary>
    public bool IsVerified { get; private set; }

    protected override void OnEnable()
    {
        vehicle = -1;
        Show(false);
    }

    protected override void OnSceneLoaded(int buildIndex) => vehicle = -1;

    protected override void OnUpdate()
    {
        var verifier = RunVerifier.For(Engine);
        if (vehicle < 0) vehicle = FindRun();
        if (vehicle == 0)
        {
            Show(false);
            return;
        }
        var state = verifier.StateOf(Track, vehicle);
        if (state == VerificationState.Unknown) verifier.Request(Track, vehicle);
        verifier.Pump();
        Show(verifier.StateOf(Track, vehicle) == VerificationState.Verified);
    }

    /// <summary>The vehicle of the kept run that finished in the stored best time, or 0.</summary>
    private int FindRun()
    {
        float best = Prefs.GetFloat(Track.BestTimeKey, PrefKeys.NoBestTime);
        if (!(best < PrefKeys.NoBestTime)) return 0;
        var library = RunLibrary.For(Engine);
        for (int v = 1; v <= 6; v++)
            if (library.Summary(Track, v) is { } s && s.Course == course
                && BitConverter.SingleToInt32Bits(s.FinishTime) == BitConverter.SingleToInt32Bits(best))
                return v;
        return 0;
    }

    private void Show(bool on)
    {
        IsVerified = on;
        if (mark != null && mark.ActiveSelf != on) mark.SetActive(on);
    }
}
