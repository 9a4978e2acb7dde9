/*
 * Checks the components that hold stored values in fields: TTdata and FRdata for the records,
 * GenericData for quality tier and vehicle. A test fills an in-memory PrefStore, builds an engine
 * over it, adds the component, and then compares fields and lookups with what was stored. The
 * record caches read the store at creation and again after a scene load, so each write has to come
 * before the step meant to pick it up. GenericData is also checked for what it does to the terrain
 * of a newly loaded scene.
 */
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Game.Tests.State;

public class RecordCacheTests
{
    [Fact]
    public void EmptyStore_ReadsEveryTrackAsNeverFinishedAndEveryFuelRunAsZero()
    {
        var engine = GameEngines.Create();
        var menu = GameEngines.AddMenuObject(engine);
        var tt = menu.GetComponent<TTdata>()!;
        var fr = menu.GetComponent<FRdata>()!;

        foreach (var region in new[] { Region.Desert, Region.Arctic, Region.Moon })
            for (int n = 1; n <= 8; n++)
            {
                // 9999 is the best time reported for a track with no stored record, so a first
                // finish can be compared as an ordinary lower time.
                Assert.Equal(9999f, tt.BestTime(region, n));
                Assert.Equal(0, tt.Medal(region, n));
            }
        Assert.Equal(0f, fr.DSFR + fr.ACFR + fr.MOFR);
    }

    [Fact]
    public void Caches_KeepEntryValuesDuringAScene_AndRefreshAfterTheNextLoad()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetFloat("MOTT3", 61.5f);
        prefs.SetInt("ACTT2medalb", 2);
        var engine = GameEngines.Create(prefs);
        // The keys above must be stored before the menu object is added, because its fields are
        // filled at creation.
        engine.Start(1);
        var menu = GameEngines.AddMenuObject(engine);
        var tt = menu.GetComponent<TTdata>()!;
        var fr = menu.GetComponent<FRdata>()!;
        Assert.Equal(61.5f, tt.MOTT3);
        Assert.Equal(2, tt.ACTT2medalb);

        // A record written during the scene is not seen until the next load.
        prefs.SetFloat("DSTT4b", 42.25f);
        prefs.SetInt("MOTT3medal", 3);
        prefs.SetFloat("ACFR", 700f);
        // Several frames run here to show that ordinary updates do not re-read the store.
        engine.RunFrames(3);
        Assert.Equal(9999f, tt.DSTT4b);
        Assert.Equal(0f, fr.ACFR);

        engine.Scenes.Load(GameScenes.TrackIndex(Region.Moon, 3));
        engine.RunFrame(GameEngines.Frame);

