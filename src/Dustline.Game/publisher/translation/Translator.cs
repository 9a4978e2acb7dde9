using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;

namespace Dustline.Game.Publisher.Translation;

/// <summary>
/// Put on a UI object with an authored English text: on creation it translates the object's own
/// text and removes itself, so it costs nothing afterwards. The English is remembered, so a
/// change of language later starts from it.
/// </summary>
public sealed class Translator : Behaviour
{
    protected override void OnCreate() => Tran();

    public void Tran()
    {
        var text = Object.GetComponent<Text>();
        // A text the language switch reached before its panel first showed is translated already.
        string? english = text is null ? null : Translations.EnglishOf(Engine, text.Content);
        if (text != null && english != text.Content) text.Content = english!;
        // If the configuration does not fit the component, this throws and the translator stays.
        Object.Translate();
        if (text != null && english != null) Translations.RememberSource(text, english, text.Content);
        Engine.Destroy(this);
    }
}
