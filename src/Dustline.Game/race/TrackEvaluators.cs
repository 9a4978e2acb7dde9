using Dustline.Game.State;

namespace Dustline.Game.Race;

// One result evaluator per track; they differ only in the track's keys.

/// <summary>Judges runs on Desert track 1 ("DSTT1b", "DSTT1medalb").</summary>
public sealed class DSTT1data : TrackResultEvaluator { public DSTT1data() : base(Region.Desert, 1) { } }

/// <summary>Judges runs on Desert track 2 ("DSTT2b", "DSTT2medalb").</summary>
public sealed class DSTT2data : TrackResultEvaluator { public DSTT2data() : base(Region.Desert, 2) { } }

/// <summary>Judges runs on Desert track 3 ("DSTT3b", "DSTT3medalb").</summary>
public sealed class DSTT3data : TrackResultEvaluator { public DSTT3data() : base(Region.Desert, 3) { } }

/// <summary>Judges runs on Desert track 4 ("DSTT4b", "DSTT4medalb").</summary>
public sealed class DSTT4data : TrackResultEvaluator { public DSTT4data() : base(Region.Desert, 4) { } }

/// <summary>Judges runs on Desert track 5 ("DSTT5b", "DSTT5medalb").</summary>
public sealed class DSTT5data : TrackResultEvaluator { public DSTT5data() : base(Region.Desert, 5) { } }

/// <summary>Judges runs on Desert track 6 ("DSTT6b", "DSTT6medalb").</summary>
public sealed class DSTT6data : TrackResultEvaluator { public DSTT6data() : base(Region.Desert, 6) { } }

/// <summary>Judges runs on Desert track 7 ("DSTT7b", "DSTT7medalb").</summary>
public sealed class DSTT7data : TrackResultEvaluator { public DSTT7data() : base(Region.Desert, 7) { } }

/// <summary>Judges runs on Desert track 8 ("DSTT8b", "DSTT8medalb").</summary>
public sealed class DSTT8data : TrackResultEvaluator { public DSTT8data() : base(Region.Desert, 8) { } }

/// <summary>Judges runs on Arctic track 1 ("ACTT1b", "ACTT1medalb").</summary>
public sealed class ACTT1data : TrackResultEvaluator { public ACTT1data() : base(Region.Arctic, 1) { } }

/// <summary>Judges runs on Arctic track 2 ("ACTT2b", "ACTT2medalb").</summary>
public sealed class ACTT2data : TrackResultEvaluator { public ACTT2data() : base(Region.Arctic, 2) { } }

/// <summary>Judges runs on Arctic track 3 ("ACTT3b", "ACTT3medalb").</summary>
public sealed class ACTT3data : TrackResultEvaluator { public ACTT3data() : base(Region.Arctic, 3) { } }

/// <summary>Judges runs on Arctic track 4 ("ACTT4b", "ACTT4medalb").</summary>
public sealed class ACTT4data : TrackResultEvaluator { public ACTT4data() : base(Region.Arctic, 4) { } }

/// <summary>Judges runs on Arctic track 5 ("ACTT5b", "ACTT5medalb").</summary>
public sealed class ACTT5data : TrackResultEvaluator { public ACTT5data() : base(Region.Arctic, 5) { } }

/// <summary>Judges runs on Arctic track 6 ("ACTT6b", "ACTT6medalb").</summary>
public sealed class ACTT6data : TrackResultEvaluator { public ACTT6data() : base(Region.Arctic, 6) { } }

/// <summary>Judges runs on Arctic track 7 ("ACTT7b", "ACTT7medalb").</summary>
public sealed class ACTT7data : TrackResultEvaluator { public ACTT7data() : base(Region.Arctic, 7) { } }

/// <summary>Judges runs on Arctic track 8 ("ACTT8b", "ACTT8medalb").</summary>
public sealed class ACTT8data : TrackResultEvaluator { public ACTT8data() : base(Region.Arctic, 8) { } }

/// <summary>Judges runs on Moon track 1 ("MOTT1", "MOTT1medal").</summary>
public sealed class MOTT1data : TrackResultEvaluator { public MOTT1data() : base(Region.Moon, 1) { } }

/// <summary>Judges runs on Moon track 2 ("MOTT2", "MOTT2medal").</summary>
public sealed class MOTT2data : TrackResultEvaluator { public MOTT2data() : base(Region.Moon, 2) { } }

/// <summary>Judges runs on Moon track 3 ("MOTT3", "MOTT3medal").</summary>
public sealed class MOTT3data : TrackResultEvaluator { public MOTT3data() : base(Region.Moon, 3) { } }

/// <summary>Judges runs on Moon track 4 ("MOTT4", "MOTT4medal").</summary>
public sealed class MOTT4data : TrackResultEvaluator { public MOTT4data() : base(Region.Moon, 4) { } }

/// <summary>Judges runs on Moon track 5 ("MOTT5", "MOTT5medal").</summary>
public sealed class MOTT5data : TrackResultEvaluator { public MOTT5data() : base(Region.Moon, 5) { } }

/// <summary>Judges runs on Moon track 6 ("MOTT6", "MOTT6medal").</summary>
public sealed class MOTT6data : TrackResultEvaluator { public MOTT6data() : base(Region.Moon, 6) { } }

/// <summary>Judges runs on Moon track 7 ("MOTT7", "MOTT7medal").</summary>
public sealed class MOTT7data : TrackResultEvaluator { public MOTT7data() : base(Region.Moon, 7) { } }

/// <summary>Judges runs on Moon track 8 ("MOTT8", "MOTT8medal").</summary>
public sealed class MOTT8data : TrackResultEvaluator { public MOTT8data() : base(Region.Moon, 8) { } }
