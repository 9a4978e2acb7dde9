using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher;
using Dustline.Game.Publisher.Translation;

namespace Dustline.Game.Settings;

/// <summary>A component whose words are made from translated parts, and that writes them again when the language changes.</summary>
public interface ILanguageListener
{
    void OnLanguageChanged();
}

/// <summary>
/// The interface language of an engine, switched while the game runs: the translation table is
/// loaded or dropped, the marked formats go back to their English and are translated again,
/// every text on screen and in the hidden panels is translated again from its English, and the
/// components that compose their words (<see cref="ILanguageListener"/>) write them anew.
/// </summary>
public static class LanguageSwitch
{
    private static readonly PerEngine<string?> Current = new();

    /// <summary>The engine's language: <see cref="LanguageChoice.Chinese"/> while the table is loaded, else English.</summary>
    public static string Of(GameEngine engine) => Current.For(engine) ?? (TranslatorManager.IsLoaded(engine) ? LanguageChoice.Chinese : LanguageChoice.English);

    /// <summary>Sets the language at start-up, before the first scene: nothing is on screen yet.</summary>
    public static void Start(GameEngine engine, string code)
    {
        if (code == LanguageChoice.Chinese) TranslatorManager.Init(engine);
        Current.Set(engine, code);
    }

    /// <summary>Changes the language of a running game at once; the same language again does nothing.</summary>
    public static void Apply(GameEngine engine, string code) => Apply(engine, code, null);

    /// <summary>As <see cref="Apply(GameEngine, string)"/>, translating the marked formats of <paramref name="formats"/> only (null: the game's).</summary>
    internal static void Apply(GameEngine engine, string code, IEnumerable<Type>? formats)
    {
        if (code is not (LanguageChoice.English or LanguageChoice.Chinese) || Of(engine) == code) return;
        if (code == LanguageChoice.Chinese)
        {
            if (formats is null) TranslatorManager.Init(engine);
            else TranslatorManager.Init(engine, formats);
        }
        else if (formats is null) TranslatorManager.Unload(engine);
        else TranslatorManager.Unload(engine, formats);
        Current.Set(engine, code);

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
                    string shown = TranslatorManager.Retranslate(engine, text, text.Content);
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
