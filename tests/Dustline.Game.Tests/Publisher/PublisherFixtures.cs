/*
 * Gives the publisher tests a bridge that records what it is asked, an engine that already holds
 * one, and a way to advance game time. Bridge methods all go through Record, which appends to
 * Calls and answers true. AddEvent and RemoveEvent answer by Accepts instead, so a test can play a
 * host that refuses. Tests run the code under test first and read the recorded lists afterwards.
 */
using Dustline.Engine;
using Dustline.Game.Services;

namespace Dustline.Game.Tests.Publisher;

/// <summary>Stands in for the publisher services and writes down every bridge call, in order.</summary>
internal sealed class RecordingBridge : Behaviour, IAdBridge, IHostMessageReceiver
{
    /// <summary>
    /// Holds the argument arrays themselves, not copies, so a caller that changes its array later
    /// changes the record too.
    /// </summary>
    public readonly List<(string Op, object[] Args)> Calls = new();
    /// <summary>
    /// Keeps one callback per event id, the latest accepted. A test invokes it to play the host
    /// reporting that event.
    /// </summary>
    public readonly Dictionary<string, Action<string>> Callbacks = new();
    public readonly List<GamePlatform> Platforms = new();

    /// <summary>Answer of the receiver's AddEvent and RemoveEvent.</summary>
    public bool Accepts = true;

    /// <summary>
    /// Evaluated anew each time it is enumerated, so a kept reference also shows calls made later.
    /// </summary>
    public IEnumerable<string> Ops => Calls.Select(c => c.Op);
    public int CountOf(string op) => Calls.Count(c => c.Op == op);

    public bool ShowInterstitialAd(object[] args) => Record(nameof(ShowInterstitialAd), args);
    public bool BaoXiang(object[] args) => Record(nameof(BaoXiang), args);
    public bool ShowRewardedVideoAd(object[] args) => Record(nameof(ShowRewardedVideoAd), args);
    public bool PrivacyPolicy(object[] args) => Record(nameof(PrivacyPolicy), args);
    public bool ContactCustomerService(object[] args) => Record(nameof(ContactCustomerService), args);
    public bool MoreWonderful(object[] args) => Record(nameof(MoreWonderful), args);
    public bool CleanPackageData(object[] args) => Record(nameof(CleanPackageData), args);
    public bool Init(object[] args) => Record(nameof(Init), args);

    /// <summary>
    /// Recorded twice: typed in Platforms, and in Calls to keep its place among the other calls.
    /// </summary>
    public bool SetPlatform(GamePlatform platform)
    {
        Platforms.Add(platform);
        return Record(nameof(SetPlatform), [platform]);
    }

    public bool AddEvent(string eventId, Action<string> callback)
    {
        // The attempt is recorded before Accepts is looked at, so refused registrations show up in
        // Calls as well.
        Record(nameof(AddEvent), [eventId]);
        if (Accepts) Callbacks[eventId] = callback;
        return Accepts;
    }

    public bool RemoveEvent(string eventId)
    {
        Record(nameof(RemoveEvent), [eventId]);
        // While Accepts is false the callback stays registered. Otherwise the answer is false for
        // an id that is not registered.
        return Accepts && Callbacks.Remove(eventId);
    }

    private bool Record(string op, object[] args)
    {
        Calls.Add((op, args));
        return true;
    }
}

internal static class PublisherFixtures
{
    /// <summary>An engine with a recording bridge in place, as the start-up scene would leave it.</summary>
    public static (GameEngine Engine, RecordingBridge Bridge) EngineWithBridge()
    {
        var engine = GameEngines.Create();
        var bridge = engine.CreateObject("PublisherServices").AddComponent<RecordingBridge>();
        return (engine, bridge);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public static void RunSeconds(GameEngine engine, double seconds)
    {
        // Game time must be moving: at time scale 0 the loop would never end. The tiny tolerance
        // stops a sum of 1/60 steps that falls just short of the end from costing an extra frame.
        double end = engine.Time.GameTime + seconds;
        while (engine.Time.GameTime < end - 1e-9) engine.RunFrame(GameEngines.Frame);
    }
}
