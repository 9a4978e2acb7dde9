using System.Numerics;
using System.Text.RegularExpressions;
using Dustline.Content.Controls;
using Dustline.Content.Resources;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Settings;

namespace Dustline.Game.Tests.Settings;

// The controls list in the translated build names every key and pad control in Chinese.
public class ControlNamesTests
{
    private const float Frame = 1f / 60f;

    // Names that read the same on a Chinese keyboard or pad: letters, digits, F-keys, the pad's lettered buttons.
    private static readonly Regex SameInEveryLanguage = new(@"^([A-Z0-9]|F([1-9]|1[0-2])|[LR][BT]|-)$");

    private static readonly Regex Chinese = new(@"\p{IsCJKUnifiedIdeographs}");

    private static GameEngine ChineseEngine()
    {
        var engine = new GameEngine();
        PackagedResources.Register(engine.Resources);
        TranslatorManager.Init(engine, []);
        return engine;
    }

    private static bool ReadsInChinese(string name) => Chinese.IsMatch(name) || SameInEveryLanguage.IsMatch(name);

    [Fact]
    public void EveryKeyAndPadControl_HasAChineseName_AndKeepsItsEnglishOneWithoutTheTable()
    {
        var zh = ChineseEngine();
        var en = new GameEngine();
        var english = new List<string>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k < Key.Count))
            if (!ReadsInChinese(ControlNames.Of(zh, key))) english.Add($"{key}: '{ControlNames.Of(zh, key)}'");
        foreach (var control in Enum.GetValues<PadControl>())
            if (!ReadsInChinese(ControlNames.Of(zh, control))) english.Add($"{control}: '{ControlNames.Of(zh, control)}'");
        Assert.True(english.Count == 0, "still in English:\n" + string.Join("\n", english));

        // The pad's Start is not the menus' "Start" (出发), nor its Back their "Back".
        Assert.NotEqual(TranslatorManager.GetString(zh, "Start"), ControlNames.Of(zh, PadControl.Start));
        Assert.NotEqual(TranslatorManager.GetString(zh, "Back"), ControlNames.Of(zh, PadControl.Back));
        Assert.Equal(("Left", "Esc", "D-pad up", "Start button"),
            (ControlNames.Of(en, Key.Left), ControlNames.Of(en, Key.Escape), ControlNames.Of(en, PadControl.DpadUp), ControlNames.Of(en, PadControl.Start)));
    }

    [Fact]
    public void TheChineseControlsList_ShowsNoEnglishKeyName_NorDoesItsHintAfterARebind()
    {
        var engine = ChineseEngine();
        var input = new KeysThroughTheMapper();
        engine.InputSource = input;
        var canvas = UiTheme.CreateCanvas(engine, "Settings", 10);
        var view = ControlBindingsPanel.Build(canvas.Transform, Vector2.Zero);
        engine.RunFrames(2, Frame);

        var shown = view.keyLabels.Concat(view.altKeyLabels).Concat(view.padLabels).Select(l => l!.Content).ToList();
        Assert.Contains("左方向键", shown);
        Assert.Contains("空格键", shown);
        Assert.Contains("Esc 键", shown);
        Assert.Contains("左摇杆向左", shown);
        Assert.Contains("十字键上", shown);
        Assert.All(shown, name => Assert.True(ReadsInChinese(name), $"'{name}' in the list"));

        // Steer left gets Space from the handbrake: the hint names both keys in Chinese (its
        // format is a marked static, translated once per process, so only the names are checked).
        view.Choose(InputAction.SteerLeft, BindingSlot.Key);
        input.Press(Key.Space);
        engine.RunFrames(3, Frame);
        Assert.Equal(Key.Space, engine.Input.Bindings.KeyOf(InputAction.SteerLeft));
        string hint = view.hint!.Content;
        Assert.Contains("空格键", hint);
        Assert.Contains("左方向键", hint);
        Assert.DoesNotContain("Space", hint);
        Assert.DoesNotContain("Left", hint);
    }

    /// <summary>Keys as the desktop gives them: set on the input, then through the player's bindings.</summary>
    private sealed class KeysThroughTheMapper : IInputSource
    {
        private readonly InputMapper mapper = new();
        private Key? down;
        private Key? up;

        public void Press(Key key) => down = key;

        public void Sample(InputState input, Time time)
        {
            if (up is Key released) input.SetKey(released, false);
            up = null;
            if (down is Key pressed)
            {
                input.SetKey(pressed, true);
                up = pressed;
                down = null;
            }
            mapper.Apply(input, time.UnscaledDeltaTime);
        }
    }
}
