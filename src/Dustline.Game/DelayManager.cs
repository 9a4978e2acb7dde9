using System.Collections;
using Dustline.Engine;
using Dustline.Engine.Scheduling;
using Dustline.Game.State;

namespace Dustline.Game;

/// <summary>
/// Runs an action once after some seconds of game time, on a host object that lives across scene
/// loads, for code whose own object would not outlive the wait.
/// </summary>
public sealed class DelayManager : Behaviour
{
    // One host per engine thread: the game runs one, tests run several side by side.
    [ThreadStatic] private static DelayManager? instance;
    private static readonly object SyncRoot = new();

    /// <summary>The single host, created on first use (again if its object was destroyed).</summary>
    public static DelayManager Instance
    {
        get
        {
            var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running on this thread.");
            if (IsUsable(instance, engine)) return instance!;
            lock (SyncRoot)
            {
                if (!IsUsable(instance, engine))
                {
                    var host = engine.CreateObject(ObjectNames.DelayManager);
                    engine.KeepAcrossLoads(host);
                    instance = host.AddComponent<DelayManager>();
                }
            }
            return instance!;
        }
    }

    // A host of another engine (tests run several) or a destroyed one does not count.
    private static bool IsUsable(DelayManager? host, GameEngine engine) =>
        host != null && !host.IsDestroyed && host.Engine == engine;

    public static void Add(Action? action, float seconds) => Instance.StartRoutine(DelayFunc(action, seconds));

    public static IEnumerator DelayFunc(Action? action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }
}
