using System.Globalization;
using Dustline.Engine;
using Dustline.Game.Services;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// Holds the store channel of the build, hands it to the advertising bridge and lets the host
/// side change it with a message ("Oppo#False").
/// </summary>
public sealed class AutoTester : Behaviour
{
    private static readonly PerEngine<AutoTester?> instance = new();

    /// <summary>The store channel the build is published on.</summary>
    public GamePlatform platform = GamePlatform.Hw;

    /// <summary>On the Hw channel: the variant for Honor-brand devices.</summary>
    public bool isRongYao;

    /// <summary>The last tester created.</summary>
    public static AutoTester? Instance => instance.Value is { IsDestroyed: false } tester ? tester : null;

    protected override void OnCreate()
    {
        Engine.KeepAcrossLoads(Object);
        instance.Set(Engine, this);
    }

    protected override void OnStart() => Init();

    /// <summary>Hands the channel to the advertising bridge.</summary>
    public void Init() => PublisherServices.Bridge(Engine)?.SetPlatform(platform);

    public void SetData(GamePlatform pf, bool isRongYao)
    {
        platform = pf;
        this.isRongYao = isRongYao;
    }

    public void Refresh()
    {
        Init();
        PublisherServices.Bridge(Engine)?.Init([]);
        APKManager.Refresh();
    }

    /// <summary>
    /// The host's message: the channel (by name or number) and the Honor flag, joined by "#".
    /// A message that does not parse changes nothing.
    /// </summary>
    public void Receiver(string? msg)
    {
        if (!TryParse(msg, out var pf, out bool rongYao))
        {
            Log.Warning($"AutoTester: cannot read the channel message \"{msg}\".");
            return;
        }
        SetData(pf, rongYao);
        Refresh();
    }

    internal static bool TryParse(string? msg, out GamePlatform platform, out bool isRongYao)
    {
        platform = default;
        isRongYao = false;
        if (msg is null) return false;
        var pieces = msg.Split('#');
        if (pieces.Length < 2) return false;
        for (int i = 0; i < pieces.Length; i++) pieces[i] = pieces[i].Replace("\\x", "#", StringComparison.Ordinal);
        return TryParsePlatform(pieces[0].Trim(), out platform) && bool.TryParse(pieces[1], out isRongYao);
    }

    // Only a defined channel counts: a stray number or a flags list ("Hw, Oppo") is refused.
    private static bool TryParsePlatform(string text, out GamePlatform platform)
    {
        platform = default;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            platform = (GamePlatform)number;
            return Enum.IsDefined(platform);
        }
        foreach (var name in Enum.GetNames<GamePlatform>())
        {
            if (!string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) continue;
            platform = Enum.Parse<GamePlatform>(name);
            return true;
        }
        return false;
    }

    /// <summary>The message for these values: each one's text with "#" written "\x", joined by "#".</summary>
    public static string MakeMsg(params object?[] objects) =>
        string.Join("#", objects.Select(o => (Convert.ToString(o, CultureInfo.InvariantCulture) ?? "").Replace("#", "\\x", StringComparison.Ordinal)));
}
