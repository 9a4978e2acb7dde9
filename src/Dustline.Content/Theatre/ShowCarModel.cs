using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Replay.Theatre;
using Dustline.Game.Vehicle;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Content.Theatre;

/// <summary>
/// The watched car of a replay: the vehicle's whole look as on the track — body, wheels, hubs,
/// arms and shocks that ride with them, driver, lamps, dust and engine note — on a root with no
/// body, collider or drive model, which <see cref="ShowCar"/> puts where the run had it.
/// </summary>
public static class ShowCarModel
{
    public const string RootName = "ShowCar";

    public static ShowCar Build(GameEngine engine, int vehicle)
    {
        var spec = VehicleCatalog.Spec(vehicle);
        var root = engine.CreateObject(RootName);
        var tyres = new SceneObject[4];
        var tyreTransforms = new Transform?[4];
        var mounts = new Vector3[4];
        var radii = new float[4];
        for (int i = 0; i < 4; i++)
        {
            var axle = spec.Axle(i);
            var rest = spec.WheelRest(i);
            tyres[i] = engine.CreateObject(VehicleTemplates.TyreName(i), root.Transform);
            tyres[i].Transform.LocalPosition = rest;
            tyreTransforms[i] = tyres[i].Transform;
            mounts[i] = new Vector3(rest.X, spec.MountHeight(axle), rest.Z);
            radii[i] = axle.Radius;
        }
        // The dressing hangs everything off the tyres; there are no wheel colliders to raise dust from.
        VehicleDressing.Dress(root, spec, tyres, new WheelCollider[4]);
        if (root.GetComponent<WheelDust>() is { } wheelDust) wheelDust.Enabled = false;
        VehicleEngineSound.Attach(root, spec);
        var note = root.GetComponent<MyCarAudio>();
        if (note != null) note.Enabled = false;

        var dust = new DustControlScript?[2];
        for (int k = 0; k < 2; k++) dust[k] = root.Transform.Find("Dust" + k)?.Object.GetComponent<DustControlScript>();
        return root.AddComponent(new ShowCar
        {
            tyres = tyreTransforms,
            mounts = mounts,
            radii = radii,
            dust = dust,
            engineNote = note,
            topSpeed = spec.Drive.TopSpeed,
            gears = spec.Drive.Gears,
            revRangeBoundary = spec.Drive.RevRangeBoundary,
        });
    }

    /// <summary>The car's bonnet anchor, where the hood view rides.</summary>
    public static Transform? HoodAnchor(ShowCar car) => car.Transform.Find(VehicleDressing.HoodCamName);
}
