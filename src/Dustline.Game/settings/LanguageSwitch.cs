using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;

namespace Dustline.Game.Settings;

/// <summary>A component whose words are made from translated parts, and that writes them again when the language changes.</summary>
public interface ILanguageListener
{
    void OnLanguageChanged();
}

/// <summary>
/// The interface language of an engine, switched while the game runs: the translation table is
/// loaded or dropped (by the publisher layer, through the two calls the executable hands over),
/// every text on screen and in the hidden panels is translated again from its English, and the
/// components that compose their words (<see cref="ILanguageListener"/>) write them anew.
/// </summary>
public static class LanguageSwitch
{
    private sealed record State(string Code, Action<GameEngine> Load, Action<GameEngine> Unload);

    private static readonly PerEngine<State?> States = new();

    /// <summary>
    /// Sets the language at start-up, before the first scene: nothing is on screen yet.
    /// <paramref name="load"/> fills the engine's table (and translates the marked formats),
    /// <paramref name="unload"/> drops it again; a later switch calls them.
    /// </summary>
    public static void Start(GameEngine engine, string code, Action<GameEngine> load, Action<GameEngine> unload)
    {
        if (code == LanguageChoice.Chinese) load(engine);
        States.Set(engine, new State(code, load, unload));
    }

    /// <summary>The engine's language: <see cref="LanguageChoice.Chinese"/> while a table is loaded, else English.</summary>
    public static string Of(GameEngine engine) =>
        States.For(engine)?.Code ?? (Translations.IsLoaded(engine) ? LanguageChoice.Chinese : LanguageChoice.English);

    /// <summary>Changes the language of a running game at once; the same language again, or an engine never started with one, does nothing.</summary>
    public static void Apply(GameEngine engine, string code)
    {
        if (code is not (LanguageChoice.English or LanguageChoice.Chinese) || States.For(engine) is not { } state || state.Code == code) return;
        if (code == LanguageChoice.Chinese) state.Load(engine);
        else state.Unload(engine);
        States.Set(engine, state with { Code = code });

        var listeners = new List<ILanguageListener>();
        var objects = engine.Objects.All;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed) continue;
            foreach (var component in obj.Components)
            {
                if (component.IsDestroyed) continue;
                if (component is Text text && text.Content.Length > 0)
                {
                    string shown = Translations.Retranslate(engine, text, text.Content);
                    if (shown != text.Content) text.Content = shown;
                }
                if (component is ILanguageListener listener) listeners.Add(listener);
            }
        }
        // After the plain texts, so a composed text is the last word.
        foreach (var listener in listeners)
        {
            try { listener.OnLanguageChanged(); }
            catch (Exception e) { engine.Log.Error($"Language: {listener.GetType().Name} could not write its words again: {e.Message}"); }
        }
        engine.Log.Info($"language: {code} (chosen in the settings)");
    }

    /// <summary>Stores the player's pick and applies it.</summary>
    public static void Choose(GameEngine engine, string code)
    {
        engine.Prefs.SetInt(LanguageChoice.Key, LanguageChoice.StoredValue(code));
        Apply(engine, code);
    }
}
