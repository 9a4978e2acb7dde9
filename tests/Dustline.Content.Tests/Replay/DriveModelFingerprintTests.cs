using Dustline.Game.Replay;

namespace Dustline.Content.Tests.Replay;

public class DriveModelFingerprintTests
{
    /// <summary>
    /// What the pilot's run of the three-checkpoint course comes to, step by step, under each
    /// drive-model version. A change to the drives, tyres, vehicles, physics or courses that
    /// moves a single step fails this test: raise <see cref="DriveModelVersion.Current"/> (old
    /// run files can no longer be replayed) and write the new fingerprint here beside it.
    /// </summary>
    private static readonly Dictionary<int, ulong> Fingerprints = new()
    {
        [1] = 0x37496B6E5A3DA29EUL,
    };

    [Fact]
    public void TheDriveModel_DrivesAsItsVersionSays()
    {
        var run = RecordReplayTests.ShortRun.Value;
        ulong h = 14695981039346656037UL;
        void Add(float v)
        {
            h ^= (uint)BitConverter.SingleToInt32Bits(v);
            h *= 1099511628211UL;
        }
        foreach (var p in run.Poses)
        {
            Add(p.Position.X); Add(p.Position.Y); Add(p.Position.Z);
            Add(p.Rotation.X); Add(p.Rotation.Y); Add(p.Rotation.Z); Add(p.Rotation.W);
        }
        Add(run.FinishTime);
        Assert.True(Fingerprints.TryGetValue(DriveModelVersion.Current, out ulong expected), $"No fingerprint for drive model {DriveModelVersion.Current}: add [{DriveModelVersion.Current}] = 0x{h:X16}UL.");
        Assert.True(expected == h, $"The drive model drives otherwise than version {DriveModelVersion.Current} did (fingerprint 0x{h:X16}UL, expected 0x{expected:X16}UL): raise DriveModelVersion.Current and add its fingerprint.");
    }
}
