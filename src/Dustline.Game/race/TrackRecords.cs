using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>Finds the evaluator and record label of a track by region and track number.</summary>
public static class TrackRecords
{
    /// <summary>A new result evaluator of the track, e.g. <see cref="ACTT5data"/> for Arctic track 5.</summary>
    public static TrackResultEvaluator CreateEvaluator(Region region, int track) => (region, track) switch
    {
        (Region.Desert, 1) => new DSTT1data(),
        (Region.Desert, 2) => new DSTT2data(),
        (Region.Desert, 3) => new DSTT3data(),
        (Region.Desert, 4) => new DSTT4data(),
        (Region.Desert, 5) => new DSTT5data(),
        (Region.Desert, 6) => new DSTT6data(),
        (Region.Desert, 7) => new DSTT7data(),
        (Region.Desert, 8) => new DSTT8data(),
        (Region.Arctic, 1) => new ACTT1data(),
        (Region.Arctic, 2) => new ACTT2data(),
        (Region.Arctic, 3) => new ACTT3data(),
        (Region.Arctic, 4) => new ACTT4data(),
        (Region.Arctic, 5) => new ACTT5data(),
        (Region.Arctic, 6) => new ACTT6data(),
        (Region.Arctic, 7) => new ACTT7data(),
        (Region.Arctic, 8) => new ACTT8data(),
        (Region.Moon, 1) => new MOTT1data(),
        (Region.Moon, 2) => new MOTT2data(),
        (Region.Moon, 3) => new MOTT3data(),
        (Region.Moon, 4) => new MOTT4data(),
        (Region.Moon, 5) => new MOTT5data(),
        (Region.Moon, 6) => new MOTT6data(),
        (Region.Moon, 7) => new MOTT7data(),
        (Region.Moon, 8) => new MOTT8data(),
        _ => throw new ArgumentOutOfRangeException(nameof(track), $"There is no {region} track {track}."),
    };

    /// <summary>A new record label of the track, e.g. <see cref="ACTT5HighScore"/> for Arctic track 5.</summary>
    public static TrackRecordLabel CreateLabel(Region region, int track) => (region, track) switch
    {
        (Region.Desert, 1) => new DSTT1HighScore(),
        (Region.Desert, 2) => new DSTT2HighScore(),
        (Region.Desert, 3) => new DSTT3HighScore(),
        (Region.Desert, 4) => new DSTT4HighScore(),
        (Region.Desert, 5) => new DSTT5HighScore(),
        (Region.Desert, 6) => new DSTT6HighScore(),
        (Region.Desert, 7) => new DSTT7HighScore(),
        (Region.Desert, 8) => new DSTT8HighScore(),
        (Region.Arctic, 1) => new ACTT1HighScore(),
        (Region.Arctic, 2) => new ACTT2HighScore(),
        (Region.Arctic, 3) => new ACTT3HighScore(),
        (Region.Arctic, 4) => new ACTT4HighScore(),
        (Region.Arctic, 5) => new ACTT5HighScore(),
        (Region.Arctic, 6) => new ACTT6HighScore(),
        (Region.Arctic, 7) => new ACTT7HighScore(),
        (Region.Arctic, 8) => new ACTT8HighScore(),
        (Region.Moon, 1) => new MOTT1HighScore(),
        (Region.Moon, 2) => new MOTT2HighScore(),
        (Region.Moon, 3) => new MOTT3HighScore(),
        (Region.Moon, 4) => new MOTT4HighScore(),
        (Region.Moon, 5) => new MOTT5HighScore(),
        (Region.Moon, 6) => new MOTT6HighScore(),
        (Region.Moon, 7) => new MOTT7HighScore(),
        (Region.Moon, 8) => new MOTT8HighScore(),
        _ => throw new ArgumentOutOfRangeException(nameof(track), $"There is no {region} track {track}."),
    };
}
