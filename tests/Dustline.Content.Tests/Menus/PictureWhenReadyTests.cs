/*
 * Drives a PictureWhenReady component with tasks whose outcome the test controls: completed
 * midway, completed beforehand, or failed. Card builds the same small scene for the three cases,
 * and each test then runs engine frames by hand and reads the state of the image.
 */
using Dustline.Content.Menus;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;

namespace Dustline.Content.Tests.Menus;

// A picture painted on a worker reaches its image on the main thread without a frame waiting:
// shown at once when it is ready as its panel opens, faded in when it arrives in view.
public class PictureWhenReadyTests
{
    private static readonly Sprite Painted = new(new Texture("painted", 4, 4));

    private static (GameEngine Engine, SceneObject Panel, Image Image) Card(Task<Sprite> picture, bool open)
    {
        var engine = new GameEngine();
        var panel = engine.CreateObject("Panel");
        var picObject = engine.CreateObject("Picture", panel.Transform);
        // The image starts disabled, so a test that finds it enabled has proof that the component
        // turned it on.
        var image = picObject.AddComponent(new Image { Enabled = false });
        picObject.AddComponent(new PictureWhenReady { Picture = picture, Image = image });
        panel.SetActive(open);
        return (engine, panel, image);
    }

    [Fact]
    public void APictureStillBeingPainted_LeavesTheImageOff_ThenFadesItIn()
    {
        var painting = new TaskCompletionSource<Sprite>();
        var (engine, _, image) = Card(painting.Task, open: true);
        engine.RunFrames(5);
        Assert.False(image.Enabled);
        Assert.Null(image.Sprite);

        painting.SetResult(Painted);
        engine.RunFrame(1f / 60f);
        Assert.True(image.Enabled);
        Assert.Same(Painted, image.Sprite);
        Assert.True(image.Color.A < 0.2f);
        // The cast drops any part frame and the two extra frames cover it: a 0.33 s fade would be
        // 19.8 frames, cut to 19 and run as 21.
        engine.RunFrames((int)(PictureWhenReady.FadeSeconds * 60f) + 2);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void APictureReadyBeforeItsPanelOpens_IsThereAtOnce()
    {
        var (engine, panel, image) = Card(Task.FromResult(Painted), open: false);
        engine.RunFrames(2);
        // No frame runs between opening the panel and the checks, so the picture has to appear
        // within the SetActive call itself.
        panel.SetActive(true);
        Assert.True(image.Enabled);
        Assert.Same(Painted, image.Sprite);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void APictureThatCouldNotBePainted_StaysOff_AndSaysSo()
    {
        var (engine, _, image) = Card(Task.FromException<Sprite>(new InvalidOperationException("no paint")), open: true);
        var lines = new List<string>();
        engine.Log.AddSink(e => lines.Add(e.Message));
        engine.RunFrames(3);
        Assert.False(image.Enabled);
        // Single fails on repeats too, so the failure must be logged once over the three frames,
        // not once per frame.
        Assert.Single(lines, l => l.Contains("no paint"));
    }
}
