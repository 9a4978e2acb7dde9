/*
 * Saves one generation of values after another to a preference store, so that a kill at any moment
 * can be checked for mixed saves. CrashChildValues.Check inspects what the previous run left, and
 * counting continues from there. Exit codes are 2 for usage, 3 for inconsistent keys and 4 for a
 * failed save.
 */
using Dustline.CrashChild;
using Dustline.Engine;
using Dustline.Engine.Storage;

// Usage: Dustline.PrefStore.CrashChild <prefs-file> [saves]
// Prints "loaded N" once, then "saved N" after every completed save, until killed or done.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Dustline.PrefStore.CrashChild <prefs-file> [saves]");
    return 2;
}

int saves = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
var log = new EngineLog();
log.AddConsoleSink();
var store = PrefStore.Open(args[0], log);

var (generation, mismatch) = CrashChildValues.Check(store);
if (mismatch is not null)
{
    Console.Error.WriteLine($"inconsistent store at start: {mismatch}");
    return 3;
}
Console.WriteLine($"loaded {generation}");

for (int i = 0; i < saves; i++)
{
    generation++;
    CrashChildValues.Write(store, generation);
    store.Save();
    // Changes still pending after Save mean it failed, so "saved N" is never printed for them.
    if (store.HasUnsavedChanges)
    {
        Console.Error.WriteLine($"save {generation} failed");
        return 4;
    }
    Console.WriteLine($"saved {generation}");
}
return 0;
