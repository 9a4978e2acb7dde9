using Dustline.Engine;
using Dustline.Game.Services;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// Ties game-side actions to rewards the host reports: an acquired event is registered with the
/// host message receiver under its id, and its action runs when the host reports that id.
/// </summary>
public sealed class AdEventManager : Behaviour
{
    public const string ObjectName = "AdEventManager";

    // One manager per engine: the game runs one, tests run several side by side.
    private static readonly PerEngine<AdEventManager?> instance = new();
    private static readonly object SyncRoot = new();

    private Dictionary<string, AutoEvent> events = new(StringComparer.Ordinal);

    /// <summary>The single manager, made on first use on an object that lives across scene loads.</summary>
    public static AdEventManager Instance
    {
        get
        {
            var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running on this thread.");
            var current = instance.For(engine);
            if (current is { IsDestroyed: false }) return current;
            lock (SyncRoot)
            {
                current = instance.For(engine);
                if (current is null || current.IsDestroyed)
                {
                    var host = engine.CreateObject(ObjectName);
                    engine.KeepAcrossLoads(host);
                    current = host.AddComponent<AdEventManager>();
                    instance.Set(engine, current);
                }
            }
            return current;
        }
    }

    /// <summary>How many events are registered now.</summary>
    public int Count => events.Count;

    public bool IsRegistered(string eventId) => events.ContainsKey(eventId);

    protected override void OnCreate() => Transform.SetAsFirstSibling();

    protected override void OnEnable() => events = new Dictionary<string, AutoEvent>(StringComparer.Ordinal);

    protected override void OnDisable()
    {
        foreach (var id in events.Keys.ToArray()) Release(id);
        events.Clear();
    }

    /// <summary>Registers a new event whose <paramref name="action"/> runs when the host reports it.</summary>
    public static AutoEvent AcquireEvent(Action? action) => Instance.Acquire(action);

    public static void ReleaseEvent(AutoEvent autoEvent) => ReleaseEvent(autoEvent.EventId);

    /// <summary>Withdraws a registered event; an id that is not registered does nothing.</summary>
    public static void ReleaseEvent(string eventId) => Instance.Release(eventId);

    private AutoEvent Acquire(Action? action)
    {
        var autoEvent = new AutoEvent(action);
        if (events.ContainsKey(autoEvent.EventId)) Release(autoEvent.EventId);
        events.Add(autoEvent.EventId, autoEvent);
        var receiver = PublisherServices.Receiver(Engine);
        bool ok = receiver != null && receiver.AddEvent(autoEvent.EventId, id =>
        {
            // The host may report other events through the same entry point.
            if (id == autoEvent.EventId) autoEvent.Action?.Invoke();
        });
        AdEventUtils.Log(AdEventUtils.SetColor($"event:{autoEvent.EventId} register {Outcome(ok)}", LogUtils.Cyan));
        return autoEvent;
    }

    private void Release(string eventId)
    {
        if (eventId is null || !events.Remove(eventId)) return;
        var receiver = PublisherServices.Receiver(Engine);
        bool ok = receiver != null && receiver.RemoveEvent(eventId);
        AdEventUtils.Log(AdEventUtils.SetColor($"event:{eventId} unregister {Outcome(ok)}", LogUtils.Magenta));
    }

    private static string Outcome(bool ok) =>
        ok ? AdEventUtils.SetColor("success", LogUtils.Green) : AdEventUtils.SetColor("failure", LogUtils.Red);
}
