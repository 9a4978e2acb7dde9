using Dustline.Engine;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>Base of a scene component of which the game expects one: the first loaded one is the instance.</summary>
public abstract class Singleton<T> : Behaviour where T : Behaviour
{
    private static readonly PerEngine<T?> s_instance = new();

    /// <summary>The cached instance, or the first active one in the loaded scenes (null when there is none).</summary>
    public static T? Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null) return null;
            var cached = s_instance.For(engine);
            if (cached is { IsDestroyed: false }) return cached;
            cached = engine.Objects.FindFirst<T>();
            s_instance.Set(engine, cached);
            return cached;
        }
    }
}
