/*
 * Pins two lookup tables: GameScenes, which turns a build index into region, kind, track and name,
 * and PrefKeys, which spells the keys of stored records and car poses. The tests call static
 * lookups only and need no engine. The key strings are written out literally because a changed
 * spelling would no longer find values already stored.
 */
using Dustline.Game.State;

namespace Dustline.Game.Tests.State;

public class SceneTableTests
{
    /// <summary>
    /// Track 0 means the scene is not a time trial. Desert tracks sit at 5 plus their number, so
    /// index 7 is track 2 and index 13 is track 8.
    /// </summary>
    [Theory]
    [InlineData(0, Region.None, SceneKind.StartUp, 0)]
    [InlineData(1, Region.Desert, SceneKind.MainMenu, 0)]
    [InlineData(2, Region.Desert, SceneKind.Hub, 0)]
    [InlineData(5, Region.Desert, SceneKind.FreeRun, 0)]
    [InlineData(7, Region.Desert, SceneKind.TimeTrial, 2)]
    [InlineData(13, Region.Desert, SceneKind.TimeTrial, 8)]
    [InlineData(15, Region.Arctic, SceneKind.TimeTrialMenu, 0)]
    [InlineData(17, Region.Arctic, SceneKind.FreeRun, 0)]
    [InlineData(18, Region.Arctic, SceneKind.TimeTrial, 1)]
    [InlineData(28, Region.Moon, SceneKind.FuelRun, 0)]
    [InlineData(29, Region.Moon, SceneKind.FreeRun, 0)]
    [InlineData(37, Region.Moon, SceneKind.TimeTrial, 8)]
    public void BuildIndex_MapsToRegionKindAndTrack(int index, Region region, SceneKind kind, int track)
    {
        Assert.Equal(region, GameScenes.RegionOf(index));
        Assert.Equal(kind, GameScenes.KindOf(index));
        Assert.Equal(track, GameScenes.TrackOf(index));
        // The reverse lookup is checked only for real tracks, which count from 1.
        if (track > 0) Assert.Equal(index, GameScenes.TrackIndex(region, track));
    }

    [Fact]
    public void SceneNames_AreUniqueAndTheMainMenuIsTheStartScreen()
    {
        var names = Enumerable.Range(0, GameScenes.Count).Select(GameScenes.NameOf).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(GameScenes.StartScreenName, GameScenes.NameOf(1));
        Assert.Equal("MoonTrack8", GameScenes.NameOf(37));
    }

    /// <summary>
    /// On the Moon both keys drop the final b: MOTT3 and MOTT3medal, against DSTT3b and
    /// DSTT3medalb.
    /// </summary>
    [Theory]
    [InlineData(Region.Desert, 3, "DSTT3b", "DSTT3medalb")]
    [InlineData(Region.Arctic, 5, "ACTT5b", "ACTT5medalb")]
    [InlineData(Region.Moon, 3, "MOTT3", "MOTT3medal")]
    [InlineData(Region.Moon, 8, "MOTT8", "MOTT8medal")]
    public void RecordKeys_CarryTheTrailingBExceptOnTheMoon(Region region, int track, string best, string medal)
    {
        Assert.Equal(best, PrefKeys.BestTime(region, track));
        Assert.Equal(medal, PrefKeys.Medal(region, track));
    }

    /// <summary>
    /// The index is appended without padding, giving each scene its own set of pose keys.
    /// </summary>
    [Theory]
    [InlineData(17, "PlayerX17", "PlayerZr17")]
    [InlineData(5, "PlayerX5", "PlayerZr5")]
    [InlineData(29, "PlayerX29", "PlayerZr29")]
    public void PoseKeys_EndInTheBuildIndex(int index, string first, string last)
    {
        var keys = PrefKeys.PoseKeys.For(index);
        Assert.Equal(first, keys.X);
        Assert.Equal(last, keys.Zr);
        Assert.Equal("PlayerYr" + index, keys.Yr);
    }
}
