/*
 * Changes settings by mouse in one booted game, quits, then boots a second game on the same
 * preference file and checks that the choices are back. The second half looks at the controls, the
 * mixer and the render settings as well as the store, so a value that was saved but not applied at
 * start also fails. The first game's preferences are disposed, where they can be, before the file
 * is opened again.
 */
using Dustline.Content.Menus;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Menus;

public class SettingsPersistenceTests
{
    [Fact]
    public void SettingsChangedInTheMenu_AreThereAfterTheGameIsStartedAgainOnTheSameStore()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-settings-");
        try
        {
            var path = Path.Combine(dir.FullName, "prefs.dat");
            // Declared outside the inner block so that the level read in the first game can be
            // compared with the slider of the second.
            float effects;
            {
                var d = MenuDriver.Boot(Device.Mouse, PrefStore.Open(path, new EngineLog()));
                var panels = d.Menu.Panels;
                d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.SettingsButtonName));
                var settings = panels.pausePanel!;
                d.Press(MenuDriver.Control(settings, MenuObject.HighestButtonName));
                d.Press(MenuDriver.Control(settings, MenuObject.MusicMuteName));
                d.Press(MenuDriver.Control(settings, MenuObject.TiltButtonName));
                d.Press(MenuDriver.Control(settings, MenuObject.AirOffButtonName));
                // A click a quarter of the way along the effects slider: the level nearer quiet.
                var slider = (Slider)MenuDriver.Control(settings, MenuObject.EffectsSliderName);
                // The handle's parent is the track it slides along, and its screen rectangle turns
                // a quarter of the width into a point to click.
                var track = MenuDriver.ScreenRect(slider.HandleRect!.Transform.Parent!.Object.GetComponent<RectTransform>()!);
                d.Click(new System.Numerics.Vector2(track.X + track.Width * 0.25f, track.Center.Y));
                effects = slider.Value;
                Assert.InRange(effects, 3.5f, 4f);
                d.Press(MenuDriver.Control(settings, MenuObject.DoneButtonName));
                d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.QuitButtonName));
                Assert.True(d.Engine.QuitRequested);
                ((object)d.Engine.Prefs as IDisposable)?.Dispose();
            }

            var again = MenuDriver.Boot(Device.Mouse, PrefStore.Open(path, new EngineLog()));
            var p = again.Menu.Panels;
            again.Press(MenuDriver.Control(p.menuPanel, MenuObject.SettingsButtonName));
            var s = p.pausePanel!;
            Assert.True(again.Menu.Quality.onLight3!.ActiveSelf);
            // The highest quality button stores 2, which must reach the renderer as its level and
            // light the third lamp.
            Assert.Equal(2, again.Engine.RenderSettings.QualityLevel);
            Assert.True(((Toggle)MenuDriver.Control(s, MenuObject.MusicMuteName)).IsOn);
            Assert.True(Dustline.Content.Audio.GameMixer.For(again.Engine).GetFloat("musicVol", out float db));
            Assert.Equal(-80f, db);
            // Compared to three decimals, so a tiny rounding difference from storing the level
            // does not fail the test.
            Assert.Equal(effects, ((Slider)MenuDriver.Control(s, MenuObject.EffectsSliderName)).Value, 3);
            Assert.True(s.Transform.FindDeep(MenuObject.TiltButtonName)!.Find("Selected")!.Object.ActiveSelf);
            Assert.True(again.Menu.AirControl.onLight1!.ActiveSelf);
            // The fallback is 1, so only a stored 0 passes.
            Assert.Equal(0, again.Engine.Prefs.GetInt(PrefKeys.AirTilt, 1));
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary directory stays behind.
            dir.Delete(recursive: true);
        }
    }
}
