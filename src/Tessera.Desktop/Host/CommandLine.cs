using System.Globalization;
using Tessera.Engine.Storage;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;

namespace Tessera.Desktop.Host;

/// <summary>The parsed command line.</summary>
public sealed record LaunchOptions
{
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? WriteIconsDir { get; init; }

    /// <summary>Where --export-history writes the history as CSV; the game then quits without a window.</summary>
    public string? ExportHistoryPath { get; init; }
    public bool Demo { get; init; }
    /// <summary>
    /// GameHost reads the mode and the powerups only when Demo is set.
    /// </summary>
    public GameMode DemoMode { get; init; } = GameMode.CLASSIC;
    public IReadOnlyList<int> DemoPowerups { get; init; } = [];
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>The size was given with --size; otherwise the window opens at the size it had, or one that fits the screen.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Where the remote settings come from; none given means the environment decides.</summary>
    public RemoteSettingsAddress? RemoteSettings { get; init; }
}

public sealed class CommandLineException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>The executable's own name, for a start through the .NET host.</summary>
    public const string ExecutableName = "Tessera.Desktop";

    /// <summary>The options, headed by the command the player typed to start the game.</summary>
    public static string Usage(string command) => UsageText.Replace("{command}", command, StringComparison.Ordinal);

    /// <summary>
    /// The command as the player typed it: the installed <c>tessera</c> link or the executable's
    /// own name as started, never a resolved path or the .NET host (for <c>dotnet run</c> and
    /// <c>dotnet Tessera.Desktop.dll</c>).
    /// </summary>
    public static string CommandName(string? typed)
    {
        // Either separator: a Windows path reads the same wherever the help is printed.
        var path = typed?.TrimEnd('/', '\\') ?? "";
        var name = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        if (name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            name = name[..^4];
        return name.Length == 0 || name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) || name.Any(char.IsControl)
            ? ExecutableName
            : name;
    }

    /// <summary>
    /// What the player typed to start this process. Linux keeps it as the first item of the
    /// process's command line (the runtime's own list holds the resolved assembly instead).
    /// </summary>
    public static string? TypedCommand()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var cmdline = File.ReadAllText("/proc/self/cmdline");
                var end = cmdline.IndexOf('\0', StringComparison.Ordinal);
                return end < 0 ? cmdline : cmdline[..end];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Fall back to what the runtime says.
        }
        var args = Environment.GetCommandLineArgs();
        return args.Length > 0 ? args[0] : null;
    }

    private const string UsageText = """
        Usage: {command} [options]

          --frames N          quit after drawing N frames
          --screenshot FILE   save the last frame as a PNG picture
          --data-dir DIR      keep preferences and other files in DIR
          --seed N            make every random choice repeatable
          --size WxH          open the window at this size (default: as it was left, or fitting the screen)
          --demo              the game plays itself from the main screen, game after game
          --mode NAME         the mode the demo plays: classic, timed, blast, advance or challenge
          --powerups A,B      up to three powerups the demo equips, by name (flood, bomb, ...) or id (1000-1011)
          --remote-settings ADDRESS
                              fetch the settings at start from an http or https address, or read them
                              from a file (otherwise from TESSERA_REMOTE_SETTINGS, if set)
          --write-icons DIR   write the game's icon as PNG pictures into DIR and quit
          --export-history FILE
                              write every finished game of the data folder's history to FILE as CSV and quit
          --version           show the game's version
          --help              show this text

        Keys: Esc goes back, F11 switches fullscreen.
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var demoChoices = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (arg == "-h") arg = "--help";
            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"The option {arg} needs a value.");
                return args[++i];
            }
            // A switch is on by being there; a value given to it would be silently ignored.
            void NoValue()
            {
                if (inlineValue != null)
                    throw new CommandLineException($"The option {arg} takes no value; give it as {arg} alone.");
            }
            if (arg.StartsWith('-') && !seen.Add(arg))
                throw new CommandLineException($"The option {arg} is given twice; give it once.");
            switch (arg)
            {
                case "--help":
                    NoValue();
                    o = o with { Help = true };
                    break;
                case "--version":
                    NoValue();
                    o = o with { Version = true };
                    break;
                case "--write-icons":
                    o = o with { WriteIconsDir = NonEmpty(arg, Value()) };
                    break;
                case "--export-history":
                    o = o with { ExportHistoryPath = NonEmpty(arg, Value()) };
                    break;
                case "--frames":
                    o = o with { Frames = PositiveInt(arg, Value()) };
                    break;
                case "--screenshot":
                    o = o with { ScreenshotPath = ScreenshotPath(NonEmpty(arg, Value())) };
                    break;
                case "--data-dir":
                    o = o with { DataDir = NonEmpty(arg, Value()) };
                    break;
                case "--seed":
                    var seedText = Value();
                    if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        throw new CommandLineException(BigIntegerText(seedText)
                            ? $"The seed {seedText} is out of range; give a whole number from {int.MinValue} to {int.MaxValue}."
                            : $"The seed must be a whole number, not \"{seedText}\".");
                    }
                    o = o with { Seed = seed };
                    break;
                case "--size":
                    var (w, h) = Size(Value());
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--demo":
                    NoValue();
                    o = o with { Demo = true };
                    break;
                case "--mode":
                    o = o with { DemoMode = Mode(Value()) };
                    demoChoices = true;
                    break;
                case "--powerups":
                    o = o with { DemoPowerups = PowerupList(Value()) };
                    demoChoices = true;
                    break;
                case "--remote-settings":
                    o = o with { RemoteSettings = RemoteSettings(Value()) };
                    break;
                default:
                    throw new CommandLineException($"Unknown option \"{args[i]}\". Try --help.");
            }
        }
        if (demoChoices && !o.Demo)
            throw new CommandLineException("The options --mode and --powerups choose what --demo plays; add --demo.");
        return o;
    }

    /// <summary>Digits with an optional sign: a whole number, however long.</summary>
    private static bool BigIntegerText(string text)
    {
        var digits = text.StartsWith('-') || text.StartsWith('+') ? text[1..] : text;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit);
    }

    private static GameMode Mode(string text)
    {
        if (TryParseName<GameMode>(text, out var mode)) return mode;
        throw new CommandLineException(
            $"Unknown mode \"{text}\"; choose one of {string.Join(", ", Enum.GetNames<GameMode>().Select(n => n.ToLowerInvariant()))}.");
    }

    /// <summary>An enumeration value by its name in any case; numbers are refused (Enum.TryParse takes any).</summary>
    private static bool TryParseName<T>(string text, out T value) where T : struct, Enum
    {
        // Assigned first because the test below stops before Enum.TryParse when the text is a
        // number, and an out parameter must be set on every return.
        value = default;
        return !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            && Enum.TryParse(text, ignoreCase: true, out value);
    }

    /// <summary>
    /// Returns the ids in the order typed. Blank entries are dropped, so "flood, ,bomb," gives two
    /// powerups.
    /// </summary>
    private static List<int> PowerupList(string text)
    {
        var ids = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int id;
            // A number that is no powerup id falls through to the name test, which refuses
            // numbers, and so ends in the error.
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && ShapeInfo.IsPowerupId(n)) id = n;
            else if (TryParseName<ShapeInfo.Powerups>(part, out var p)) id = (int)p;
            else
                throw new CommandLineException(
                    $"Unknown powerup \"{part}\"; use a name ({string.Join(", ", Enum.GetNames<ShapeInfo.Powerups>().Select(x => x.ToLowerInvariant()))}) or an id from 1000 to 1011.");
            // Compares ids rather than text, so a powerup given once by name and once by number is
            // caught as well.
            if (ids.Contains(id)) throw new CommandLineException($"The powerup \"{part}\" is listed twice.");
            ids.Add(id);
        }
        // Reached with nothing in the list when the text is empty or only commas and spaces.
        if (ids.Count == 0) throw new CommandLineException("The option --powerups needs at least one powerup.");
        if (ids.Count > Tessera.Game.Powerups.PowerupController.MaxEquipped)
            throw new CommandLineException($"At most {Tessera.Game.Powerups.PowerupController.MaxEquipped} powerups can be equipped at once.");
        return ids;
    }

    private static RemoteSettingsAddress RemoteSettings(string text)
    {
        var address = RemoteSettingsAddress.Parse(text)
            ?? throw new CommandLineException($"The remote settings must come from an http or https address or a file, not \"{text}\".");
        // A pipe or a device would hold the start until something writes into it.
        if (address.FilePath != null && FileKinds.Of(address.FilePath) is FileKind.Special or FileKind.Directory)
            throw new CommandLineException($"The remote settings file {address.FilePath} is not a regular file.");
        return address;
    }

    /// <summary>
    /// Refuses "0", "-3", "2.5" and "3000000000", the last because it does not fit an int. The
    /// option's name is passed in for the message only.
    /// </summary>
    private static int PositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new CommandLineException($"The option {option} needs a positive whole number, not \"{text}\".");
        return n;
    }

    /// <summary>
    /// A picture file the last frame can be saved to: a PNG name, not a folder, under a folder that
    /// exists or can be made (the nearest part of the path that exists is a folder). Checked here
    /// so a bad path is refused before the game starts rather than failing after its last frame.
    /// </summary>
    internal static string ScreenshotPath(string text)
    {
        string full;
        try
        {
            // Makes the path absolute without needing it to exist, so the walk below can climb to
            // the root even from a bare file name.
            full = Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"The screenshot path \"{text}\" is not a valid path.");
        }
        // Comes before the ending is tested, so an existing folder called "shots.png" is refused
        // too.
        if (Directory.Exists(full))
            throw new CommandLineException($"The screenshot path \"{text}\" is a folder; give a file name ending in .png.");
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            throw new CommandLineException($"The screenshot \"{text}\" must be a PNG picture: give a name ending in .png.");
        // Climbs from the file's folder until something exists. For "/tmp/a/b/x.png" with only
        // /tmp present it tries /tmp/a/b, then /tmp/a, and stops content at /tmp; were /tmp/a a
        // file, it would throw there. Nothing is created here: SaveScreenshot makes the missing
        // folders when it writes.
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) break;
            if (File.Exists(dir))
                throw new CommandLineException($"The screenshot cannot be saved to \"{text}\": {dir} is a file, not a folder.");
        }
        // Returns the text as typed, so a relative path is resolved again, against the current
        // folder, when the picture is saved.
        return text;
    }

    /// <summary>
    /// Catches what Value lets through, such as "--data-dir=" or a quoted blank. Other text is
    /// returned untrimmed.
    /// </summary>
    private static string NonEmpty(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new CommandLineException($"The option {option} needs a value.") : text;

    /// <summary>
    /// Needs exactly two whole numbers around one x of either case, each from 200 to 8000.
    /// "540X960" gives (540, 960), while "540x", "1x2x3" and "100x960" all end in the same message.
    /// </summary>
    private static (int, int) Size(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w is >= 200 and <= 8000 && h is >= 200 and <= 8000)
            return (w, h);
        throw new CommandLineException($"The window size must look like 540x960, not \"{text}\".");
    }
}
