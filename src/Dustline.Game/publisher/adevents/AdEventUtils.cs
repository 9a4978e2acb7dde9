using System.Globalization;
using Dustline.Engine;
using Dustline.Game.Services;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// The one way the publisher hooks reach the advertising bridge, plus rich-text helpers for their
/// messages. Before the publisher services exist, a request does nothing.
/// </summary>
public static class AdEventUtils
{
    /// <summary>The hexadecimal digits, upper case.</summary>
    public static readonly IReadOnlyList<string> Hex = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "A", "B", "C", "D", "E", "F"];

    private static IAdBridge? Bridge => PublisherServices.Bridge(GameEngine.Current);

    public static void ShowInterstitialAd() => Bridge?.ShowInterstitialAd([]);

    /// <summary>The treasure-chest offer.</summary>
    public static void BaoXiang() => Bridge?.BaoXiang([]);

    /// <summary>A rewarded video for the chest; with no arguments the bridge gets one empty string.</summary>
    public static void BaoXiangReward(object[]? args = null)
    {
        if (args is null || args.Length == 0) args = [""];
        Bridge?.ShowRewardedVideoAd(args);
    }

    /// <summary>A rewarded video whose reward the host reports back under the event's id.</summary>
    public static void PostEvent(AutoEvent autoEvent) => Bridge?.ShowRewardedVideoAd([autoEvent.EventId]);

    public static void Notify(string s, float seconds = Notification.DisplaySeconds) => Notification.Instance?.Notify(s, seconds);

    public static void Notify(string s, Color bgColor, float seconds = Notification.DisplaySeconds) => Notification.Instance?.Notify(s, bgColor, seconds);

    public static string SetColor(string s, Color color) => "<color=#" + ToHexString(color) + ">" + s + "</color>";

    public static string SetSize(string s, int size) => string.Format(CultureInfo.InvariantCulture, "<size={0}>{1}</size>", size, s);

    /// <summary>RRGGBBAA in upper-case hexadecimal; each channel is scaled to 0…255 and truncated.</summary>
    public static string ToHexString(Color color)
    {
        return string.Create(8, color, static (span, c) =>
        {
            Write(span, 0, c.R);
            Write(span, 2, c.G);
            Write(span, 4, c.B);
            Write(span, 6, c.A);
        });

        static void Write(Span<char> span, int at, float channel)
        {
            // Out-of-range channels (bright lights go above 1) are clamped rather than wrapped.
            int v = float.IsNaN(channel) ? 0 : (int)(Math.Clamp(channel, 0f, 1f) * 255f);
            span[at] = Hex[(v >> 4) & 0xF][0];
            span[at + 1] = Hex[v & 0xF][0];
        }
    }

    /// <summary>Writes <paramref name="t"/> to the engine's log and returns it, to wrap an expression.</summary>
    public static string Log(string t)
    {
        GameEngine.Current?.Log.Info(t);
        return t;
    }
}
