using System.Globalization;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;

namespace Dustline.Game.Hud;

/// <summary>A frame time and frame rate read-out in the top-left corner, drawn with the immediate-mode GUI.</summary>
public sealed class FPSdisplay : Behaviour
{
    /// <summary>The read-out's pattern, shared by every instance; translated at start-up.</summary>
    [Translate]
    public static string display = "{0:0.0} ms ({1:0.} fps)";

    private FormatTemplate? template;

    /// <summary>Yellow, as debugging read-outs are.</summary>
    public static readonly Color TextColor = new(1f, 1f, 0f, 1f);

    private float deltaTime;
    private readonly GuiStyle style = new() { Alignment = TextAnchor.UpperLeft, TextColor = TextColor };
    private readonly char[] buffer = new char[48];

    /// <summary>The smoothed frame time, seconds.</summary>
    public float SmoothedFrameTime => deltaTime;

    protected override void OnUpdate() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    /// <summary>The label's rectangle on a screen: full width, 2 % of the height (the text overflows it downward).</summary>
    public static Rect LabelRect(int width, int height) => new(0f, 0f, width, 2 * height / 100);

    /// <summary>The label's font size on a screen of that height.</summary>
    public static int FontSizeFor(int height) => 4 * height / 60;

    protected override void OnGui()
    {
        if (deltaTime <= 0f) return;
        int w = Engine.Screen.Width, h = Engine.Screen.Height;
        style.FontSize = FontSizeFor(h);
        Engine.UI.Gui.Label(LabelRect(w, h), Format(deltaTime, buffer), style);
    }

    /// <summary>The read-out for a frame time, into a buffer (no strings made once the format is parsed).</summary>
    public ReadOnlySpan<char> Format(float frameSeconds, Span<char> buffer)
    {
        var format = display;
        if (!ReferenceEquals(format, template?.Source)) template = FormatTemplate.Parse(format);
        return template!.TryWrite(buffer, out int n, frameSeconds * 1000f, 1f / frameSeconds, 0f)
            ? buffer[..n]
            : string.Format(CultureInfo.InvariantCulture, format, frameSeconds * 1000f, 1f / frameSeconds).AsSpan();
    }
}
