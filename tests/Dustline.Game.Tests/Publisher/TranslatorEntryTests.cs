using Dustline.Game.Publisher.Translation;

namespace Dustline.Game.Tests.Publisher;

public class TranslatorEntryTests
{
    [Theory]
    [InlineData("Start,开始", "Start", "开始")]
    [InlineData("Start,,开始", "Start", "开始")]          // the empty piece between two commas is dropped
    [InlineData(",Start", "Start", "")]                   // a leading comma: the text is blanked wherever shown
    [InlineData("Start,开始,extra", "Start", "开始")]     // a third piece is ignored
    [InlineData("Start", "Start", "")]
    [InlineData("Start,开始\r", "Start", "开始\r")]       // CRLF rows keep their carriage return
    [InlineData("Back\\xForth,来\\n回", "Back,Forth", "来\n回")]
    [InlineData(",,,", "", "")]
    public void FromString_SplitsAtCommasAndUnescapes(string row, string key, string value)
    {
        var entry = TranslatorEntry.FromString(row);
        Assert.Equal(key, entry.key);
        Assert.Equal(value, entry.value);
    }

    [Fact]
    public void Deserialize_SkipsEmptyRowsAndKeepsTheirOrder_LazilyRowByRow()
    {
        var rows = TranslatorEntry.Deserialize("A,1\n\n\nB,2\r\nC,3\n");
        Assert.Equal(new[] { ("A", "1"), ("B", "2\r"), ("C", "3") }, rows.Select(e => (e.key, e.value)));

        // Lazy: taking the first row reads no further, so a later row is never split.
        using var e = TranslatorEntry.Deserialize("A,1\nB,2").GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal("A", e.Current.key);
    }

    [Fact]
    public void Serialize_EscapesInTableOrder_JoinsWithLineFeeds_AndSkipsNullEntries()
    {
        var text = TranslatorEntry.Serialize([
            new TranslatorEntry("Back,Forth", "来\n回"),
            null,
            new TranslatorEntry("Empty", null),
            new TranslatorEntry(null, "x"),
        ]);
        Assert.Equal("Back\\xForth,来\\n回\nEmpty,\n,x", text);
    }

    [Fact]
    public void SerializeThenDeserialize_ReturnsTheSameEntries_ForRandomTexts()
    {
        var random = new Random(20240613);
        const string alphabet = "ab ,\n\\xn最佳：{0:00}\r\t";
        var entries = new List<TranslatorEntry>();
        while (entries.Count < 500)
        {
            string key = RandomText(random, alphabet, 1, 12), value = RandomText(random, alphabet, 0, 12);
            // The known exception: a text holding one of the two escape sequences literally.
            if (key.Contains("\\n") || key.Contains("\\x") || value.Contains("\\n") || value.Contains("\\x")) continue;
            entries.Add(new TranslatorEntry(key, value));
        }

        var back = TranslatorEntry.Deserialize(TranslatorEntry.Serialize(entries)).ToList();

        Assert.Equal(entries.Select(e => (e.key, e.value)), back.Select(e => (e.key, e.value)));
    }

    [Theory]
    [InlineData("", "v")]             // the empty key: the row ",v" reads as key "v"
    [InlineData("a\\nb", "v")]        // a literal backslash-n in a key comes back as a line feed
    [InlineData("k", "a\\xb")]        // a literal backslash-x in a value comes back as a comma
    public void RoundTrip_ChangesTheKnownExceptions(string key, string value)
    {
        var back = TranslatorEntry.Deserialize(TranslatorEntry.Serialize([new TranslatorEntry(key, value)])).Single();
        Assert.NotEqual((key, value), (back.key, back.value));
    }

    [Fact]
    public void Entries_AreEqualByKeyAlone_AndTranslationNeedsAVisibleValue()
    {
        Assert.Equal(new TranslatorEntry("Start", "开始"), new TranslatorEntry("Start", "别的"));
        Assert.NotEqual(new TranslatorEntry("Start", "开始"), new TranslatorEntry("start", "开始"));
        Assert.Equal(new TranslatorEntry("Start", "a").GetHashCode(), new TranslatorEntry("Start", "b").GetHashCode());
        Assert.True(new TranslatorEntry("k", "开始").HasTranslation());
        Assert.False(new TranslatorEntry("k", " \t").HasTranslation());
        Assert.False(new TranslatorEntry("k", null).HasTranslation());
        Assert.Null(TranslatorEntry.Rep(null, true));
    }

    private static string RandomText(Random random, string alphabet, int min, int max)
    {
        int n = random.Next(min, max + 1);
        var chars = new char[n];
        for (int i = 0; i < n; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
        return new string(chars);
    }
}
