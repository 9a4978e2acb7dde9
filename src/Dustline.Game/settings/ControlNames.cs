using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.Localization;

namespace Dustline.Game.Settings;

/// <summary>
/// What the controls list calls a key or a gamepad control, in the player's language: the
/// engine's name for it, through the translation table. Letters, digits, function keys and the
/// pad's lettered buttons read the same in every language and simply have no row.
/// </summary>
public static class ControlNames
{
    /// <summary>The pad's Start and Back: "Start" and "Back" alone are the menus' own words, translated otherwise.</summary>
    public const string StartButton = "Start button", BackButton = "Back button";

    public static string Of(GameEngine engine, Key key) => Translated(engine, InputBindings.DisplayName(key));

    public static string Of(GameEngine engine, PadControl control) => Translated(engine, control switch
    {
        PadControl.Start => StartButton,
        PadControl.Back => BackButton,
        _ => PadControls.DisplayName(control),
    });

    private static string Translated(GameEngine engine, string name) => Translations.Get(engine, name) ?? name;
}
