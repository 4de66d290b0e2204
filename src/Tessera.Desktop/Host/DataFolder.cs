namespace Tessera.Desktop.Host;

/// <summary>The data folder cannot be used; the message is one sentence for the player.</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>The one folder where the game keeps its files.</summary>
public static class DataFolder
{
    /// <summary>The folder given, else the system's place for settings.</summary>
    /// <exception cref="DataFolderException">No absolute folder can be found for it.</exception>
    public static string Resolve(string? overridePath) => Resolve(overridePath, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? overridePath, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        // A relative XDG path counts as unset, as the freedesktop rules say: it would land in
        // whatever folder the game happened to be started from.
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tessera");
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (Path.IsPathRooted(appData)) return Path.Combine(appData, "tessera");
            throw NoFolder("the system names no application data folder");
        }
        // ~/.config, on Linux and macOS alike. Without HOME the system's account entry tells.
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw NoFolder($"the home folder \"{home}\" is not an absolute path");
        if (!Directory.Exists(home)) throw NoFolder($"the home folder {home} does not exist");
        return Path.Combine(home, ".config", "tessera");
    }

    private static DataFolderException NoFolder(string reason) =>
        new($"No data folder can be found: {reason}. Give one with --data-dir DIR.");

    /// <summary>Makes sure the folder exists, creating it (and its parents) when missing.</summary>
    /// <exception cref="DataFolderException">It is a file, or it cannot be created.</exception>
    public static void Prepare(string folder)
    {
        if (File.Exists(folder)) throw Unusable(folder, "it is a file, not a folder");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (UnauthorizedAccessException)
        {
            throw Unusable(folder, "permission to create it was refused");
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            throw Unusable(folder, BlockingFile(folder) is { } file ? $"{file} is a file, not a folder" : $"it could not be created ({e.Message.TrimEnd('.')})");
        }
    }

    private static DataFolderException Unusable(string folder, string reason) =>
        new($"The data folder {folder} cannot be used: {reason}.");

    /// <summary>The part of the path that exists but is a file, when there is one.</summary>
    private static string? BlockingFile(string folder)
    {
        for (var dir = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return dir;
        return null;
    }
}

/// <summary>Where the pictures the player takes with F12 go: one folder, names in the order taken.</summary>
public static class ScreenshotFolder
{
    public const string Name = "screenshots";

    public static string NextPath(string dataFolder, DateTime now)
    {
        var folder = Path.Combine(dataFolder, Name);
        var stem = "tessera-" + now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
