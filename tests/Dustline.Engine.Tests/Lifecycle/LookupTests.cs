/*
 * Covers how objects are found by name, tag and component, when destruction takes effect and how
 * templates build objects. Lookups see active objects and prefer the earliest created, whatever
 * order names or tags were assigned in. Destroyed objects stay findable until the frame ends, so
 * tests of removal have to run a frame before they look again.
 */
namespace Dustline.Engine.Tests.Lifecycle;

public class LookupTests
{
    [Fact]
    public void Lookups_SkipInactiveObjects_AndReturnEarliestCreated()
    {
        var engine = new GameEngine();
        var first = engine.CreateObject("Thing");
        first.Tag = "T";
        var second = engine.CreateObject("Thing");
        second.Tag = "T";
        var parent = engine.CreateObject("Parent");
        // This child is not switched off itself; it becomes inactive through its parent, and
        // lookups by name, tag and component must all skip it then.
        var hiddenChild = engine.CreateObject("Hidden", parent.Transform);
        hiddenChild.Tag = "T";
        hiddenChild.AddComponent<Marker>();

        Assert.Same(first, engine.Objects.Find("Thing"));
        Assert.Same(first, engine.Objects.FindWithTag("T"));

        first.SetActive(false);
        parent.SetActive(false);
        Assert.Same(second, engine.Objects.Find("Thing"));
        Assert.Same(second, engine.Objects.FindWithTag("T"));
        Assert.Null(engine.Objects.Find("Hidden"));
        Assert.Null(engine.Objects.FindFirst<Marker>());
        // FindAllWithTag fills a list owned by the caller. It is cleared before the second query
        // so that earlier results cannot mix with the new ones.
        var all = new List<SceneObject>();
        engine.Objects.FindAllWithTag("T", all);
        Assert.Equal(new[] { second }, all);

        first.SetActive(true);
        parent.SetActive(true);
        all.Clear();
        engine.Objects.FindAllWithTag("T", all);
        Assert.Equal(new[] { first, second, hiddenChild }, all);
        Assert.NotNull(engine.Objects.FindFirst<Marker>());
    }

    [Fact]
    public void RenameAndRetag_KeepCreationOrderInTheIndex()
    {
        var engine = new GameEngine();
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b");
        // b takes the name first, yet Find must return a, because the index orders by creation and
        // not by renaming.
        b.Name = "x";
        a.Name = "x";
        Assert.Same(a, engine.Objects.Find("x"));
        b.Tag = "CHECKPOINT";
        Assert.Same(b, engine.Objects.FindWithTag("CHECKPOINT"));
        // Changing the tag must also take the object out of the old tag's entry, or the lookup
        // would still return b.
        b.Tag = "Other";
        Assert.Null(engine.Objects.FindWithTag("CHECKPOINT"));
    }

    [Fact]
    public void Destroy_TakesEffectAtEndOfFrame()
    {
        var engine = new GameEngine();
        var obj = engine.CreateObject("Gone");
        var child = engine.CreateObject("Kid", obj.Transform);
        engine.Destroy(obj);
        // Destroy has just queued the object, so it is still findable and not yet marked as
        // destroyed.
        Assert.Same(obj, engine.Objects.Find("Gone"));
        Assert.False(obj.IsDestroyed);

        engine.RunFrame(TestEngines.Frame);

        Assert.True(obj.IsDestroyed);
        // The child was not destroyed by name; it goes with its parent, which brings the object
        // count to zero.
        Assert.True(child.IsDestroyed);
        Assert.Null(engine.Objects.Find("Gone"));
        Assert.Null(engine.Objects.Find("Kid"));
        Assert.Equal(0, engine.Objects.Count);
    }

    [Fact]
    public void Template_InstantiatesFreshHierarchyAtPoseBeforeCreation()
    {
        var engine = new GameEngine();
        // The callback runs once per Instantiate and builds its own wheel, so the two cars share
        // no child objects.
        var template = new ObjectTemplate("Car", root =>
        {
            root.Tag = "Player";
            engine.CreateObject("Wheel", root.Transform).Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
            root.AddComponent<PoseReader>();
        });

        var pos = new System.Numerics.Vector3(10, 2, 5);
        var one = template.Instantiate(engine, pos, EulerMath.FromEuler(0, 90, 0));
        var two = template.Instantiate(engine, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

        // OnCreate already sees the final position, so a behaviour may read its spawn pose there.
        Assert.Equal(pos, one.GetComponent<PoseReader>()!.SeenAtCreate);
        Assert.NotSame(one.Transform.Find("Wheel"), two.Transform.Find("Wheel"));
        // The wheel sits at local (1, 0, 0). Turned by 90° that becomes (0, 0, -1), and added to
        // (10, 2, 5) it gives x 10 and z 4.
        var wheel = one.Transform.Find("Wheel")!.Position;
        Assert.Equal(10f, wheel.X, 3);
        Assert.Equal(4f, wheel.Z, 3);   // local +x turned to world −z by a 90° heading
    }

    private sealed class Marker : Behaviour { }

    private sealed class PoseReader : Behaviour
    {
        public System.Numerics.Vector3 SeenAtCreate;
        /// <summary>
        /// Copies the position during creation; reading it later would not show whether the pose
        /// was set in time.
        /// </summary>
        protected override void OnCreate() => SeenAtCreate = Transform.Position;
    }
}
