using System.Collections.Concurrent;
using System.Reflection;
using Dustline.Engine;
using Dustline.Game.Localization;

namespace Dustline.Game.Publisher.Translation;

/// <summary>
/// Loads the translation table once at start-up and rewrites the marked static display formats;
/// afterwards answers lookups of whole texts.
/// </summary>
/// <remarks>
/// The marked formats are found by walking the types of the game's own assembly, not by a list:
/// they live in the HUD, race and settings classes, and the marker on the field is all their
/// owner has to add. The walk runs once, before the first scene.
/// The table belongs to the engine (one per process in the game, one per test engine in tests).
/// </remarks>
public static class TranslatorManager
{
    /// <summary>Name of the text resource that holds the table.</summary>
    public const string FilePath = "translation";

    /// <summary>Where the table lives in the source tree.</summary>
    public const string EditorFilePath = "src/Dustline.Content/Resources/translation.txt";

    private static TranslatorConfig? config;

    // The English of every marked format, taken the first time it is translated: the code's own text.
    private static readonly ConcurrentDictionary<MemberInfo, string> StaticEnglish = new();

    /// <summary>Which text components are translated, and through which member.</summary>
    public static TranslatorConfig Config => config ??= TranslatorConfig.CreateDefault();

    /// <summary>The loaded table of the engine on this thread; EmptyTable until <see cref="Init()"/> has run.</summary>
    public static IReadOnlyDictionary<string, string> TranDictionary => Translations.Current;

    /// <summary>Loads the table for the engine on this thread and translates the marked formats.</summary>
    public static void Init()
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running on this thread.");
        Init(engine);
    }

    /// <summary>Loads the table for <paramref name="engine"/> and translates the game's marked formats.</summary>
    public static void Init(GameEngine engine) => Init(engine, GameTypes());

    /// <summary>As <see cref="Init(GameEngine)"/>, injecting into <paramref name="types"/> only.</summary>
    internal static void Init(GameEngine engine, IEnumerable<Type> types)
    {
        if (!Translations.TryStart(engine, out var table))
        {
            engine.Log.Warning("Translation: the table is already loaded; ignoring a second start-up.");
            return;
        }

        string? text;
        try { text = engine.Resources.LoadText(FilePath); }
        catch (Exception e)
        {
            engine.Log.Error($"Translation: cannot read the resource \"{FilePath}\": {e.Message}; the game stays in English.");
            return;
        }
        if (text is null)
        {
            engine.Log.Error($"Translation: no resource \"{FilePath}\"; the game stays in English.");
            return;
        }

        foreach (var (line, entry) in TranslatorEntry.Rows(text))
        {
            // A row of commas, or a key of white space only, can never match a trimmed text.
            if (string.IsNullOrWhiteSpace(entry.key))
            {
                engine.Log.Warning($"Translation: row {line} has no key; skipped.");
                continue;
            }
            if (table.TryAdd(entry.key, entry.value) && entry.HasTranslation()) Translations.AddReverse(engine, entry.value, entry.key);
        }
        engine.Log.Debug($"Translation: {table.Count} texts loaded.");
        InjectStaticTranslation(engine, types);
    }

    /// <summary>
    /// Drops <paramref name="engine"/>'s table, so every lookup answers the English again, and puts
    /// the marked formats back to the English they were written in. <see cref="Init(GameEngine)"/>
    /// loads the table again.
    /// </summary>
    public static void Unload(GameEngine engine) => Unload(engine, GameTypes());

    internal static void Unload(GameEngine engine, IEnumerable<Type> types)
    {
        if (!Translations.Stop(engine)) return;
        InjectStaticTranslation(engine, types);
    }

    /// <summary>Replaces every marked static string of the game's own classes by its translation.</summary>
    public static void InjectStaticTranslation()
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("No engine is running on this thread.");
        InjectStaticTranslation(engine, GameTypes());
    }

    internal static void InjectStaticTranslation(GameEngine engine, IEnumerable<Type> types)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            // Open generic types have no static storage to read.
            if (type.ContainsGenericParameters) continue;
            foreach (var member in type.GetMembers(statics))
            {
                if (!member.IsDefined(typeof(TranslateAttribute), inherit: true)) continue;
                try
                {
                    Inject(engine, member);
                }
                catch (Exception e)
                {
                    engine.Log.Error($"Translation: cannot translate {type.FullName}.{member.Name}: {e.GetBaseException().Message}");
                }
            }
        }
    }

    private static void Inject(GameEngine engine, MemberInfo member)
    {
        switch (member)
        {
            case FieldInfo field:
                if (field.IsLiteral) return;
                if (field.GetValue(null) is string fieldText) field.SetValue(null, GetString(engine, StaticEnglish.GetOrAdd(member, fieldText)));
                break;
            case PropertyInfo property:
                if (!property.CanRead || !property.CanWrite || property.GetIndexParameters().Length > 0) return;
                if (property.GetValue(null) is string propertyText) property.SetValue(null, GetString(engine, StaticEnglish.GetOrAdd(member, propertyText)));
                break;
            default:
                engine.Log.Error(string.Format("invalid usage of :{0}", member));
                break;
        }
    }

    /// <summary>Every type of the game's own assembly (the one that declares the marker).</summary>
    private static IEnumerable<Type> GameTypes()
    {
        try { return typeof(TranslateAttribute).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>The translation of a whole text (<see cref="Translations.Get(string?)"/>).</summary>
    public static string? GetString(string? source) => Translations.Get(source);

    internal static string? GetString(GameEngine engine, string? source) => Translations.Get(engine, source);
}
