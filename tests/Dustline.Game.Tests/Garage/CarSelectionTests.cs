/*
 * Checks which vehicle the selection view shows and which number it keeps under "ActiveCar".
 * CarPref and CarSwitch work on the same six objects: the first opens the view on the stored
 * number, the second steps through them by an index of its own. View.Open builds both and runs a
 * frame, after which the tests step the carousel and compare the active object with the store,
 * since showing a vehicle also stores it.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Storage;
using Dustline.Game.Garage;
using Dustline.Game.State;
using Dustline.Game.Tests.Race;

namespace Dustline.Game.Tests.Garage;

public class CarSelectionTests
{
    /// <summary>
    /// The car-selection view as a scene builds it: six vehicle objects, built inactive, each
    /// with its own CarSet; the carousel over them and the stored-choice opener.
    /// </summary>
    private sealed class View
    {
        /// <summary>
        /// Only Open fills these in; a View created any other way holds nulls.
        /// </summary>
        public GameEngine Engine = null!;
        public SceneObject[] Vehicles = null!;
        public CarSwitch Carousel = null!;
        public CarPref Pref = null!;

        public static View Open(PrefStore prefs, int carcount = 6)
        {
            var view = new View { Engine = GameEngines.Create(prefs) };
            var e = view.Engine;
            // The order matters: the set at position i goes on "Vehicle" + (i + 1), so CarSet4
            // belongs to Vehicle4 and to the stored number 4.
            var sets = new Func<CarSet>[] { () => new CarSet1(), () => new CarSet2(), () => new CarSet3(), () => new CarSet4(), () => new CarSet5(), () => new CarSet6() };
            view.Vehicles = sets.Select((make, i) =>
            {
                var v = e.CreateObject("Vehicle" + (i + 1), active: false);
                v.AddComponent(make());
                return v;
            }).ToArray();
            var controls = e.CreateObject("CarSelect");
            view.Carousel = controls.AddComponent(new CarSwitch { objects = view.Vehicles, carcount = carcount });
            view.Pref = controls.AddComponent(new CarPref
            {
                V1 = view.Vehicles[0], V2 = view.Vehicles[1], V3 = view.Vehicles[2],
                V4 = view.Vehicles[3], V5 = view.Vehicles[4], V6 = view.Vehicles[5],
            });
            // The stored choice is shown during this frame, so the view must not be read before
            // it.
            e.RunFrame(GameEngines.Frame);
            return view;
        }

        /// <summary>
        /// Joining the names exposes a view that shows two vehicles at once, as
        /// "Vehicle1,Vehicle4", and gives an empty text when none is active.
        /// </summary>
        public string Shown => string.Join(",", Vehicles.Where(v => v.ActiveSelf).Select(v => v.Name));
    }

    [Fact]
    public void EmptyStore_ShowsVehicleOne_AndStoresIt()
    {
        using var disk = new DiskPrefs();
        var view = View.Open(disk.Store);
        Assert.Equal("Vehicle1", view.Shown);
        Assert.Equal(1, disk.Reopen().GetInt("ActiveCar"));
    }

    [Theory]
    [InlineData(4, "Vehicle4", 4)]
    [InlineData(6, "Vehicle6", 6)]
    // not a vehicle: the truck is shown, and showing it stores it
    [InlineData(9, "Vehicle1", 1)]
    [InlineData(0, "Vehicle1", 1)]
    [InlineData(int.MinValue, "Vehicle1", 1)]
    public void StoredChoice_IsShownWhenTheViewOpens(int stored, string shown, int chosen)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt("ActiveCar", stored);
        var view = View.Open(prefs);
        Assert.Equal(shown, view.Shown);
        Assert.Equal(chosen, prefs.GetInt("ActiveCar"));
        Assert.Equal(chosen, view.Pref.CarCode);
    }

    [Fact]
    public void Carousel_StartsAtTheFirstObject_WhicheverVehicleTheViewOpenedOn()
    {
        using var disk = new DiskPrefs();
        disk.Store.SetInt("ActiveCar", 4);
        var view = View.Open(disk.Store);

        // The view opened on Vehicle4 but the index is still 0, so one step leads to index 1,
        // Vehicle2, and not to Vehicle5.
        view.Carousel.NextCamera();
        Assert.Equal(1, view.Carousel.CurrentIndex);
        Assert.Equal("Vehicle2", view.Shown);
        Assert.Equal(2, disk.Reopen().GetInt("ActiveCar"));
    }

    [Fact]
    public void Carousel_WrapsBothWays_StoringEachVehicleShown()
    {
        var prefs = PrefStore.InMemory();
        var view = View.Open(prefs);

        // Stepping back from 0 wraps to carcount - 1 = 5, which is Vehicle6 and stored as 6: the
        // index stays one below the number.
        view.Carousel.PrevCamera();
        Assert.Equal((5, "Vehicle6", 6), (view.Carousel.CurrentIndex, view.Shown, prefs.GetInt("ActiveCar")));
        view.Carousel.NextCamera();
        Assert.Equal((0, "Vehicle1", 1), (view.Carousel.CurrentIndex, view.Shown, prefs.GetInt("ActiveCar")));
        view.Carousel.NextCamera();
        view.Carousel.NextCamera();
        Assert.Equal((2, "Vehicle3", 3), (view.Carousel.CurrentIndex, view.Shown, prefs.GetInt("ActiveCar")));
    }

    [Fact]
    public void Carousel_WithACountPastItsObjects_ShowsNoneStepping_BackThenRecovers()
    {
        var view = View.Open(PrefStore.InMemory(), carcount: 8);
        // With a count of 8 the step back lands on index 7, past the last object at 5, so nothing
        // is active. The next step wraps to 0.
        view.Carousel.PrevCamera();
        Assert.Equal("", view.Shown);
        view.Carousel.NextCamera();
        Assert.Equal("Vehicle1", view.Shown);
    }

    [Fact]
    public void Stopper_HoldsTheShownVehicleStill()
    {
        var engine = GameEngines.Create();
        var car = Cars.Spawn(engine);
        var body = car.GetComponent<RigidBody>()!;
        // Gravity and the starting speed along x would each move the body, so a velocity of
        // exactly zero shows that both are held off.
        body.UseGravity = true;
        engine.CreateObject("Stopper").AddComponent<CarSelectStopper>();
        body.Velocity = new Vector3(3f, 0f, 0f);
        engine.RunFrames(30);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
