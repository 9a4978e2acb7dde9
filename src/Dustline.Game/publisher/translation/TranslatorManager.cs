using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Dustline.Engine;
using Dustline.Engine.UI;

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

    private static readonly PerEngine<Dictionary<string, string>?> Tables = new();
    // Chinese back to English, for texts whose owner wrote a translation into them.
    private static readonly PerEngine<Dictionary<string, string>?> Reverse = new();
    // The English each translated text was authored in, so a change of language can start from it.
    private static readonly PerEngine<ConditionalWeakTable<Text, Authored>?> Sources = new();
    // The English of every marked format, taken the first time it is translated: the code's own text.
    private static readonly ConcurrentDictionary<MemberInfo, string> StaticEnglish = new();

    // Kept after an unload, so Chinese still on screen can be read back to its English.
    private static readonly PerEngine<Dictionary<string, string>?> LastReverse = new();

    private sealed record Authored(string English, string Shown);
    private static readonly IReadOnlyDictionary<string, string> EmptyTable = new Dictionary<string, string>(StringComparer.Ordinal);
    private static TranslatorConfig? config;

    /// <summary>Which text components are translated, and through which member.</summary>
    public static TranslatorConfig Config => config ??= TranslatorConfig.CreateDefault();

    /// <summary>The loaded table of the engine on this thread; EmptyTable until <see cref="Init()"/> has run.</summary>
    public static IReadOnlyDictionary<string, string> TranDictionary => Tables.Value ?? EmptyTable;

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
        if (Tables.For(engine) != null)
        {
            engine.Log.Warning("Translation: the table is already loaded; ignoring a second start-up.");
            return;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var reverse = new Dictionary<string, string>(StringComparer.Ordinal);
        Tables.Set(engine, table);
        Reverse.Set(engine, reverse);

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
            if (table.TryAdd(entry.key, entry.value) && entry.HasTranslation()) reverse.TryAdd(entry.value, entry.key);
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
        if (Tables.For(engine) is null) return;
        Tables.Set(engine, null);
        LastReverse.Set(engine, Reverse.For(engine));
        Reverse.Set(engine, null);
        InjectStaticTranslation(engine, types);
    }

    /// <summary>True when <paramref name="engine"/> has the translation table loaded.</summary>
    public static bool IsLoaded(GameEngine engine) => Tables.For(engine) != null;

    /// <summary>Notes the English a text was authored in, just before it is translated.</summary>
    public static void RememberSource(Text text, string english, string shown)
    {
        var engine = text.Engine;
        var sources = Sources.For(engine);
        if (sources is null) Sources.Set(engine, sources = new ConditionalWeakTable<Text, Authored>());
        sources.AddOrUpdate(text, new Authored(english, shown));
    }

    /// <summary>The English a translated text was authored in, or null for a text no translator has seen.</summary>
    public static string? SourceOf(Text text) =>
        Sources.For(text.Engine) is { } sources && sources.TryGetValue(text, out var authored) ? authored.English : null;

    /// <summary>
    /// What <paramref name="content"/>, shown in <paramref name="text"/>, reads in the engine's
    /// language now: from the text's authored English while it still shows what it was translated
    /// to, else from the English behind a translated text, else from the text itself. A text no
    /// row knows comes back exactly as it was.
    /// </summary>
    public static string Retranslate(GameEngine engine, Text text, string content)
    {
        var sources = Sources.For(engine);
        bool tracked = sources != null && sources.TryGetValue(text, out var authored) && authored.Shown == content;
        string english = tracked && sources!.TryGetValue(text, out var a) ? a.English : EnglishOf(engine, content);
        var table = (IReadOnlyDictionary<string, string>?)Tables.For(engine) ?? EmptyTable;
        string shown = english.Trim().Length > 0 && table.ContainsKey(english.Trim()) ? Lookup(table, english)! : english;
        if (tracked) sources!.AddOrUpdate(text, new Authored(english, shown));
        return shown;
    }

    /// <summary>The English behind a text on screen: a translation read back to its row's key, any other text as it is.</summary>
    public static string EnglishOf(GameEngine engine, string content)
    {
        string trimmed = content.Trim();
        if (trimmed.Length == 0) return content;
        var reverse = Reverse.For(engine) ?? LastReverse.For(engine);
        return reverse != null && reverse.TryGetValue(trimmed, out var key) ? content.Replace(trimmed, key, StringComparison.Ordinal) : content;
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

    /// <summary>
    /// The translation of a whole text: surrounding white space is trimmed for the lookup, and a
    /// run of plain spaces before or after a matched text is put back around its translation.
    /// A text without a row comes back trimmed; a blank text comes back as it is.
    /// </summary>
    public static string? GetString(string? source)
    {
        var engine = GameEngine.Current;
        return engine is null ? Lookup(EmptyTable, source) : GetString(engine, source);
    }

    internal static string? GetString(GameEngine engine, string? source) =>
        Lookup((IReadOnlyDictionary<string, string>?)Tables.For(engine) ?? EmptyTable, source);

    private static string? Lookup(IReadOnlyDictionary<string, string> table, string? source)
    {
        if (string.IsNullOrWhiteSpace(source)) return source;
        int leading = 0;
        while (leading < source.Length && source[leading] == ' ') leading++;
        int trailing = 0;
        while (trailing < source.Length && source[source.Length - 1 - trailing] == ' ') trailing++;
        string trimmed = source.Trim();
        if (!table.TryGetValue(trimmed, out var translated)) return trimmed;
        return leading == 0 && trailing == 0 ? translated : new string(' ', leading) + translated + new string(' ', trailing);
    }
}
