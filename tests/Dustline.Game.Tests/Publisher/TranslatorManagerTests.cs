/*
 * Checks the translation table from loading to use: Init reads it from a text resource, fills the
 * dictionary and rewrites marked static strings of the types it is given. GetString, the Translate
 * extension and the Translator component then look up single texts in it. Loaded performs the
 * steps in the order they need, with the log capture in place before Init so that its messages are
 * seen. Calls that take no engine use the one current on the thread, which is the engine created
 * last or the one that last ran a frame.
 */
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;
using Dustline.Game.Publisher.Translation;

namespace Dustline.Game.Tests.Publisher;

public class TranslatorManagerTests
{
    /// <summary>
    /// Six rows with five distinct keys: Start appears twice with different values, and Blank has a
    /// key but no value.
    /// </summary>
    private const string Table = "Start,开始\nTime: {0:00}:{1:00}:{2:00},时间：{0:00}:{1:00}:{2:00}\nScore: {0},得分：{0}\n"
                               + "Start,重复\nBlank,\nHi Score: {0},最高分：{0}";

    /// <summary>
    /// Passing null leaves the resource out altogether, which is a different case from an empty
    /// table. The types in inject get their marked statics rewritten during Init.
    /// </summary>
    private static (GameEngine Engine, LogCapture Log) Loaded(string? table = Table, params Type[] inject)
    {
        var engine = GameEngines.Create();
        var log = new LogCapture(engine.Log);
        if (table != null) engine.Resources.AddText(TranslatorManager.FilePath, table);
        TranslatorManager.Init(engine, inject);
        return (engine, log);
    }

    [Theory]
    [InlineData("Start", "开始")]
    [InlineData("  Start ", "  开始 ")]        // runs of plain spaces come back around the translation
    [InlineData(" Nope ", "Nope")]             // no row: trimmed
    [InlineData("\tStart\n", "开始")]          // other white space is dropped
    [InlineData("\u00A0Start\u00A0", "开始")]
    [InlineData(" \tStart", " 开始")]          // only the run of spaces before the tab counts
    [InlineData("start", "start")]             // matching is exact
    [InlineData("Blank", "")]                  // a row without a value blanks the text
    [InlineData("   ", "   ")]                 // blank input comes back unchanged
    [InlineData("", "")]
    [InlineData(null, null)]
    public void GetString_LooksUpTheTrimmedText(string? source, string? expected)
    {
        var (engine, _) = Loaded();
        // The three ways in must agree for each input, null included: Translate is an extension
        // method, so it can be called on a null string.
        Assert.Equal(expected, TranslatorManager.GetString(source));
        Assert.Equal(expected, source.Translate());
        Assert.Equal(expected, TranslatorManager.GetString(engine, source));
    }