        // The menu object is still the same instance, so the new values below come from a second
        // read by the existing components and not from fresh ones.
        Assert.Same(menu, engine.Objects.Find("Menu2point0"));
        Assert.Equal(42.25f, tt.DSTT4b);
        Assert.Equal(3, tt.MOTT3medal);
        Assert.Equal(700f, fr.ACFR);
        Assert.Equal(42.25f, tt.BestTime(Region.Desert, 4));
    }

    /// <summary>Every record key of the 24 tracks: best time, then medal, region by region.</summary>
    private static List<string> RecordKeys()
    {
        // The order gives each key its number: best times are even, medals odd. Arctic track 2 is
        // the tenth track, so its keys sit at 18 and 19.
        var keys = new List<string>();
        foreach (var region in new[] { Region.Desert, Region.Arctic, Region.Moon })
            for (int n = 1; n <= 8; n++)
            {
                keys.Add(PrefKeys.BestTime(region, n));
                keys.Add(PrefKeys.Medal(region, n));
            }
        return keys;
    }

    // The 48 fields are written out one by one; one slip (a field reading its neighbour's key, a
    // lookup returning the wrong field) only shows when every key carries its own value.
    [Fact]
    public void EveryRecordKey_LandsInTheFieldOfItsName_AndInItsLookup_AtCreationAndAfterALoad()
    {
        var prefs = PrefStore.InMemory();
        var keys = RecordKeys();
        // Check finds a key's number with IndexOf, which returns the first match, so a duplicate
        // key would make its expected value wrong.
        Assert.Equal(48, keys.Distinct().Count());
        void Write(int round)
        {
            // Each value encodes its round and key number: in round 1 key 18 stores 1018.5 and key
            // 19 stores 119. A stale value from the earlier round therefore fails as clearly as a
            // neighbour's value. Halves are exact in a float, so plain equality works.
            for (int i = 0; i < keys.Count; i++)
            {
                if (keys[i].Contains("medal", StringComparison.Ordinal)) prefs.SetInt(keys[i], round * 100 + i);
                else prefs.SetFloat(keys[i], round * 1000 + i + 0.5f);
            }
        }
        void Check(TTdata tt, int round)
        {
            foreach (var region in new[] { Region.Desert, Region.Arctic, Region.Moon })
                for (int n = 1; n <= 8; n++)
                {
                    string best = PrefKeys.BestTime(region, n), medal = PrefKeys.Medal(region, n);
                    // Reflection uses the key itself as the field name, so renaming a public field
                    // of TTdata without its key breaks this line.
                    Assert.Equal(round * 1000 + keys.IndexOf(best) + 0.5f, (float)typeof(TTdata).GetField(best)!.GetValue(tt)!);
                    Assert.Equal(round * 100 + keys.IndexOf(medal), (int)typeof(TTdata).GetField(medal)!.GetValue(tt)!);
                    Assert.Equal(round * 1000 + keys.IndexOf(best) + 0.5f, tt.BestTime(region, n));
                    Assert.Equal(round * 100 + keys.IndexOf(medal), tt.Medal(region, n));
                }
        }

        Write(1);
        var engine = GameEngines.Create(prefs);
        engine.Start(1);
        var tt = GameEngines.AddMenuObject(engine).GetComponent<TTdata>()!;
        Check(tt, 1);

        Write(2);
        engine.Scenes.Load(2);
        engine.RunFrame(GameEngines.Frame);
        Check(tt, 2);
    }

    [Fact]
    public void Endscore_TakesTheRaceTimerOfThePlayer_AndDoesNothingWithoutOne()
    {
        var engine = GameEngines.Create();
        var tt = GameEngines.AddMenuObject(engine).GetComponent<TTdata>()!;
        // No object tagged as player exists yet, so the call has to leave Racetime at zero without
        // throwing.
        tt.Endscore();
        Assert.Equal(0f, tt.Racetime);

        var car = engine.CreateObject("Car");
        car.Tag = Tags.Player;
        car.AddComponent(new FakeTimer { Ttimer = 83.42f });
        tt.Endscore();
        Assert.Equal(83.42f, tt.Racetime);
    }

    /// <summary>
    /// Tiers 2 and 1 give 14 and tier 0 gives 18; 7 and -1 stand for values outside the known tiers
    /// and keep the terrain's own 5.
    /// </summary>
    [Theory]
    [InlineData(2, 14f)]
    [InlineData(1, 14f)]
    [InlineData(0, 18f)]
    [InlineData(7, 5f)]
    [InlineData(-1, 5f)]
    public void GenericData_SetsTerrainPixelErrorByTierAfterLoad_AndLeavesOtherTiersAlone(int tier, float expected)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt("QualityInt", tier);
        // Filled by the set-up callback of scene 2, so it stays null until that scene is loaded.
        Dustline.Engine.Rendering.Terrain? terrain = null;
        var engine = GameEngines.Create(prefs, (2, e => terrain = e.CreateObject("Ground").AddComponent<Dustline.Engine.Rendering.Terrain>()));
        engine.Start(1);
        var data = engine.CreateObject("Data").AddComponent<GenericData>();
        // The component has to outlive the load, since it acts on the terrain of the scene that
        // comes next.
        engine.KeepAcrossLoads(data.Object);

        engine.Scenes.Load(2);
        engine.RunFrame(GameEngines.Frame);

        // Confirms that 5 is an untouched terrain's value, which gives the last two rows their
        // meaning.
        Assert.Equal(5f, new Dustline.Engine.Rendering.Terrain().PixelError);
        Assert.Equal(expected, terrain!.PixelError);
        Assert.Equal(tier, data.QualityInt);
    }

    [Fact]
    public void GenericData_DefaultsToTierOneAndVehicleOne()
    {
        var engine = GameEngines.Create();
        var data = engine.CreateObject("Data").AddComponent<GenericData>();
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal(1, data.QualityInt);
        Assert.Equal(1, data.ActiveCar);
    }

    private sealed class FakeTimer : Dustline.Engine.Behaviour, IRaceTimer
    {
        public float Ttimer { get; set; }
    }
}
