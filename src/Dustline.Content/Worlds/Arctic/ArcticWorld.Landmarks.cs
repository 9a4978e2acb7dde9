/*
 * Places the Arctic's fixed landmarks on ground shaped elsewhere in the class. BuildLandmarks
 * takes its positions from the same lake, glacier, station and cliff values that the height and
 * ice calculations use, so the lakes, glacier and turbines follow when those values change. The
 * second group of crates has its own world position and does not.
 */
using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;

namespace Dustline.Content.Worlds.Arctic;

// The frozen lakes, the glacier, the station and the wind turbines.
public sealed partial class ArcticWorld
{
    private static readonly Color Walls = new(0.78f, 0.18f, 0.12f);
    private static readonly Color Roofs = new(0.30f, 0.32f, 0.36f);
    private static readonly Color TankPaint = new(0.86f, 0.86f, 0.84f);

    protected override void BuildLandmarks(World world)
    {
        // The lakes' ice lies level a hair over their flat beds; its edge tucks under the shore.
        FlatSheet(world, "BigLakeIce", Ellipse(BigLake.Centre, BigLake.Radii + new Vector2(6f, 6f), BigLake.Angle, 72), BigLake.Level, Surface.Ice, IceMaterial);
        FlatSheet(world, "SmallLakeIce", Ellipse(SmallLake.Centre, SmallLake.Radii + new Vector2(5f, 5f), SmallLake.Angle, 56), SmallLake.Level, Surface.Ice, IceMaterial);
        // Draped rather than flat, because the plateau under it slopes. The 0.94 gives a sheet of
        // about 113 by 58 m, slightly inside the radii GlacierWeight uses.
        DrapedSheet(world, "Glacier", GlacierCentre, GlacierRadii * 0.94f, GlacierAngle, Surface.Ice, IceMaterial);

        // The station: red huts, a fuel tank, its spinning sign, loose crates.
        var s = Station;
        // The size is given twice, to the art and to the placement; change both together.
        WorldProps.Solid(world, "StationHut", PropArt.Hut(new Vector3(7f, 3.2f, 5f), Walls, Roofs), s + new Vector2(-20f, 12f), 15f, new Vector3(7f, 3.2f, 5f));
        WorldProps.Solid(world, "StationHutB", PropArt.Hut(new Vector3(5f, 3f, 4f), Walls * 0.9f, Roofs), s + new Vector2(-32f, -4f), 100f, new Vector3(5f, 3f, 4f));
        WorldProps.Solid(world, "StationHutC", PropArt.Hut(new Vector3(6f, 3f, 4f), new Color(0.85f, 0.62f, 0.12f), Roofs), s + new Vector2(-8f, 28f), 190f, new Vector3(6f, 3f, 4f));
        WorldProps.LodTank(world, "StationTank", PropArt.FuelTank(TankPaint), PropArt.FuelTankPlain(TankPaint), s + new Vector2(22f, 18f), 60f, new Vector3(3.4f, 4.5f, 10.5f));
        WorldProps.SpinningSign(world, "StationSign", WorldProps.SignTank(new Color(0.15f, 0.45f, 0.90f)), s + new Vector2(16f, -14f), 7f);
        WorldProps.LooseCrates(world, s + new Vector2(-6f, -18f), 40f, 6, new Color(0.55f, 0.42f, 0.28f));
        WorldProps.LooseCrates(world, new Vector2(60f, -45f), 120f, 3, new Color(0.55f, 0.42f, 0.28f));

        // Wind turbines along the plateau's edge.
        var tower = PropArt.TurbineTower();
        var rotor = PropArt.TurbineRotor();
        for (int i = 0; i < 3; i++)
        {
            float x = -330f + i * 70f;
            // Sixty metres north of the cliff line is well past the step in Height, which ends
            // about 9 m beyond the foot. The last turbine, at x -190, stands near z 271.
            WorldProps.TurningProp(world, "Turbine" + i, tower, rotor, new Vector2(x, CliffLine(x) + 60f), 200f, new Vector3(0f, 40.4f, 2.8f), 1.8f);
        }
    }
}
