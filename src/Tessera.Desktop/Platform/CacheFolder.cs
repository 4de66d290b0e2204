namespace Tessera.Desktop.Platform;

/// <summary>
/// The folder for what the game can make again at any time (drawn sprites, glyph atlases):
/// <c>$XDG_CACHE_HOME/tessera</c>, else the system's own place for caches. Losing it costs a
/// slower start, nothing more.
/// </summary>
public static class CacheFolder
{
    /// <summary>The environment variable that moves the cache, as on every freedesktop system.</summary>
    public const string EnvironmentVariable = "XDG_CACHE_HOME";

    /// <summary>The folder, or null where the system names no home for it (nothing is cached then).</summary>
    public static string? Resolve()
    {
        var xdg = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tessera");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            // The local (not roaming) application data: a cache has no business following the player around.
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) home = local;
            return Path.IsPathRooted(home) ? Path.Combine(home, "tessera", "cache") : null;
        }
        // Without a home a relative path would land in whatever folder the game was started from.
        if (!Path.IsPathRooted(home)) return null;
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", "tessera");
        return Path.Combine(home, ".cache", "tessera");
    }
}
