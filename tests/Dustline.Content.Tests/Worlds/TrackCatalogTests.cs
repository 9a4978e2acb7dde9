/*
 * Checks that the track catalogue agrees with the game's own scene numbering: the list is compared
 * with the expected build indices, then lookups by index and by region are compared with that
 * list, GameScenes and WorldScenes.
 */
using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Worlds;

public class TrackCatalogTests
{
    [Fact]
    public void Catalog_HoldsEightTracksAWorld_AtTheirBuildIndices_WithOrderedTargets()
    {
        var tracks = TrackCatalog.AllTracks.ToList();
        Assert.Equal(24, tracks.Count);
        // Three runs of eight, 6 to 13, 18 to 25 and 30 to 37; the comparison is by position, so
        // the catalogue's order counts too.
        Assert.Equal(Enumerable.Range(6, 8).Concat(Enumerable.Range(18, 8)).Concat(Enumerable.Range(30, 8)), tracks.Select(t => t.BuildIndex));
        foreach (var t in tracks)
        {
            Assert.Same(t, TrackCatalog.TrackAt(t.BuildIndex));
            Assert.Equal(t.Region, GameScenes.RegionOf(t.BuildIndex));
            Assert.True(t.Targets.Bronze > t.Targets.Silver && t.Targets.Silver > t.Targets.Gold && t.Targets.Gold > 0f, $"{t.Name}: targets out of order");
        }
        Assert.Equal(24, tracks.Select(t => t.Name).Distinct().Count());
        foreach (var region in WorldScenes.Regions)
        {
            Assert.Equal(GameScenes.FuelRunOf(region), TrackCatalog.FuelRun(region).BuildIndex);
            Assert.Equal(GameScenes.FreeRunOf(region), TrackCatalog.FreeRun(region).BuildIndex);
        }
        // Indices outside the three runs must give null, not throw.
        foreach (int other in new[] { 0, 1, 2, 3, 4, 5, 14, 17, 26, 29, 38, -1 })
            Assert.Null(TrackCatalog.TrackAt(other));
    }
}
