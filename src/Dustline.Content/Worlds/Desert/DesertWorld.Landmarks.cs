/*
 * Places the desert's fixed props in the world it is given, with WorldProps doing the building.
 * Depot props are offsets from Depot and so move together when it moves, while the pumps, wrecks,
 * bomber and second crate group use world coordinates. Positions are flat, with a Vector2's Y
 * holding z.
 */
using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;

namespace Dustline.Content.Worlds.Desert;

// The depot, the salt crust, the wind pump, a tank wreck and the bomber.
public sealed partial class DesertWorld
{
    private static readonly Color TankPaint = new(0.62f, 0.55f, 0.38f);
    private static readonly Color FuelPaint = new(0.85f, 0.78f, 0.62f);
    private static readonly Color Wood = new(0.62f, 0.46f, 0.30f);

    /// <summary>
    /// The salt sheet takes 97% of the lake's radii, about 179 by 116, so it stays within the
    /// ellipse where BasinWeight is 1 and Height leaves the ground at SaltLake.Level.
    /// </summary>
    protected override void BuildLandmarks(World world)
    {
        // The salt crust grips like a road; it needs no look of its own, the layers show it.
        FlatSheet(world, "SaltFlat", Ellipse(SaltLake.Centre, SaltLake.Radii * 0.97f, SaltLake.Angle, 64), SaltLake.Level, Surface.Packed, look: null);

        // The fuel depot at the crossroads: two storage tanks, drums, a hut, crates and the spinning sign.
        var d = Depot;
        WorldProps.LodTank(world, "DepotTankA", PropArt.FuelTank(FuelPaint), PropArt.FuelTankPlain(FuelPaint), d + new Vector2(-26f, 12f), 80f, new Vector3(3.4f, 4.5f, 10.5f));
        // The 0.92 shade goes on both models, so the tank keeps its colour whichever of them
        // shows.
        WorldProps.LodTank(world, "DepotTankB", PropArt.FuelTank(FuelPaint * 0.92f), PropArt.FuelTankPlain(FuelPaint * 0.92f), d + new Vector2(-27f, 20f), 80f, new Vector3(3.4f, 4.5f, 10.5f));
        // The size is given twice, once for the model and once for the prop, so change both
        // together.
        WorldProps.Solid(world, "DepotHut", PropArt.Hut(new Vector3(5f, 3f, 4f), new Color(0.72f, 0.66f, 0.56f), new Color(0.45f, 0.30f, 0.22f)), d + new Vector2(-18f, -14f), 190f, new Vector3(5f, 3f, 4f));
        WorldProps.SpinningSign(world, "DepotSign", WorldProps.SignTank(new Color(0.85f, 0.20f, 0.12f)), d + new Vector2(12f, -12f), 7f);
        var drum = PropArt.Drum(new Color(0.70f, 0.16f, 0.10f));
        // The remainder picks the column and the quotient the row, giving two rows of three. Drum
        // 4 gets the offset (-13.3, 2.7); the 0.7 step leaves about 0.1 between drums 0.6 wide.
        for (int i = 0; i < 6; i++)
            WorldProps.Solid(world, "Drum", drum, d + new Vector2(-14f + (i % 3) * 0.7f, 2f + (i / 3) * 0.7f), i * 40f, new Vector3(0.6f, 0.9f, 0.6f));
        WorldProps.LooseCrates(world, d + new Vector2(-12f, 26f), 15f, 6, Wood);
        WorldProps.LooseCrates(world, new Vector2(150f, -105f), 70f, 3, Wood);

        WorldProps.TurningProp(world, "WindPump", PropArt.WindpumpTower(), PropArt.WindpumpRotor(), new Vector2(105f, 5f), 210f, new Vector3(0f, 10f, 0.75f), 1.2f);
        WorldProps.TurningProp(world, "WindPumpWest", PropArt.WindpumpTower(), PropArt.WindpumpRotor(), new Vector2(-150f, 60f), 200f, new Vector3(0f, 10f, 0.75f), 1.2f);

        WorldProps.LodTank(world, "TankWreck", PropArt.TankDetailed(TankPaint), PropArt.TankPlain(TankPaint), new Vector2(-95f, -110f), 35f, new Vector3(3.8f, 2.4f, 7f));
        WorldProps.LodTank(world, "TankWreckDunes", PropArt.TankDetailed(TankPaint * 0.9f), PropArt.TankPlain(TankPaint * 0.9f), new Vector2(230f, 150f), 300f, new Vector3(3.8f, 2.4f, 7f));

        WorldProps.Bomber(world, new Vector2(0f, 30f), 330f, 70f);
    }
}
