using Elemancer.Engine.Logging;

namespace Elemancer.Engine.Storage;

/// <summary>
/// Where the player's own files (preferences, logs) live: the folder named by
/// <see cref="OverrideVariable"/> when it is set; otherwise the XDG data home on Linux and the
/// application-data folder elsewhere, each with an "Elemancer" sub-folder.
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that, when set and not empty, is the data folder itself.</summary>
    public const string OverrideVariable = "ELEMANCER_DATA_DIR";

    /// <summary>Advice that ends every problem with the data folder.</summary>
    const string Advice = "choose another folder with --data-dir or " + OverrideVariable;

    const string AppFolderName = "Elemancer";

    static readonly string[] SystemFolders = ["/proc", "/sys", "/dev"];

    /// <summary>The data folder for this process's environment and platform. The folder may not exist yet.</summary>
    /// <exception cref="DataFolderException">There is no home folder to put it in.</exception>
    public static string Resolve() =>
        Resolve(
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsLinux(),
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify),
            Directory.Exists);

    /// <summary>
    /// The data folder for the given environment: <paramref name="variable"/> reads an environment
    /// variable (null when unset), <paramref name="folder"/> gives a platform folder, <paramref name="exists"/>
    /// tells whether a folder exists. Never a path relative to the working folder.
    /// </summary>
    /// <exception cref="DataFolderException">The platform folder is not set, not a full path, or does not exist.</exception>
    public static string Resolve(Func<string, string?> variable, bool isLinux, Func<Environment.SpecialFolder, string> folder, Func<string, bool> exists)
    {
        string? overridden = variable(OverrideVariable);
        if (!string.IsNullOrEmpty(overridden))
        {
            return overridden;
        }

        if (!isLinux)
        {
            return Path.Combine(PlatformFolder(folder, Environment.SpecialFolder.ApplicationData, "the application-data folder", exists), AppFolderName);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string? dataHome = variable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathFullyQualified(dataHome))
        {
            dataHome = Path.Combine(PlatformFolder(folder, Environment.SpecialFolder.UserProfile, "the home folder (HOME)", exists), ".local", "share");
        }

        return Path.Combine(dataHome, AppFolderName);
    }

    /// <summary>
    /// Makes <paramref name="path"/> ready to hold the game's files, which sit in it under <paramref name="fileNames"/>.
    /// Null when it is; otherwise one line saying what is wrong with which path and what to do.
    /// </summary>
    public static string? Prepare(string path, IEnumerable<string> fileNames)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return $"the data folder is given as empty text: {Advice}";
        }

        // The runtime reads a name's bytes that are not UTF-8 as U+FFFD: the folder it names is another one.
        if (path.Contains('\uFFFD', StringComparison.Ordinal))
        {
            return $"the data folder '{Log.Quote(path)}' has bytes in its name that are not UTF-8 text (shown as \uFFFD), and would be made under another name: {Advice}";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder '{Log.Quote(path)}' is not a valid path ({e.Message}): {Advice}";
        }

        if (SystemFolders.Any(s => full == s || full.StartsWith(s + "/", StringComparison.Ordinal)) && OperatingSystem.IsLinux())
        {
            return $"the data folder {Log.Quote(full)} is inside a system folder that cannot keep files: {Advice}";
        }

        FileKind kind = StoredFile.KindOf(full);
        if (kind is FileKind.Regular or FileKind.Special)
        {
            return $"the data folder {Log.Quote(full)} is {StoredFile.Describe(kind)}, not a folder: {Advice}";
        }

        try
        {
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, $".write-check-{Environment.ProcessId}");
            File.Delete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {Log.Quote(full)} cannot be written ({Log.Quote(e.Message)}): make it writable, or {Advice}";
        }

        foreach (string name in fileNames)
        {
            string file = Path.Combine(full, name);
            FileKind fileKind = StoredFile.KindOf(file);
            if (fileKind is FileKind.Directory or FileKind.Special)
            {
                return $"{Log.Quote(file)} is {StoredFile.Describe(fileKind)} where the game keeps a file of its own: move it away, or {Advice}";
            }
        }

        return null;
    }

    static string PlatformFolder(Func<Environment.SpecialFolder, string> folder, Environment.SpecialFolder which, string what, Func<string, bool> exists)
    {
        string path = folder(which);
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path))
        {
            throw new DataFolderException($"{what} is not set to a full path, so there is no default data folder: {Advice}");
        }

        if (!exists(path))
        {
            throw new DataFolderException($"{what} {Log.Quote(path)} does not exist, so there is no default data folder: {Advice}");
        }

        return path;
    }
}

/// <summary>No data folder can be found or used; the message says why and what to do.</summary>
public sealed class DataFolderException(string message) : IOException(message);
