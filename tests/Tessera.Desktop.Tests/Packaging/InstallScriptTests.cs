/*
 * Runs the packaging scripts as real bash processes and judges them by exit code, printed output
 * and what they leave on disk. The constructor lays out one temporary root with a home and a
 * published folder, and copies the packaging files beside a fake game there. Tests plant files
 * with WriteFile, start a script with Run, which points HOME at the temporary home, and then look
 * at the result. xUnit makes a new instance for each test case, so no case sees another's folders,
 * and Dispose deletes the whole root.
 */
using System.Diagnostics;

namespace Tessera.Desktop.Tests.Packaging;

/// <summary>
/// The Linux install and uninstall scripts, run with a temporary home folder whose name needs
/// quoting, against a stand-in for the published game (a script that answers --write-icons).
/// As root they run as an unprivileged user, the way a player starts them.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    /// <summary>
    /// Serves as both the user id and the group id given to setpriv, so a script started that way
    /// has none of root's rights over files.
    /// </summary>
    private const int Nobody = 65534;
    private readonly DirectoryInfo _root;
    private readonly string _home;
    private readonly string _published;

    public InstallScriptTests()
    {
        _root = Directory.CreateTempSubdirectory("tessera-install-");
        // The space splits an unquoted path, the apostrophe ends a single-quoted one, and $1
        // expands if the path is ever evaluated again.
        _home = Path.Combine(_root.FullName, "Ada's home $1");
        _published = Path.Combine(_root.FullName, "published game");
        // The root must be opened too: .NET creates a temporary subdirectory for its owner only,
        // and another user could not pass through it to the home.
        OpenFolder(_root.FullName);
        OpenFolder(_home);
        OpenFolder(_published);
        foreach (var file in Directory.GetFiles(PackagingFolder()))
            File.Copy(file, Path.Combine(_published, Path.GetFileName(file)));
        var game = Path.Combine(_published, "Tessera.Desktop");
        // Any first argument but --write-icons ends with 3, so starting the game in another way
        // fails. The carriage returns are removed because a shebang line ending in one names an
        // interpreter that does not exist.
        File.WriteAllText(game, """
            #!/bin/sh
            [ "$1" = "--write-icons" ] || exit 3
            mkdir -p "$2" && printf 'png' > "$2/tessera-16.png" && printf 'png' > "$2/tessera-32.png"
            """.Replace("\r", "", StringComparison.Ordinal));
        // Octal 755: everyone may read and start the game, only its owner may change it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(game, (UnixFileMode)0b111_101_101);
    }

    public void Dispose() => _root.Delete(recursive: true);

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// An ordinary user already is the player; only root needs setpriv to drop its rights.
    /// </summary>
    private static bool CanRunAsPlayer => !IsRoot || File.Exists("/usr/bin/setpriv");

    [SkippableFact]
    public void Install_and_uninstall_in_a_home_that_needs_quoting_leave_exactly_what_was_there()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The install scripts are for Linux.");
        Skip.IfNot(CanRunAsPlayer, "Running as root without setpriv to start the scripts as a player.");
        // These three files also create their parent folders before the install, so the uninstall
        // has to leave shared folders such as .local/share/applications in place.
        var prefs = WriteFile(".config/tessera/preferences.json", "{\"coins\":5}");
        WriteFile(".local/share/applications/other.desktop", "[Desktop Entry]");
        WriteFile(".cache/other-program/data", "theirs");
        var before = Snapshot();

        var install = Run("install.sh", asPlayer: true);
        Assert.True(install.Code == 0, install.Output);
        var app = Path.Combine(_home, ".local/share/tessera");
        var entry = File.ReadAllLines(Path.Combine(_home, ".local/share/applications/tessera.desktop"));
        // A desktop entry escapes a dollar sign twice in Exec, once for the quoted argument and
        // once for the string value, so "home $1" stands in the file as "home \\$1". TryExec is a
        // plain path and takes no such escape.
        Assert.Contains($"Exec=\"{app.Replace("$", "\\\\$", StringComparison.Ordinal)}/Tessera.Desktop\"", entry);
        Assert.Contains($"TryExec={app}/Tessera.Desktop", entry);
        Assert.Contains("Icon=tessera", entry);
        Assert.True(File.Exists(Path.Combine(_home, ".local/share/icons/hicolor/16x16/apps/tessera.png")));
        Assert.True(File.Exists(Path.Combine(_home, ".local/share/icons/hicolor/32x32/apps/tessera.png")));
        Assert.True(File.Exists(Path.Combine(app, "uninstall.sh")));
        // LinkTarget gives the target as the link stores it, so this also requires the link to be
        // absolute.
        Assert.Equal(Path.Combine(app, "Tessera.Desktop"), new FileInfo(Path.Combine(_home, ".local/bin/tessera")).LinkTarget);

        // Installing over an existing install must work, and the snapshot below shows that it
        // leaves nothing behind either.
        var again = Run("install.sh", asPlayer: true);
        Assert.True(again.Code == 0, again.Output);
        // What a game played since then drew and kept.
        WriteFile(".cache/tessera/sprites-1.bin", "drawn");

        // This is the installed copy, which has to remove the very folder it runs from.
        var uninstall = Run(Path.Combine(app, "uninstall.sh"), asPlayer: true);
        Assert.True(uninstall.Code == 0, uninstall.Output);
        // Folders are listed as well as files, so even an empty folder left behind fails here.
        Assert.Equal(before, Snapshot());
        Assert.Contains($"Its cache in {Path.Combine(_home, ".cache/tessera")} is removed too.", uninstall.Output, StringComparison.Ordinal);
        Assert.Contains($"Your settings and scores stay in {Path.Combine(_home, ".config/tessera")}", uninstall.Output, StringComparison.Ordinal);
        Assert.Equal("{\"coins\":5}", File.ReadAllText(prefs));
    }

    [SkippableFact]
    public void Uninstall_removes_nothing_outside_what_it_installed_whatever_its_list_says()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The install scripts are for Linux.");
        var prefix = Path.Combine(_home, "games dir");
        var prefs = WriteFile(".config/tessera/preferences.json", "{}");
        var other = WriteFile("games dir/share/applications/other.desktop", "[Desktop Entry]");
        Assert.True(Run("install.sh", asPlayer: false, "--prefix", prefix).Code == 0);
        var app = Path.Combine(prefix, "share/tessera");
        // Each list line is a kind, f or d, and a path. The second line starts with the app
        // folder, but its three steps up go through share and "games dir" to the home, and so
        // reach the preferences. The third lies inside the prefix but was not installed.
        File.AppendAllLines(Path.Combine(app, ".install-manifest"),
            [$"f {prefs}", $"f {app}/../../../.config/tessera/preferences.json", $"f {other}", $"d {Path.GetDirectoryName(prefs)}"]);

        var uninstall = Run(Path.Combine(app, "uninstall.sh"), asPlayer: false, "--prefix", prefix);

        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.True(File.Exists(prefs));
        Assert.True(File.Exists(other));
        // The foreign lines must not stop the rest of the uninstall.
        Assert.False(Directory.Exists(app));
    }

    [SkippableTheory]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "holds no published game")]
    [InlineData("root", "refusing")]
    public void Install_refuses_with_a_clear_message(string situation, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The install scripts are for Linux.");
        Skip.If(situation == "root" && !IsRoot, "Only root can see the refusal to install into root's home.");
        var empty = Path.Combine(_root.FullName, "empty folder");
        Directory.CreateDirectory(empty);
        // The root case passes no arguments, so the script falls back on its default place under
        // HOME. The others name a prefix that does not exist yet, which lets the last checks
        // notice any folder made.
        string[] args = situation switch
        {
            "missing" => ["--from", Path.Combine(_root.FullName, "never published"), "--prefix", Path.Combine(_home, "p")],
            "empty" => ["--from", empty, "--prefix", Path.Combine(_home, "p")],
            _ => [],
        };

        var (code, output) = Run("install.sh", asPlayer: false, args);

        // Exactly 1 tells a refusal from the -1 that Run gives for a timeout.
        Assert.Equal(1, code);
        Assert.Contains(message, output, StringComparison.Ordinal);
        if (situation != "root") Assert.Contains("dotnet publish", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_home, "p")), "A refused install made folders.");
        Assert.False(Directory.Exists(Path.Combine(_home, ".local")), "A refused install made folders.");
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error, or -1 after a minute.
    /// A bare script name is looked up in the published folder; asPlayer changes something only
    /// when the tests run as root.
    /// </summary>
    private (int Code, string Output) Run(string script, bool asPlayer, params string[] args)
    {
        var path = Path.IsPathRooted(script) ? script : Path.Combine(_published, script);
        var asNobody = asPlayer && IsRoot;
        var psi = new ProcessStartInfo(asNobody ? "/usr/bin/setpriv" : "/bin/bash")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _root.FullName,
        };
        if (asNobody)
        {
            // Changing the user and group ids alone would leave root's supplementary groups in
            // force, hence --clear-groups.
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "/bin/bash" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _home;
        // If inherited from whoever runs the tests, these variables would lead the scripts away
        // from the temporary home.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_CONFIG_HOME");
        psi.Environment.Remove("XDG_CACHE_HOME");
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the script runs; a full one would block it until the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "The script did not finish within a minute.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private string WriteFile(string relative, string text)
    {
        var path = Path.Combine(_home, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Folders just made on the way to the file belong to the current user with default rights,
        // so each is opened for the player.
        foreach (var dir in Directory.GetDirectories(_home, "*", SearchOption.AllDirectories)) OpenFolder(dir);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Every path under the home folder, with the content of each file.</summary>
    private List<string> Snapshot() =>
        Directory.EnumerateFileSystemEntries(_home, "*", SearchOption.AllDirectories)
            .Select(p => File.Exists(p) ? $"{p} = {File.ReadAllText(p)}" : p)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>A folder the unprivileged player can write in too.</summary>
    private static void OpenFolder(string path)
    {
        Directory.CreateDirectory(path);
        // The mode is set after creation because the umask would take bits away from one given at
        // creation.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0b111_111_111);
    }

    private static string PackagingFolder()
    {
        // Climbs from the test binaries to the nearest folder holding the solution; passing the
        // top of the disk leaves null, which throws below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("The repository was not found."), "packaging", "linux");
    }
}
