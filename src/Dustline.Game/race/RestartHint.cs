using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Garage;

namespace Dustline.Game.Race;

/// <summary>
/// After an instant restart the car stands at the start with the clock at zero until the driver
/// moves it; without a word on screen that reads as a stuck game. Shows the hint while the start
/// waits for that first input, gently pulsing in real time (game time stands still then), and
/// hides it the moment the run starts.
/// </summary>
public sealed class RestartHint : Behaviour
{
    /// <summary>The hint, shown only while the restarted run waits for its first input.</summary>
    public SceneObject? hint;

    /// <summary>The hint's words; the card is fitted to them when it shows (they differ by language).</summary>
    public Text? label;

    /// <summary>The hint's card, as wide as its words plus <see cref="frame"/>.</summary>
    public RectTransform? card;

    /// <summary>Card units beside the words: the icon's side and the far side's padding.</summary>
    public float frame = 92f;

    /// <summary>What pulses (the card's edge and icon); the words stay steady to be read.</summary>
    public Graphic?[] pulsing = Array.Empty<Graphic?>();

    /// <summary>Seconds of one pulse.</summary>
    public float pulsePeriod = 1.6f;

    /// <summary>The lowest alpha of the pulse (1 holds it steady).</summary>
    public float pulseLow = 0.35f;

    private float[] fullAlpha = Array.Empty<float>();

    private RaceStartPlacer? placer;
    private bool looked;

    /// <summary>Whether the hint is up.</summary>
    public bool IsShown => hint is { ActiveSelf: true };

    protected override void OnLateUpdate()
    {
        if (hint is null || hint.IsDestroyed) return;
        if (!looked || placer is { IsDestroyed: true })
        {
            placer = Engine.Objects.FindFirst<RaceStartPlacer>();
            looked = true;
        }
        bool show = placer is { AwaitsFirstInput: true };
        if (hint.ActiveSelf != show)
        {
            hint.SetActive(show);
            if (show) Fit();
        }
        if (!show || pulsePeriod <= 0f) return;
        if (fullAlpha.Length != pulsing.Length)
        {
            fullAlpha = new float[pulsing.Length];
            for (int i = 0; i < pulsing.Length; i++) fullAlpha[i] = pulsing[i]?.Color.A ?? 1f;
        }
        float phase = (float)(Time.RealTime % pulsePeriod) / pulsePeriod;
        float level = pulseLow + (1f - pulseLow) * 0.5f * (1f + MathF.Cos(phase * 2f * MathF.PI));
        for (int i = 0; i < pulsing.Length; i++)
            if (pulsing[i] is { } g) g.Color = g.Color.WithAlpha(fullAlpha[i] * level);
    }

    private void Fit()
    {
        if (label is null || card is null) return;
        float words = MathF.Ceiling(label.PreferredWidth) + 4f;
        label.Rect.SizeDelta = new System.Numerics.Vector2(words, label.Rect.SizeDelta.Y);
        card.SizeDelta = new System.Numerics.Vector2(words + frame, card.SizeDelta.Y);
    }
}
