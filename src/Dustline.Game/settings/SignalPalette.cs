using Dustline.Engine;
using Dustline.Engine.Storage;

namespace Dustline.Game.Settings;

/// <summary>Every signal the interface tells by colour, each of which also carries a mark that is no colour.</summary>
public enum Signal
{
    /// <summary>A split or segment faster than the one it is compared with.</summary>
    Ahead,
    /// <summary>A split or segment slower than the one it is compared with.</summary>
    Behind,
    /// <summary>A segment or practice time that is a new best.</summary>
    NewBest,
    /// <summary>The fuel gauge with fuel to spare.</summary>
    FuelNormal,
    /// <summary>The fuel gauge running low.</summary>
    FuelLow,
    /// <summary>The checkpoint count with every checkpoint passed.</summary>
    AllCheckpoints,
    GoldMedal,
    SilverMedal,
    BronzeMedal,
}

/// <summary>How one signal looks: its colour and its mark (a sign or numeral written beside or on it).</summary>
public readonly record struct SignalStyle(Color Colour, string Mark);

/// <summary>
/// The colours of the signals in the designed palette and in one that red-green colour-blind
/// players can tell apart (blue against orange), and the marks that say the same without
/// colour in both: ▲ ahead, ▼ behind, ★ a new best, ! low fuel, ✓ all checkpoints, 1 2 3 on the
/// medals.
/// </summary>
public static class SignalPalette
{
    /// <summary>The signals that are told apart from each other, in pairs a player compares at a glance.</summary>
    public static readonly (Signal A, Signal B)[] Opposites =
    {
        (Signal.Ahead, Signal.Behind),
        (Signal.FuelNormal, Signal.FuelLow),
        (Signal.GoldMedal, Signal.SilverMedal),
        (Signal.SilverMedal, Signal.BronzeMedal),
        (Signal.GoldMedal, Signal.BronzeMedal),
    };

    private static readonly Color Green = new(0.35f, 0.76f, 0.45f);
    private static readonly Color Red = new(0.91f, 0.30f, 0.24f);
    private static readonly Color Amber = new(0.96f, 0.60f, 0.21f);
    private static readonly Color Gold = new(0.98f, 0.80f, 0.27f);
    private static readonly Color Silver = new(0.80f, 0.82f, 0.86f);
    private static readonly Color Bronze = new(0.80f, 0.52f, 0.30f);
    private static readonly Color Blue = new(0.33f, 0.63f, 1f);
    private static readonly Color Orange = new(1f, 0.55f, 0.08f);
    private static readonly Color Sky = new(0.62f, 0.80f, 1f);

    public static SignalStyle Of(Signal signal, bool redGreenSafe) => signal switch
    {
        Signal.Ahead => new(redGreenSafe ? Blue : Green, "▲"),
        Signal.Behind => new(redGreenSafe ? Orange : Red, "▼"),
        Signal.NewBest => new(Gold, "★"),
        Signal.FuelNormal => new(redGreenSafe ? Sky : Amber, ""),
        Signal.FuelLow => new(redGreenSafe ? Orange : Red, "!"),
        Signal.AllCheckpoints => new(redGreenSafe ? Blue : Green, "✓"),
        Signal.GoldMedal => new(Gold, "1"),
        Signal.SilverMedal => new(Silver, "2"),
        Signal.BronzeMedal => new(Bronze, "3"),
        _ => new(Color.White, ""),
    };

    /// <summary>The signal as the player's setting shows it.</summary>
    public static SignalStyle Of(Signal signal, PrefStore prefs) => Of(signal, DisplaySettings.IsRedGreenSafe(prefs));

    /// <summary>The colour a component shows a signal in: its own designed colour, or the safe palette's.</summary>
    public static Color Pick(Color designed, Signal signal, bool redGreenSafe) => redGreenSafe ? Of(signal, true).Colour : designed;

    /// <summary>A difference as the split read-outs write it: its mark, then its signed value ("▲ -0.42", "▼ +1.07"; "0.00" level).</summary>
    public static string MarkedDelta(string delta, int sign) =>
        sign < 0 ? Of(Signal.Ahead, false).Mark + " " + delta : sign > 0 ? Of(Signal.Behind, false).Mark + " " + delta : delta;
}
