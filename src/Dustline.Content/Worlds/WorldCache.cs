using System.Runtime.InteropServices;
using Dustline.Engine;
using Dustline.Engine.Storage;

namespace Dustline.Content.Worlds;

/// <summary>
/// A folder of the worlds' generated ground, kept beside the player's stored progress so a
/// launch reads in milliseconds what takes a second to make: each world's heights before its
/// roads are carved in, and its layer weights. An entry is keyed by the world, its seed, the
/// version of the generator and the build of the code that made it, so anything that could
/// make different ground makes it afresh; what is read is exactly what was made, and a missing,
/// damaged or stale entry is simply made again (see <see cref="CacheFile"/>).
/// </summary>
public sealed class WorldCache
{
    /// <summary>Bump when the ground generator changes what it makes in a way a build would not show.</summary>
    public const int GeneratorVersion = 1;

    /// <summary>The folder of the cache beside a store file.</summary>
    public static string FolderBeside(string storePath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".", "cache");

    private readonly EngineLog? log;
    private readonly List<Task> writing = new();

    public WorldCache(string folder, EngineLog? log = null)
    {
        Folder = folder;
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>The path of an entry of a world.</summary>
    public string PathOf(string world, string entry) => Path.Combine(Folder, $"{world.ToLowerInvariant()}-{entry}.cache");

    /// <summary>What an entry must have been made by: the world, its seed, the generator and the code.</summary>
    public static string KeyOf(string world, int seed, string entry) =>
        $"{world} {entry}; seed {seed}; generator {GeneratorVersion}; content {Build(typeof(WorldCache))}; engine {Build(typeof(GameEngine))}; runtime {Environment.Version}";

    private static Guid Build(Type type) => type.Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The entry as exactly <paramref name="count"/> values, or null when there is none to trust.</summary>
    public T[]? Read<T>(string world, int seed, string entry, int count) where T : unmanaged
    {
        var path = PathOf(world, entry);
        var content = CacheFile.TryRead(path, KeyOf(world, seed, entry), out string problem);
        if (content is not { } bytes || bytes.Length != count * Marshal.SizeOf<T>())
        {
            if (content is not null) problem = "of the wrong size";
            log?.Debug($"world cache: {world} {entry} made afresh: the cached copy is {problem}");
            return null;
        }
        var values = new T[count];
        bytes.Span.CopyTo(MemoryMarshal.AsBytes(values.AsSpan()));
        log?.Debug($"world cache: {world} {entry} read from '{path}'");
        return values;
    }

    /// <summary>
    /// Keeps <paramref name="values"/> (copied now, written on a worker, so the caller may change
    /// them at once and no frame waits for the disk). A write that fails is logged and forgotten.
    /// </summary>
    public Task Write<T>(string world, int seed, string entry, ReadOnlySpan<T> values) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values).ToArray();
        var path = PathOf(world, entry);
        var key = KeyOf(world, seed, entry);
        var task = Task.Run(() =>
        {
            if (!CacheFile.TryWrite(path, key, bytes, out string problem))
                log?.Debug($"world cache: could not keep {world} {entry} in '{path}' ({problem}); it will be made again next time");
        });
        lock (writing)
        {
            writing.RemoveAll(t => t.IsCompleted);
            writing.Add(task);
        }
        return task;
    }

    /// <summary>Waits for every write begun so far (a tool about to exit, a test).</summary>
    public void WaitForWrites()
    {
        Task[] all;
        lock (writing) all = writing.ToArray();
        Task.WaitAll(all);
    }
}
