namespace Dustline.Content.Art.Vehicles;

/// <summary>Builds a vehicle's body from its plan, by the silhouette the plan names.</summary>
public static class VehicleBodies
{
    public static BodyModel Build(BodyPlan plan) => plan.Style switch
    {
        BodyStyle.Pickup => PickupArt.Build(plan),
        BodyStyle.SandRail => RailArt.Build(plan),
        BodyStyle.MonsterTruck => MonsterArt.Build(plan),
        BodyStyle.BajaRacer => BajaArt.Build(plan),
        BodyStyle.RockBuggy => RockBuggyArt.Build(plan),
        BodyStyle.SandCar => SandCarArt.Build(plan),
        _ => throw new ArgumentOutOfRangeException(nameof(plan), plan.Style, "No art for this body style."),
    };
}
