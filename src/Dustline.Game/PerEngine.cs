using System.Runtime.CompilerServices;
using Dustline.Engine;

namespace Dustline.Game;

/// <summary>
/// A static value of the publisher layer that belongs to the engine running on this thread
/// (<see cref="GameEngine.Current"/>). The game runs one engine for the whole process, so this is
/// the single value the publisher code asks for; tests run many engines side by side, and each
/// starts from a fresh value instead of inheriting another test's.
/// </summary>
internal sealed class PerEngine<T>
{
    private sealed class Box
    {
        public T Value = default!;
    }

    private readonly ConditionalWeakTable<GameEngine, Box> values = new();

    /// <summary>The current engine's value; default when no engine runs on this thread.</summary>
    public T Value
    {
        get
        {
            var engine = GameEngine.Current;
            return engine != null && values.TryGetValue(engine, out var box) ? box.Value : default!;
        }
        set
        {
            var engine = GameEngine.Current;
            if (engine is null) return;
            values.GetOrCreateValue(engine).Value = value;
        }
    }

    /// <summary>The value that belongs to <paramref name="engine"/>.</summary>
    public T For(GameEngine engine) => values.TryGetValue(engine, out var box) ? box.Value : default!;

    public void Set(GameEngine engine, T value) => values.GetOrCreateValue(engine).Value = value;
}
