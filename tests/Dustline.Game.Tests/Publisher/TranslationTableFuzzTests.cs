using System.Text;
using Dustline.Engine;
using Dustline.Game.Publisher.Translation;

namespace Dustline.Game.Tests.Publisher;

// The table is a file anyone may edit by hand: whatever it holds, start-up must go on.
public class TranslationTableFuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomBytes_NeverThrow_AndEveryRowWithoutKeyIsSkippedWithALogLine(int seed)
    {
        var random = new Random(seed);
        for (int round = 0; round < 40; round++)
        {
            var bytes = new byte[random.Next(0, 2048)];
            random.NextBytes(bytes);
            // Sprinkle the bytes that matter to the format, so rows and fields actually form.
            for (int i = 0; i < bytes.Length; i++)
                if (random.Next(8) == 0) bytes[i] = (byte)"\n,\\\r x n"[random.Next(8)];
            Check(Encoding.UTF8.GetString(bytes));
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void RandomLines_NeverThrow_AndEveryRowWithoutKeyIsSkippedWithALogLine(int seed)
    {
        var random = new Random(seed);
        string[] pieces = [",", ",,", "\\x", "\\n", "\\", "\r", " ", "\t", "Start", "开始", "{0}", "\u00A0", "\uFEFF", "\uD800"];
        for (int round = 0; round < 40; round++)
        {
            var text = new StringBuilder();
            int lines = random.Next(0, 60);
            for (int l = 0; l < lines; l++)
            {
                int n = random.Next(0, 6);
                for (int p = 0; p < n; p++) text.Append(pieces[random.Next(pieces.Length)]);
                text.Append('\n');
            }
            Check(text.ToString());
        }
    }

    private static void Check(string table)
    {
        var engine = GameEngines.Create();
        var log = new LogCapture(engine.Log);
        engine.Resources.AddText(TranslatorManager.FilePath, table);

        TranslatorManager.Init(engine, []);

        var rows = TranslatorEntry.Rows(table).ToList();
        int keyless = rows.Count(r => string.IsNullOrWhiteSpace(r.Entry.key));
        Assert.Equal(keyless, log.Count(LogLevel.Warning));
        Assert.Equal(log.Entries.Count, log.Count(LogLevel.Warning));
        // Every kept key maps to the value of its first row, and looking any row up is safe.
        var firsts = rows.Where(r => !string.IsNullOrWhiteSpace(r.Entry.key)).DistinctBy(r => r.Entry.key).ToList();
        Assert.Equal(firsts.Count, TranslatorManager.TranDictionary.Count);
        foreach (var (_, entry) in firsts) Assert.Equal(entry.value, TranslatorManager.TranDictionary[entry.key]);
        foreach (var (_, entry) in rows) TranslatorManager.GetString(engine, entry.key);
    }
}
