/*
 * Checks the conversion of colours to and from hex text, the lists of named colours, the rich text
 * tags and the log helpers. AdEventUtils and LogUtils each have a ToHexString, and the same rows
 * go through both so that they cannot drift apart. Reading hex is compared with LogUtils.FromInt,
 * and the round trip then joins both directions. Only the log test needs an engine.
 */
using System.Reflection;
using Dustline.Engine;
using Dustline.Game.Publisher.AdEvents;

namespace Dustline.Game.Tests.Publisher;

public class ColorTextTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, "7F7F7F7F")]      // 127.5 truncates to 127
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(0.062f, 1f, 0.75f, 1f, "0FFFBFFF")]       // 15.8 truncates to 15 and 191.25 to 191: never rounded up
    [InlineData(2f, -1f, float.NaN, 1f, "FF0000FF")]      // out of range clamps instead of wrapping
    public void ToHexString_WritesTruncatedChannelsAsRRGGBBAA(float r, float g, float b, float a, string hex)
    {
        var color = new Color(r, g, b, a);
        Assert.Equal(hex, AdEventUtils.ToHexString(color));
        Assert.Equal(hex, LogUtils.ToHexString(color));
    }

    /// <summary>
    /// Six digits leave alpha at 255, and lower case is accepted. White space counts towards the
    /// eight characters: " F00FF00" is read as the pairs " F", "00", "FF", "00", giving 15, 0, 255,
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("FF0000FF", 255, 0, 0, 255)]
    [InlineData("00ff7f", 0, 255, 127, 255)]
    [InlineData(" F00FF00", 15, 0, 255, 0)]    // white space around a pair is allowed
    public void FromHexString_ReadsEightOrSixDigits(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(LogUtils.FromInt(r, g, b, a), LogUtils.FromHexString(hex));
    }

    /// <summary>
    /// The first three rows fail by length (7, 0 and 10 characters); the last has a valid length
    /// but a letter that is no hex digit. The message repeats the refused text unchanged.
    /// </summary>
    [Theory]
    [InlineData("FF0000F")]
    [InlineData("")]
    [InlineData("FF0000FF00")]
    [InlineData("GG0000")]
    public void FromHexString_RefusesOtherTexts_WithTheMessage(string hex)
    {
        var e = Assert.Throws<ArgumentException>(() => LogUtils.FromHexString(hex));
        Assert.Equal("Invalid hexString : " + hex, e.Message);
    }

    [Fact]
    public void HexRoundTrip_OfEveryByteValue()
    {
        // Writing truncates, so a channel stored slightly below v/255 would come back as v - 1.
        // Trying all 256 values shows that none is lost that way.
        for (int v = 0; v < 256; v++)
        {
            var c = LogUtils.FromInt(v, 255 - v, v, 255);
            Assert.Equal(c, LogUtils.FromHexString(LogUtils.ToHexString(c)));
        }
    }

    [Fact]
    public void Colors_ListEveryNamedColour_AndTheLightOnesLeaveOutTheFiveDark()
    {
        var named = typeof(LogUtils).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(Color)).ToDictionary(p => p.Name, p => (Color)p.GetValue(null)!);
        Assert.Equal(24, named.Count);
        // Both sides are sorted, so the order of GetColors is free, but a missing or doubled
        // colour still fails.
        Assert.Equal(named.Values.OrderBy(c => c.ToString()), LogUtils.GetColors().OrderBy(c => c.ToString()));

        var dark = named.Where(p => !LogUtils.GetLightColors().Contains(p.Value)).Select(p => p.Key).Order();
        Assert.Equal(new[] { "Black", "Clear", "Gray", "Grey", "Navy" }, dark);
        Assert.Equal("7F7F7FFF", LogUtils.ToHexString(LogUtils.Gray));
        Assert.Same(LogUtils.GetColors(), LogUtils.GetColors());
    }

    [Fact]
    public void RichTextHelpers_WrapTheText()
    {
        Assert.Equal("<color=#00FFFFFF>event</color>", AdEventUtils.SetColor("event", LogUtils.Cyan));
        Assert.Equal("<size=24>大</size>", AdEventUtils.SetSize("大", 24));
    }

    [Fact]
    public void LogHelpers_WriteTheTextUnchanged_AndReturnIt()
    {
        // The helpers take no engine, yet their entries are expected in this one's log, so it must
        // exist and be captured before they are called.
        var engine = GameEngines.Create();
        var log = new LogCapture(engine.Log);
        Assert.Equal("a", AdEventUtils.Log("a"));
        Assert.Equal("b", LogUtils.LogDefault("b"));
        Assert.Equal("c", LogUtils.LogStyle("c", LogUtils.Red));
        Assert.Equal(new[] { "a", "b", "c" }, log.Entries.Select(e => e.Message));
    }
}
