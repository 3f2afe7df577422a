using System.Globalization;

using Elemancer.Engine.Hosting;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;

namespace Elemancer.Game;

/// <summary>A kept replay as the list shows it.</summary>
public sealed record ReplayEntry(string Path, bool Starred, Replay Replay);

/// <summary>
/// The replays kept in the data folder: the last <see cref="RecentKept"/> levels in "replays", and the ones the player
/// starred in "replays/starred", which stay until unstarred. Files are read and written as the store's are: regular
/// files only, never more than <see cref="Replay.MaxFileBytes"/>, saved through a temporary file; one that cannot be
/// read as a replay is set aside (renamed ".damaged-…") with a warning and left out of the list.
/// </summary>
public sealed class ReplayShelf(string dataDir, Log log)
{
    public const string FolderName = "replays";
    public const string StarredFolderName = "starred";
    public const string Extension = ".replay";

    /// <summary>Unstarred replays kept: the newest.</summary>
    public const int RecentKept = 10;

    /// <summary>Most starred replays listed.</summary>
    public const int MaxListed = 100;

    /// <summary>The folder of the recent replays.</summary>
    public string Folder { get; } = Path.Combine(dataDir, FolderName);

    /// <summary>The folder of the starred replays.</summary>
    public string StarredFolder => Path.Combine(Folder, StarredFolderName);

    /// <summary>Keeps <paramref name="replay"/> as the newest recent replay and lets the oldest beyond <see cref="RecentKept"/> go.</summary>
    public void Keep(Replay replay)
    {
        if (!Usable(Folder))
        {
            return;
        }

        // The name starts with the time, to the millisecond, so that names sort as the levels came; a time taken is moved on.
        string newest = Names(Folder).LastOrDefault() is { } last ? Path.GetFileName(last) : "";
        DateTime time = DateTime.Now;
        string path;
        int tries = 0;
        do
        {
            path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{time:yyyyMMdd-HHmmss-fff}-level{replay.Level.Level}-{replay.Level.Outcome}{Extension}"));
            time = time.AddMilliseconds(1);
        }
        while ((string.CompareOrdinal(Path.GetFileName(path), newest) <= 0 && ++tries < 1000) || StoredFile.KindOf(path) != FileKind.Missing);

        try
        {
            StoredFile.WriteAtomically(path, replay.ToBytes(), log);
            log.Info($"level {replay.Level.Level} ({replay.Level.Outcome}, {replay.Level.Frames} frames) kept as the replay {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"level {replay.Level.Level} could not be kept as a replay in {path}: {e.Message}");
            return;
        }

        string[] recent = Names(Folder);
        for (int i = 0; i < recent.Length - RecentKept; i++)
        {
            try
            {
                File.Delete(recent[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"the old replay {recent[i]} could not be removed: {e.Message}");
            }
        }
    }

    /// <summary>The starred replays, then the recent ones, newest first; those that cannot be read are set aside.</summary>
    public IReadOnlyList<ReplayEntry> List()
    {
        var entries = new List<ReplayEntry>();
        foreach ((string folder, bool starred) in new[] { (StarredFolder, true), (Folder, false) })
        {
            string[] names = Names(folder);
            for (int i = names.Length - 1; i >= Math.Max(0, names.Length - MaxListed); i--)
            {
                if (Read(names[i]) is { } replay)
                {
                    entries.Add(new ReplayEntry(names[i], starred, replay));
                }
            }
        }

        return entries;
    }

    /// <summary>Stars or unstars a kept replay (it moves between the two folders); where it now is, or null when it could not move.</summary>
    public string? Star(ReplayEntry entry, bool starred)
    {
        string folder = starred ? StarredFolder : Folder;
        if (entry.Starred == starred)
        {
            return entry.Path;
        }

        if (!Usable(folder))
        {
            return null;
        }

        string to = Path.Combine(folder, Path.GetFileName(entry.Path));
        try
        {
            File.Move(entry.Path, to, overwrite: false);
            return to;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the replay {entry.Path} could not be {(starred ? "starred" : "unstarred")}: {e.Message}");
            return null;
        }
    }

    Replay? Read(string path)
    {
        try
        {
            return Replay.Load(path);
        }
        catch (ReplayException e) when (StoredFile.KindOf(path) == FileKind.Regular)
        {
            string aside = StoredFile.AsidePath(path, TimeProvider.System);
            try
            {
                File.Move(path, aside);
                log.Warning($"{e.Message}; it was moved to {aside}");
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                log.Warning($"{e.Message}; it could not be moved aside ({m.Message})");
            }

            return null;
        }
        catch (ReplayException e)
        {
            log.Warning($"{e.Message}; it is left out");
            return null;
        }
    }

    /// <summary>The replay files of <paramref name="folder"/>, oldest first (the names begin with the time they were kept).</summary>
    static string[] Names(string folder)
    {
        try
        {
            string[] names = [.. Directory.EnumerateFiles(folder, "*" + Extension).Take(10_000)];
            Array.Sort(names, StringComparer.Ordinal);
            return names;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>The folder exists as a folder (made when missing); otherwise says why not and gives false.</summary>
    bool Usable(string folder)
    {
        FileKind kind = StoredFile.KindOf(folder);
        if (kind is not (FileKind.Missing or FileKind.Directory))
        {
            log.Warning($"{folder} is {StoredFile.Describe(kind)} where the game keeps its replays: no replay is kept until it is moved away");
            return false;
        }

        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the replays folder {folder} cannot be made: {e.Message}");
            return false;
        }
    }
}
