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

    const string AppFolderName = "Elemancer";

    /// <summary>The data folder for this process's environment and platform. The folder may not exist yet.</summary>
    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), Environment.GetFolderPath);

    /// <summary>
    /// The data folder for the given environment: <paramref name="variable"/> reads an environment
    /// variable (null when unset), <paramref name="folder"/> gives a platform folder.
    /// </summary>
    public static string Resolve(Func<string, string?> variable, bool isLinux, Func<Environment.SpecialFolder, string> folder)
    {
        string? overridden = variable(OverrideVariable);
        if (!string.IsNullOrEmpty(overridden))
        {
            return overridden;
        }

        if (!isLinux)
        {
            return Path.Combine(folder(Environment.SpecialFolder.ApplicationData), AppFolderName);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string? dataHome = variable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathFullyQualified(dataHome))
        {
            dataHome = Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(dataHome, AppFolderName);
    }
}