    [Fact]
    public void Init_FirstRowOfARepeatedKeyWins_AndEmptyValuesAreKept()
    {
        var (_, log) = Loaded();
        Assert.Equal("开始", TranslatorManager.TranDictionary["Start"]);
        Assert.Equal("", TranslatorManager.TranDictionary["Blank"]);
        Assert.Equal(5, TranslatorManager.TranDictionary.Count);
        // Neither a repeated key nor an empty value is worth a log line; both are legal in a
        // table.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Init_SkipsARowWithoutKey_WithALogLineNamingIt()
    {
        // Row 2 has only commas and so an empty key. Row 3 holds a backslash and an n, which stay
        // within one row when the table is split and unescape to a line feed, leaving a key of
        // nothing but white space.
        var (_, log) = Loaded("Start,开始\n,,\n \\n ,值\nScore: {0},得分：{0}");
        Assert.Equal(new[] { "Score: {0}", "Start" }, TranslatorManager.TranDictionary.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(2, log.Count(LogLevel.Warning));
        Assert.True(log.Contains("row 2"));
        Assert.True(log.Contains("row 3"));
    }

    [Fact]
    public void Init_WithoutTheResource_StaysInEnglish_LogsAnError_AndInjectsNothing()
    {
        var (_, log) = Loaded(table: null, typeof(MissingTableFormats));
        Assert.Empty(TranslatorManager.TranDictionary);
        Assert.Equal("Score: {0}", MissingTableFormats.display);
        Assert.Equal(1, log.Count(LogLevel.Error));
        // Trimming does not depend on a table: a text without a row loses its outer spaces here
        // too.
        Assert.Equal("Start", TranslatorManager.GetString(" Start "));
    }

    [Fact]
    public void Table_BelongsToItsEngine()
    {
        var (first, _) = Loaded();
        var second = GameEngines.Create();            // now the engine of this thread
        // The dictionary is reached through the current engine, so creating a second engine hides
        // the first one's table without clearing it.
        Assert.Empty(TranslatorManager.TranDictionary);
        Assert.Equal("Start", TranslatorManager.GetString("Start"));
        Assert.Equal("开始", TranslatorManager.GetString(first, "Start"));
        first.RunFrame(GameEngines.Frame);            // running a frame makes it current again
        Assert.Equal("开始", TranslatorManager.GetString("Start"));
        // Keeps the second engine reachable until here, so the switch back to the first comes from
        // its frame and not from the second having been collected.
        GC.KeepAlive(second);
    }

    [Fact]
    public void StaticInjection_TranslatesMarkedStaticStrings_AndLeavesTheRestAlone()
    {
        var (_, log) = Loaded(Table, typeof(HudFormats));

        Assert.Equal("时间：{0:00}:{1:00}:{2:00}", HudFormats.display);
        Assert.Equal("  得分：{0} ", HudFormats.Hidden);                 // private members too, spaces kept
        Assert.Equal("最高分：{0}", HudFormats.Property);
        Assert.Equal("Score: {0}", HudFormats.ReadOnlyProperty);         // not writable: skipped
        Assert.Equal("Score: {0}", HudFormats.Constant);                 // constants are skipped
        Assert.Equal("Score: {0}", HudFormats.Unmarked);
        Assert.Null(HudFormats.Missing);
        Assert.Equal(42, HudFormats.Number);
        Assert.Equal("No row for this", HudFormats.Unknown);
        Assert.Equal("Score: {0}", new HudFormats().instanceText);       // instance fields are not static formats
        // Skipping a member is silent, and so is a text without a row.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void StaticInjection_OfAReadOnlyField_LogsAnError_AndGoesOn()
    {
        // The type that fails is listed first, so a translated LaterFormats shows that the error
        // did not end the loop.
        var (_, log) = Loaded(Table, typeof(ReadOnlyFormats), typeof(LaterFormats));
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(nameof(ReadOnlyFormats.Frozen)));
        Assert.Equal("得分：{0}", LaterFormats.display);
    }

    [Fact]
    public void StaticInjection_SkipsMembersInheritedFromABaseType()
    {
        // Only the derived type is passed in. It declares nothing itself, so the marked field of
        // its base must stay in English.
        Loaded(Table, typeof(DerivedFormats));
        Assert.Equal("Score: {0}", BaseFormats.display);
    }

    [Fact]
    public void SecondInit_ChangesNothing()
    {
        var (engine, log) = Loaded(Table, typeof(TwiceFormats));
        // The resource now offers another value for the same key, which would show up below if the
        // second Init read the table again.
        engine.Resources.AddText(TranslatorManager.FilePath, "Start,别的");
        TranslatorManager.Init(engine, [typeof(TwiceFormats)]);
        Assert.Equal("开始", TranslatorManager.TranDictionary["Start"]);
        Assert.Equal("开始", TwiceFormats.display);
        // The first Init logs nothing for this table, so the single warning comes from the second
        // call.
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Translator_TranslatesItsOwnObjectsText_NotItsChildren_ThenRemovesItself()
    {
        var (engine, _) = Loaded();
        // Created inactive so that both texts and the Translator are in place before activation
        // starts the translation.
        var root = engine.CreateObject("Button", active: false);
        var label = root.AddComponent(new Text { Content = "  Start " });
        var child = engine.CreateObject("Caption", root.Transform).AddComponent(new Text { Content = "Start" });
        var translator = root.AddComponent<Translator>();
        root.SetActive(true);

        // The text is translated during activation, before any frame; only the component's removal
        // is checked after one.
        Assert.Equal("  开始 ", label.Content);
        Assert.Equal("Start", child.Content);
        engine.RunFrame(GameEngines.Frame);
        Assert.True(translator.IsDestroyed);
        Assert.Null(root.GetComponent<Translator>());
    }

    [Fact]
    public void Translate_WithAConfigurationNamingAMissingMember_FailsWithTheTypeName()
    {
        var engine = GameEngines.Create();
        var obj = engine.CreateObject("Label");
        obj.AddComponent(new Text { Content = "Start" });
        // Text has no member called text; the default configuration uses Content. Building the
        // configuration does not check the name, so the exception comes from the Translate call.
        var config = new TranslatorConfig([new KeyValuePair<Type, string>(typeof(Text), "text")]);

        var e = Assert.Throws<InvalidOperationException>(() => TranslatorExtension.Translate(obj, config));
        Assert.Equal("Invalid Type:" + typeof(Text).FullName, e.Message);
        TranslatorExtension.Translate(null, config);   // a missing object is no error
    }

    [Fact]
    public void DefaultConfig_MapsTheUiTextToItsContent()
    {
        // Single also fails when a further mapping is added, so extending the default
        // configuration means changing this test.
        var pair = Assert.Single(TranslatorManager.Config.Type2Property);
        Assert.Equal(typeof(Text), pair.Key);
        Assert.Equal(nameof(Text.Content), pair.Value);
    }

    // Each test marks its own fixture class: injection writes statics, which the whole process shares.
    private sealed class HudFormats
    {
        [Translate] public static string display = "Time: {0:00}:{1:00}:{2:00}";
        /// <summary>
        /// Two spaces in front and one behind, which must surround the translation in the same
        /// numbers.
        /// </summary>
        [Translate] private static string hidden = "  Score: {0} ";
        public static string Hidden => hidden;
        [Translate] public static string Property { get; set; } = "Hi Score: {0}";
        [Translate] public static string ReadOnlyProperty => "Score: {0}";
        [Translate] public const string Constant = "Score: {0}";
        public static string Unmarked = "Score: {0}";
        [Translate] public static string? Missing = null;
        /// <summary>
        /// Marked but not a string, so injection has to pass it over by its type.
        /// </summary>
        [Translate] public static int Number = 42;
        [Translate] public static string Unknown = "No row for this";
        [Translate] public string instanceText = "Score: {0}";
    }

    private static class ReadOnlyFormats
    {
        /// <summary>
        /// Unlike a constant, which is skipped silently, this field is attempted, and the refused
        /// write becomes the logged error.
        /// </summary>
        [Translate] public static readonly string Frozen = "Score: {0}";
    }

    private static class LaterFormats
    {
        [Translate] public static string display = "Score: {0}";
    }

    private class BaseFormats
    {
        [Translate] public static string display = "Score: {0}";
    }

    private sealed class DerivedFormats : BaseFormats
    {
    }

    private static class MissingTableFormats
    {
        /// <summary>
        /// Table has a row for this text, so its staying in English shows that a missing resource
        /// stops injection.
        /// </summary>
        [Translate] public static string display = "Score: {0}";
    }

    private static class TwiceFormats
    {
        [Translate] public static string display = "Start";
    }
}
