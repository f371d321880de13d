namespace Farshot.Platform;

/// <summary>
/// Where the store lives when the command line does not say. Progress must not depend on the folder the game
/// was started from, so a relative XDG_CONFIG_HOME is ignored (as the XDG rules ask), and without an absolute
/// HOME the game refuses to start with a line saying what to set, rather than guessing a folder (the runtime's
/// own guess for a user without HOME can be the working folder or the root folder).
/// </summary>
public static class StoreLocation
{
    public const string FileName = "prefs.json";

    /// <param name="environment">Reads one environment variable (null when unset).</param>
    /// <param name="userHome">$HOME.</param>
    public static string? Find(Func<string, string?> environment, string? userHome, out string? problem)
    {
        problem = null;
        var explicitPath = environment("FARSHOT_PREFS");
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "farshot", FileName);
        if (!string.IsNullOrWhiteSpace(userHome) && Path.IsPathRooted(userHome))
            return Path.Combine(userHome, ".config", "farshot", FileName);
        problem = "there is no folder to keep progress in: neither XDG_CONFIG_HOME nor HOME names an absolute folder. "
            + "Set HOME (or XDG_CONFIG_HOME), or give the store's file with --prefs PATH.";
        return null;
    }
}
