/*
 * Tests the marks and colours that SignalPalette gives each signal. The colour checks run one
 * chain: Seen turns a colour into linear light and applies a colour-blindness matrix, Lab converts
 * the result to a space where distance approximates visible difference, and DeltaE measures that
 * distance. The pairs come from SignalPalette.Opposites, so a pair added there is checked without
 * a change here.
 */
using Dustline.Engine;
using Dustline.Game.Settings;

namespace Dustline.Game.Tests.Settings;

// Every signal the interface tells by colour, checked as red-green colour-blind eyes see it: no
// pair may rest on colour alone, and the safe palette's pairs must stay apart in colour too.
public class SignalPaletteTests
{
    // The simulation of complete protanopia and deuteranopia on linear RGB (Machado, Oliveira and Fernandes, 2009).
    private static readonly float[,] Protan = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    /// <summary>
    /// Rows give the output red, green and blue, columns weigh the input ones. Each row sums to 1,
    /// so greys pass through unchanged.
    /// </summary>
    private static readonly float[,] Deutan = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };

    /// <summary>Colour difference (CIE76 ΔE) a player tells at a glance.</summary>
    private const double Apart = 20.0;

    [Fact]
    public void EverySignal_IsInAPairOrCarriesAMark_AndEveryPairDiffersInItsMark_InBothPalettes()
    {
        // Signals in no pair have no opposite to differ from, so they need a mark of their own. A
        // paired signal may have an empty mark as long as its opposite's differs.
        var paired = SignalPalette.Opposites.SelectMany(p => new[] { p.A, p.B }).ToHashSet();
        foreach (bool safe in new[] { false, true })
        {
            foreach (var signal in Enum.GetValues<Signal>())
                if (!paired.Contains(signal))
                    Assert.False(string.IsNullOrEmpty(SignalPalette.Of(signal, safe).Mark), $"{signal} has no mark beside its colour");
            foreach (var (a, b) in SignalPalette.Opposites)
                Assert.True(SignalPalette.Of(a, safe).Mark != SignalPalette.Of(b, safe).Mark, $"{a} and {b} are told apart by colour alone ({(safe ? "safe" : "standard")} palette)");
        }
    }

    [Fact]
    public void TheSafePalette_KeepsEveryPairApart_ForProtanAndDeutanEyes()
    {
        foreach (var (a, b) in SignalPalette.Opposites)
            foreach (var (name, m) in new[] { ("protan", Protan), ("deutan", Deutan) })
            {
                // Only the safe palette's colours are held to this distance; the standard palette
                // has to differ in its marks alone.
                double d = DeltaE(Seen(SignalPalette.Of(a, true).Colour, m), Seen(SignalPalette.Of(b, true).Colour, m));
                Assert.True(d >= Apart, $"{a} against {b} is only ΔE {d:F1} apart for {name} eyes");
            }
    }

    [Fact]
    public void TheDesignedAheadAndBehind_AreNearlyOneColourForDeutanEyes_WhichIsWhyTheSafePaletteExists()
    {
        // Green against red: the fault the safe palette and the marks mend.
        double standard = DeltaE(Seen(SignalPalette.Of(Signal.Ahead, false).Colour, Deutan), Seen(SignalPalette.Of(Signal.Behind, false).Colour, Deutan));
        // The test is a ratio, not a fixed distance: with a standard ΔE of 8, the safe one would
        // have to exceed 16.
        double safe = DeltaE(Seen(SignalPalette.Of(Signal.Ahead, true).Colour, Deutan), Seen(SignalPalette.Of(Signal.Behind, true).Colour, Deutan));
        Assert.True(safe > 2 * standard, $"safe ΔE {safe:F1} against designed {standard:F1}");
    }

    /// <summary>
    /// The mark follows the sign argument, and a zero sign adds neither mark nor space.
    /// </summary>
    [Theory]
    [InlineData("-0.42", -1, "▲ -0.42")]
    [InlineData("+1.07", 1, "▼ +1.07")]
    [InlineData("0.00", 0, "0.00")]
    public void ADifference_IsWrittenWithItsMark_WhereThereIsOne(string delta, int sign, string written) =>
        Assert.Equal(written, SignalPalette.MarkedDelta(delta, sign));

    private static (double R, double G, double B) Seen(Color c, float[,] m)
    {
        // The matrices work on linear light, so decoding must come first. Results can leave 0 to
        // 1: pure green gives a protan red of 1.052583, which Lab clamps.
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        return (m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, m[2, 0] * r + m[2, 1] * g + m[2, 2] * b);
    }

    /// <summary>
    /// Decodes an sRGB channel in 0 to 1; 0.5 becomes about 0.214. Near black the curve is a
    /// straight line.
    /// </summary>
    private static double Linear(float s) => s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);

    private static double DeltaE((double R, double G, double B) x, (double R, double G, double B) y)
    {
        var (l1, a1, b1) = Lab(x);
        var (l2, a2, b2) = Lab(y);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        double r = Math.Clamp(c.R, 0, 1), g = Math.Clamp(c.G, 0, 1), b = Math.Clamp(c.B, 0, 1);
        // X and Z are divided by the white point's values, so white gives about 1 on all three
        // axes, hence L 100 with A and B near 0. Y needs no division because its weights already
        // sum to 1.
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // The straight line replaces the cube root near black, where that grows too steep, and
        // meets it at about 0.2069. Black gives 16/116, which makes L exactly 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
