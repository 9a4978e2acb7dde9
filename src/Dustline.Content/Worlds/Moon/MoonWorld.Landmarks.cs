/*
 * Furnishes the moon base by handing meshes from PropArt and WorldProps to the WorldProps placers,
 * with positions given as ground x and z, so a Vector2's Y is world z.
 */
using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;

namespace Dustline.Content.Worlds.Moon;

// The base: a lander with its flag, habitat domes, fuel tanks, a turning dish and supply crates.
public sealed partial class MoonWorld
{
    private static readonly Color Shell = new(0.86f, 0.86f, 0.84f);
    private static readonly Color TankPaint = new(0.80f, 0.80f, 0.82f);

    protected override void BuildLandmarks(World world)
    {
        // Both rover tracks in RoadLines start at a literal copy of this point, (30, -150), so
        // moving Base alone would leave them behind.
        var b = Base;
        WorldProps.Solid(world, "Lander", PropArt.Lander(), b + new Vector2(40f, 30f), 20f, new Vector3(4.5f, 3.8f, 4.5f));
        WorldProps.Solid(world, "LanderFlag", PropArt.Flag(3.2f, new Color(0.85f, 0.85f, 0.9f), new Color(0.2f, 0.35f, 0.8f)), b + new Vector2(48f, 24f), 100f, Vector3.Zero);
        WorldProps.Solid(world, "Dome", PropArt.Dome(7f, Shell), b + new Vector2(-25f, 10f), 150f, new Vector3(10f, 6.5f, 10f));
        WorldProps.Solid(world, "DomeSmall", PropArt.Dome(4.5f, Shell * 0.95f), b + new Vector2(-8f, 30f), 200f, new Vector3(6.5f, 4.5f, 6.5f));
        // Both meshes take the same paint and 7f; change them together or the tank's two versions
        // stop matching.
        WorldProps.LodTank(world, "BaseTank", PropArt.FuelTank(TankPaint, 7f), PropArt.FuelTankPlain(TankPaint, 7f), b + new Vector2(-30f, -16f), 90f, new Vector3(3.4f, 4.5f, 8.5f));
        WorldProps.SpinningSign(world, "BaseSign", WorldProps.SignTank(new Color(0.95f, 0.55f, 0.10f)), b + new Vector2(14f, -10f), 6f);
        WorldProps.TurningProp(world, "Dish", PropArt.DishMast(), PropArt.Dish(), b + new Vector2(-52f, 22f), 60f, new Vector3(0f, 6f, 0f), 0.6f);
        WorldProps.LooseCrates(world, b + new Vector2(6f, 18f), 75f, 6, new Color(0.75f, 0.72f, 0.62f));
        // World coordinates, not an offset from the base: this lies 15 units in z from the eastern
        // track's waypoint at (150, -140).
        WorldProps.LooseCrates(world, new Vector2(150f, -125f), 20f, 3, new Color(0.75f, 0.72f, 0.62f));
    }
}
