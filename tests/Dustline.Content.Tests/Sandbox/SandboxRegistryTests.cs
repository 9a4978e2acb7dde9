/*
 * Registers the sandboxes in one scene table and looks each name up through its index, then checks
 * on a bare table that adding a taken index throws.
 */
using Dustline.Content.Menus;
using Dustline.Content.Ui;
using Dustline.Engine.Scenes;
using Dustline.Sandbox;

namespace Dustline.Content.Tests.Sandbox;

public class SandboxRegistryTests
{
    // Two registries once shared index 300, so "ui-text" opened a world; the table now refuses a
    // clash, and every name must lead to its own scene.
    [Fact]
    public void AllSandboxes_RegisterInOneTable_AndEveryNameFindsItsOwnScene()
    {
        var table = new SceneTable();
        Sandboxes.Register(table);

        var names = new[] { "testdrive", "testdrive:ramp#3@1", "lineup", "desert", "moon:vista@2", "track:6", "ui-text", "ui-menu", "drive@0" }
            .Concat(MenuSandbox.Names).Concat(UiSandbox.Names);
        foreach (var name in names)
        {
            int index = Sandboxes.IndexOf(name);
            Assert.True(index > 37, name);
            Assert.True(table.Contains(index), name);
            string expected = name.Split('@')[0].Split('#')[0].Split(':')[0].Split('/')[0];
            Assert.Contains(expected, table.NameOf(index)!, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SceneTable_RefusesAnIndexTwice()
    {
        var table = new SceneTable();
        table.Add(300, "first", _ => { });
        var e = Assert.Throws<ArgumentException>(() => table.Add(300, "second", _ => { }));
        Assert.Contains("first", e.Message, StringComparison.Ordinal);
    }
}
