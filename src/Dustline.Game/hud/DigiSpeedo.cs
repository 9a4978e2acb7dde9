using System.Globalization;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.UI;
using Dustline.Game.Localization;

namespace Dustline.Game.Hud;

/// <summary>
/// The digital speed read-out: the player car's speed in whole miles per hour on the text beside
/// it, or with no car tagged "Player" the first rigid body's.
/// </summary>
public sealed class DigiSpeedo : Behaviour
{
    /// <summary>The read-out's pattern, shared by every instance; translated at start-up.</summary>
    [Translate]
    public static string display = "{0} MPH";

    /// <summary>The read-out's pattern when the player counts in kilometres per hour; translated at start-up.</summary>
    [Translate]
    public static string displayKmh = "{0} KM/H";

    private float speed = float.NaN;
    private bool shownKmh;
    private RigidBody? rb;
    private Text? mphDisplay;
    private readonly char[] buffer = new char[48];
    private FormatTemplate? template;
    private bool saidMissing;

    /// <summary>The last speed shown, whole mph (or km/h when the player counts in them).</summary>
    public float Speed => speed;

    protected override void OnStart()
    {
        // A world's loose crates are rigid bodies made before the car: the first one found would
        // be a crate standing still.
        rb = Engine.Objects.FindWithTag(State.Tags.Player)?.GetComponent<RigidBody>() ?? Engine.Objects.FindFirst<RigidBody>();
        mphDisplay = GetComponent<Text>();
    }

    protected override void OnUpdate()
    {
        if (rb is null || rb.IsDestroyed || mphDisplay is null)
        {
            if (!saidMissing) Log.Throttled("DigiSpeedo.rb", LogLevel.Error, $"DigiSpeedo on '{Name}' has no rigid body or no text to show it on");
            saidMissing = true;
            return;
        }
        saidMissing = false;
        bool kmh = Settings.DisplaySettings.UsesKmh(Prefs);
        float v = rb.Velocity.Length() * (kmh ? Settings.DisplaySettings.KmhPerMetrePerSecond : Speedo.MphPerMetrePerSecond);
        float whole = Round(v);
        if (whole == speed && kmh == shownKmh) return;
        speed = whole;
        shownKmh = kmh;
        // Written into a reused buffer: a changing speed costs no garbage.
        var format = kmh ? displayKmh : display;
        if (!ReferenceEquals(format, template?.Source)) template = FormatTemplate.Parse(format);
        if (template!.TryWrite(buffer, out int n, whole))
            mphDisplay.SetText(buffer.AsSpan(0, n));
        else
            mphDisplay.Content = string.Format(CultureInfo.InvariantCulture, format, whole);
    }

    /// <summary>Whole miles per hour, halves to the even neighbour (56.5 → 56, 57.5 → 58).</summary>
    public static float Round(float mph) => MathF.Round(mph, MidpointRounding.ToEven);

    /// <summary>The read-out for a speed in metres per second.</summary>
    public static string Format(float metresPerSecond) =>
        string.Format(CultureInfo.InvariantCulture, display, Round(metresPerSecond * Speedo.MphPerMetrePerSecond));
}
