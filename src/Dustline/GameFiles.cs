using Dustline.Engine.Storage;
using Dustline.Game.Replay;

namespace Dustline;

/// <summary>
/// The files the game keeps beside one store: the store's own (live, backup, temporary, lock and
/// damaged copies set aside), the kept runs in the runs folder and the player's tracks in the
/// tracks folder. Nothing a run writes on
/// request, such as a recording of its sound, may land on one of them.
/// </summary>
internal sealed class GameFiles
{
    /// <summary>The temporary name a run file is written under before it is swapped in.</summary>
    public const string RunTempSuffix = RunLibrary.Extension + ".tmp";

    private static readonly string[] StoreFileRoles = { "the stored progress", "the stored progress's backup", "the stored progress's temporary file", "the stored progress's lock file" };

    public GameFiles(string storePath)
    {
        StoreFiles = PrefStore.FilesOf(storePath);
        RunsFolder = Path.Combine(Path.GetDirectoryName(StoreFiles[0]) ?? ".", RunLibrary.FolderName);
        TracksFolder = Path.Combine(Path.GetDirectoryName(StoreFiles[0]) ?? ".", Content.Worlds.Courses.TrackFolder.FolderName);
    }

    /// <summary>Where the player's tracks live.</summary>
    public string TracksFolder { get; }

    /// <summary>The store's live file, backup, temporary file and lock file, as full paths.</summary>
    public IReadOnlyList<string> StoreFiles { get; }

    /// <summary>Where the kept runs live.</summary>
    public string RunsFolder { get; }

    /// <summary>
    /// What <paramref name="path"/> is to the game when it leads to one of its files (links followed
    /// on both sides, so no other spelling slips through), such as "the stored progress's backup";
    /// null when it is none of them.
    /// </summary>
    public string? RoleOf(string path)
    {
        string target = RealPath.Of(path);
        for (int i = 0; i < StoreFiles.Count; i++)
            if (RealPath.Same(target, StoreFiles[i])) return StoreFileRoles[i];
        string store = RealPath.Of(StoreFiles[0]);
        if (RealPath.Same(Path.GetDirectoryName(target) ?? target, Path.GetDirectoryName(store) ?? store)
            && Path.GetFileName(target).StartsWith(Path.GetFileName(store) + PrefStore.SetAsideMarker, RealPath.Comparison))
            return "a damaged copy of the stored progress, kept for inspection";
        if (RealPath.IsWithin(target, RunsFolder)) return "in the folder of kept runs";
        if (RealPath.IsWithin(target, TracksFolder)) return "in the folder of your tracks";
        return null;
    }

    /// <summary>Removes the temporary run and track files a stopped save left behind; only for the store's owner. The paths removed.</summary>
    public IReadOnlyList<string> RemoveStaleTemps() =>
        SafeFile.RemoveStale(RunsFolder, RunTempSuffix).Concat(SafeFile.RemoveStale(TracksFolder, Content.Worlds.Courses.TrackFile.Extension + ".tmp")).ToList();
}
