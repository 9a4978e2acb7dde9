using Dustline.Game.State;

namespace Dustline.Game.Race;

// One record label per track; they differ only in the track's keys.

/// <summary>Shows the records of Desert track 1 ("DSTT1b", "DSTT1medalb").</summary>
public sealed class DSTT1HighScore : TrackRecordLabel { public DSTT1HighScore() : base(Region.Desert, 1) { } }

/// <summary>Shows the records of Desert track 2 ("DSTT2b", "DSTT2medalb").</summary>
public sealed class DSTT2HighScore : TrackRecordLabel { public DSTT2HighScore() : base(Region.Desert, 2) { } }

/// <summary>Shows the records of Desert track 3 ("DSTT3b", "DSTT3medalb").</summary>
public sealed class DSTT3HighScore : TrackRecordLabel { public DSTT3HighScore() : base(Region.Desert, 3) { } }

/// <summary>Shows the records of Desert track 4 ("DSTT4b", "DSTT4medalb").</summary>
public sealed class DSTT4HighScore : TrackRecordLabel { public DSTT4HighScore() : base(Region.Desert, 4) { } }

/// <summary>Shows the records of Desert track 5 ("DSTT5b", "DSTT5medalb").</summary>
public sealed class DSTT5HighScore : TrackRecordLabel { public DSTT5HighScore() : base(Region.Desert, 5) { } }

/// <summary>Shows the records of Desert track 6 ("DSTT6b", "DSTT6medalb").</summary>
public sealed class DSTT6HighScore : TrackRecordLabel { public DSTT6HighScore() : base(Region.Desert, 6) { } }

/// <summary>Shows the records of Desert track 7 ("DSTT7b", "DSTT7medalb").</summary>
public sealed class DSTT7HighScore : TrackRecordLabel { public DSTT7HighScore() : base(Region.Desert, 7) { } }

/// <summary>Shows the records of Desert track 8 ("DSTT8b", "DSTT8medalb").</summary>
public sealed class DSTT8HighScore : TrackRecordLabel { public DSTT8HighScore() : base(Region.Desert, 8) { } }

/// <summary>Shows the records of Arctic track 1 ("ACTT1b", "ACTT1medalb").</summary>
public sealed class ACTT1HighScore : TrackRecordLabel { public ACTT1HighScore() : base(Region.Arctic, 1) { } }

/// <summary>Shows the records of Arctic track 2 ("ACTT2b", "ACTT2medalb").</summary>
public sealed class ACTT2HighScore : TrackRecordLabel { public ACTT2HighScore() : base(Region.Arctic, 2) { } }

/// <summary>Shows the records of Arctic track 3 ("ACTT3b", "ACTT3medalb").</summary>
public sealed class ACTT3HighScore : TrackRecordLabel { public ACTT3HighScore() : base(Region.Arctic, 3) { } }

/// <summary>Shows the records of Arctic track 4 ("ACTT4b", "ACTT4medalb").</summary>
public sealed class ACTT4HighScore : TrackRecordLabel { public ACTT4HighScore() : base(Region.Arctic, 4) { } }

/// <summary>Shows the records of Arctic track 5 ("ACTT5b", "ACTT5medalb").</summary>
public sealed class ACTT5HighScore : TrackRecordLabel { public ACTT5HighScore() : base(Region.Arctic, 5) { } }

/// <summary>Shows the records of Arctic track 6 ("ACTT6b", "ACTT6medalb").</summary>
public sealed class ACTT6HighScore : TrackRecordLabel { public ACTT6HighScore() : base(Region.Arctic, 6) { } }

/// <summary>Shows the records of Arctic track 7 ("ACTT7b", "ACTT7medalb").</summary>
public sealed class ACTT7HighScore : TrackRecordLabel { public ACTT7HighScore() : base(Region.Arctic, 7) { } }

/// <summary>Shows the records of Arctic track 8 ("ACTT8b", "ACTT8medalb").</summary>
public sealed class ACTT8HighScore : TrackRecordLabel { public ACTT8HighScore() : base(Region.Arctic, 8) { } }

/// <summary>Shows the records of Moon track 1 ("MOTT1", "MOTT1medal").</summary>
public sealed class MOTT1HighScore : TrackRecordLabel { public MOTT1HighScore() : base(Region.Moon, 1) { } }

/// <summary>Shows the records of Moon track 2 ("MOTT2", "MOTT2medal").</summary>
public sealed class MOTT2HighScore : TrackRecordLabel { public MOTT2HighScore() : base(Region.Moon, 2) { } }

/// <summary>Shows the records of Moon track 3 ("MOTT3", "MOTT3medal").</summary>
public sealed class MOTT3HighScore : TrackRecordLabel { public MOTT3HighScore() : base(Region.Moon, 3) { } }

/// <summary>Shows the records of Moon track 4 ("MOTT4", "MOTT4medal").</summary>
public sealed class MOTT4HighScore : TrackRecordLabel { public MOTT4HighScore() : base(Region.Moon, 4) { } }

/// <summary>Shows the records of Moon track 5 ("MOTT5", "MOTT5medal").</summary>
public sealed class MOTT5HighScore : TrackRecordLabel { public MOTT5HighScore() : base(Region.Moon, 5) { } }

/// <summary>Shows the records of Moon track 6 ("MOTT6", "MOTT6medal").</summary>
public sealed class MOTT6HighScore : TrackRecordLabel { public MOTT6HighScore() : base(Region.Moon, 6) { } }

/// <summary>Shows the records of Moon track 7 ("MOTT7", "MOTT7medal").</summary>
public sealed class MOTT7HighScore : TrackRecordLabel { public MOTT7HighScore() : base(Region.Moon, 7) { } }

/// <summary>Shows the records of Moon track 8 ("MOTT8", "MOTT8medal").</summary>
public sealed class MOTT8HighScore : TrackRecordLabel { public MOTT8HighScore() : base(Region.Moon, 8) { } }
