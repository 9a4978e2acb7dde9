using System.Globalization;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;

namespace Dustline.Game.Publisher.Fixes;

/// <summary>
/// A help tip with pictures in its line: the text leaves a run of spaces where each picture goes,
/// and the pictures are placed over those runs once the text is laid out. In the translated
/// build the two known tips get their Chinese wording, with the gaps where the Chinese puts them.
/// </summary>
public sealed class TextImage : Behaviour, Settings.ILanguageListener
{
    /// <summary>Name of the handbrake tip.</summary>
    public const string HandbrakeTip = "Tips (1)";

    /// <summary>Name of the fuel-run tip.</summary>
    public const string FuelRunTip = "Tips (4)";

    /// <summary>How many spaces make a picture's gap.</summary>
    public const int GapLength = 9;

    /// <summary>The handbrake tip in Chinese; the gap after the third character holds the handbrake button.</summary>
    public const string HandbrakeTipChinese = "该按钮         是手刹，可用于控制漂移。";

    /// <summary>The fuel-run tip in Chinese; its two gaps hold the fuel can and the boost.</summary>
    public const string FuelRunTipChinese = "在 燃料赛 中收集         获得积分，收集         提高速度";

    /// <summary>The pictures to place in the text's gaps, in the order the gaps come.</summary>
    public RectTransform[] imageTransforms = Array.Empty<RectTransform>();

    private Text? text;
    private string? english;
    private bool listening;

    protected override void OnStart()
    {
        text = Object.GetComponentInChildren<Text>();
        if (text is null) return;
        english ??= Localization.Translations.SourceOf(text) ?? text.Content;
        Write();
    }

    /// <summary>The tip again in the language now in use, its pictures placed anew.</summary>
    public void OnLanguageChanged()
    {
        if (text is null || english is null) return;
        text.Content = english;
        Write();
    }

    private void Write()
    {
        if (text is null) return;
        // Only the translated build has the Chinese wording; English keeps the authored line.
        if (TranslatorManager.TranDictionary.Count > 0)
        {
            string? chinese = Object.Name switch
            {
                HandbrakeTip => HandbrakeTipChinese,
                FuelRunTip => FuelRunTipChinese,
                _ => null,
            };
            if (chinese is null) return;
            text.Content = FixExtensions.SetMultiSpace(chinese);
        }
        else if (Object.Name is not (HandbrakeTip or FuelRunTip)) return;
        else text.Content = FixExtensions.SetMultiSpace(text.Content);
        PlaceImages();
        // A new screen size lays the line out again; the pictures follow.
        if (!listening) text.OnRebuild.AddListener(PlaceImagesLater);
        listening = true;
    }

    private bool placePending;

    private void PlaceImagesLater() => placePending = true;

    protected override void OnLateUpdate()
    {
        if (!placePending) return;
        placePending = false;
        PlaceImages();
    }

    /// <summary>Centres each picture on its gap in the laid-out line.</summary>
    public void PlaceImages()
    {
        if (text is null) return;
        int count = text.CharacterCount;
        var chars = text.Chars;
        // The laid-out characters (width, cursor), for lining up new pictures by hand.
        if (Object.Name == HandbrakeTip)
            for (int i = 0; i < count; i++)
            {
                var c = text.GetCharacter(i);
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "{0},{1}", c.Width, c.CursorPosition));
            }
        int image = 0;
        for (int i = 0; i < count && i < chars.Length && image < imageTransforms.Length; i++)
        {
            if (!IsGapStart(chars, i)) continue;
            var first = text.GetCharacter(i);
            var last = text.GetCharacter(i + GapLength - 1);
            float left = first.CursorPosition.X, right = last.CursorPosition.X + last.Width;
            float lineTop = first.CursorPosition.Y;
            float lineHeight = text.DrawnFontSize * text.LineSpacing;
            Place(imageTransforms[image++], new Vector2((left + right) / 2f, lineTop - lineHeight / 2f));
            i += GapLength - 1;
        }
    }

    private static bool IsGapStart(ReadOnlySpan<char> chars, int i)
    {
        if (i + GapLength > chars.Length) return false;
        if (i > 0 && IsSpace(chars[i - 1])) return false;
        for (int k = 0; k < GapLength; k++)
            if (!IsSpace(chars[i + k])) return false;
        return true;
    }

    private static bool IsSpace(char c) => c is ' ' or FixExtensions.NoBreakSpace;

    private void Place(RectTransform? image, Vector2 centre)
    {
        if (image is null || text is null) return;
        // Under the text, anchored at its pivot: the characters' positions are measured from there.
        if (image.Transform.Parent != text.Transform) image.Transform.SetParent(text.Transform, worldPositionStays: false);
        var pivot = RectTransform.Of(text.Object).Pivot;
        image.AnchorMin = pivot;
        image.AnchorMax = pivot;
        image.Pivot = new Vector2(0.5f, 0.5f);
        image.AnchoredPosition = centre;
    }
}
