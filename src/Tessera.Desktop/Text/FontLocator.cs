using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Tessera.Desktop.Text;

public enum FontStyle
{
    Regular,
    Bold,
    Other,
}

/// <summary>One face of a font installed on this machine. <see cref="Family"/> is a lookup key: lower case, letters and digits only.</summary>
public sealed record SystemFont(string Path, string Family, FontStyle Style);

/// <summary>A family to draw the game's text with: its regular face and, when the family has one, its bold face.</summary>
public sealed record FontChoice(string Family, string Regular, string? Bold);

/// <summary>
/// Finds the fonts of the system: fontconfig when it is there (fc-list, fc-match), else the usual
/// font folders of Linux, Windows and macOS. Nothing is ever bundled with the game.
/// </summary>
public sealed class FontLocator
{
    /// <summary>Clean sans families, most liked first; whichever exists wins.</summary>
    public static readonly IReadOnlyList<string> SansPreference =
    [
        "notosans", "inter", "opensans", "roboto", "cantarell", "ubuntu", "dejavusans", "liberationsans",
        "arial", "segoeui", "helvetica",
    ];

    /// <summary>Families that usually carry Japanese and Korean; tried first when looking for a font that covers code points.</summary>
    public static readonly IReadOnlyList<string> WideCoveragePreference =
    [
        "notosanscjk", "sourcehansans", "notosansjp", "notosanskr", "notosanssc", "notosanstc", "droidsansfallback",
        "wenquanyi", "wqy", "meiryo", "yugothic", "msgothic", "malgungothic", "applesdgothicneo", "hiraginosans",
        "hiraginokakugothic", "nanumgothic", "unbatang", "undotum",
    ];

    // Beyond this many files a coverage search gives up: a machine with thousands of fonts and none
    // for the script would otherwise stall the first frame.
    private const int MaxCoverageScan = 400;
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(2);

    private static readonly Dictionary<string, (string Family, FontStyle Style)> ShortFileNames = new(StringComparer.Ordinal)
    {
        ["arial"] = ("arial", FontStyle.Regular),
        ["arialbd"] = ("arial", FontStyle.Bold),
        ["segoeui"] = ("segoeui", FontStyle.Regular),
        ["segoeuib"] = ("segoeui", FontStyle.Bold),
        ["malgun"] = ("malgungothic", FontStyle.Regular),
        ["malgunbd"] = ("malgungothic", FontStyle.Bold),
        ["yugothr"] = ("yugothic", FontStyle.Regular),
        ["yugothb"] = ("yugothic", FontStyle.Bold),
        ["meiryob"] = ("meiryo", FontStyle.Bold),
    };

    private static readonly HashSet<string> StyleWords = new(StringComparer.Ordinal)
    {
        "regular", "book", "normal", "roman", "bold", "italic", "oblique", "light", "medium", "thin", "black",
        "heavy", "condensed", "narrow", "semibold", "extrabold", "extralight", "demibold", "semilight",
    };

    private readonly Func<string, IReadOnlyList<string>, string?> _runTool;
    private readonly IReadOnlyList<string> _folders;
    private readonly Task<List<SystemFont>> _fonts;
    private readonly Lazy<IReadOnlyList<FontChoice>> _sansChoices;
    private readonly Dictionary<string, TrueTypeCmap> _cmaps = new(StringComparer.Ordinal);
    private bool _fontconfigAnswered;

    public FontLocator()
        : this(RunTool, DefaultFolders())
    {
    }

    /// <param name="runTool">Runs a fontconfig tool with arguments and returns what it printed, or null when it could not run.</param>
    /// <param name="folders">Where to look for font files when fontconfig gives nothing.</param>
    public FontLocator(Func<string, IReadOnlyList<string>, string?> runTool, IEnumerable<string> folders)
    {
        _runTool = runTool;
        _folders = [.. folders];
        // Listing the fonts runs a process; it starts now so that it overlaps whatever comes before the first use.
        _fonts = Task.Run(Catalog);
        _sansChoices = new Lazy<IReadOnlyList<FontChoice>>(ChooseSans);
    }

    public IReadOnlyList<SystemFont> Fonts => _fonts.Result;

    /// <summary>The families to try for the game's text, best first.</summary>
    public IReadOnlyList<FontChoice> SansChoices() => _sansChoices.Value;

    private List<FontChoice> ChooseSans()
    {
        var fonts = Fonts;
        var choices = new List<FontChoice>();
        void Add(string family, string regular)
        {
            if (choices.Any(c => c.Regular == regular)) return;
            var bold = fonts.FirstOrDefault(f => f.Family == family && f.Style == FontStyle.Bold)?.Path;
            choices.Add(new FontChoice(family, regular, bold));
        }

        foreach (var family in SansPreference)
        {
            var regular = fonts.FirstOrDefault(f => f.Family == family && f.Style == FontStyle.Regular);
            if (regular != null) Add(family, regular.Path);
        }
        if (_fontconfigAnswered)
        {
            var matched = FirstLine(_runTool("fc-match", ["-f", "%{file}\n", "sans-serif:style=Regular"]));
            if (matched != null && File.Exists(matched))
            {
                var family = fonts.FirstOrDefault(f => f.Path == matched)?.Family ?? FromFileName(matched).Family;
                Add(family, matched);
            }
        }
        foreach (var f in fonts
                     .Where(f => f.Style == FontStyle.Regular && LooksLikeTextSans(f.Family))
                     .OrderBy(f => f.Family.Contains("sans", StringComparison.Ordinal) ? 0 : 1))
            Add(f.Family, f.Path);
        return choices;
    }

    /// <summary>
    /// The path of a font whose character map covers every one of the code points, or null when no
    /// font on this machine does. Fonts of families known for Japanese and Korean are read first.
    /// </summary>
    public string? FindCovering(IEnumerable<int> codepoints, IEnumerable<string>? exclude = null)
    {
        var wanted = codepoints.Distinct().ToList();
        if (wanted.Count == 0) return null;
        var skip = new HashSet<string>(exclude ?? [], StringComparer.Ordinal);
        var candidates = Fonts
            .Where(f => f.Style == FontStyle.Regular && !skip.Contains(f.Path))
            .Select(f => (Font: f, Rank: WideCoverageRank(f.Family)))
            .OrderBy(c => c.Rank)
            .Select(c => c.Font.Path)
            .Distinct()
            .Take(MaxCoverageScan);
        foreach (var path in candidates)
            if (CmapOf(path).CoversAll(wanted)) return path;
        return null;
    }

    /// <summary>The character map of a font file, read once.</summary>
    public TrueTypeCmap CmapOf(string path)
    {
        lock (_cmaps)
        {
            if (!_cmaps.TryGetValue(path, out var cmap))
            {
                cmap = TrueTypeCmap.Read(path);
                _cmaps[path] = cmap;
            }
            return cmap;
        }
    }

    private static int WideCoverageRank(string family)
    {
        for (var i = 0; i < WideCoveragePreference.Count; i++)
            if (family.StartsWith(WideCoveragePreference[i], StringComparison.Ordinal)) return i;
        return WideCoveragePreference.Count;
    }

    private static bool LooksLikeTextSans(string family)
    {
        foreach (var word in new[] { "mono", "code", "math", "symbol", "emoji", "dings", "icon", "awesome" })
            if (family.Contains(word, StringComparison.Ordinal)) return false;
        return !family.Contains("serif", StringComparison.Ordinal) || family.Contains("sans", StringComparison.Ordinal);
    }

    private List<SystemFont> Catalog()
    {
        var fromFontconfig = FromFontconfig();
        if (fromFontconfig.Count > 0)
        {
            _fontconfigAnswered = true;
            return fromFontconfig;
        }
        return FromFolders();
    }

    private List<SystemFont> FromFontconfig()
    {
        var listing = _runTool("fc-list", ["-f", "%{file}\t%{family[0]}\t%{style[0]}\t%{index}\n"]);
        var fonts = new List<SystemFont>();
        if (listing == null) return fonts;
        foreach (var line in listing.Split('\n'))
        {
            var parts = line.TrimEnd('\r').Split('\t');
            if (parts.Length < 4 || parts[3].Trim() != "0" || !IsFontFile(parts[0])) continue;
            var family = Key(parts[1]);
            if (family.Length == 0) family = FromFileName(parts[0]).Family;
            fonts.Add(new SystemFont(parts[0], family, StyleOf(parts[2])));
        }
        fonts.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return fonts;
    }

    private List<SystemFont> FromFolders()
    {
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            MaxRecursionDepth = 8,
            AttributesToSkip = FileAttributes.System,
        };
        var fonts = new List<SystemFont>();
        foreach (var folder in _folders.Distinct())
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var path in Directory.EnumerateFiles(folder, "*", options))
                {
                    if (!IsFontFile(path)) continue;
                    var (family, style) = FromFileName(path);
                    if (family.Length > 0) fonts.Add(new SystemFont(path, family, style));
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        fonts.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return fonts;
    }

    private static bool IsFontFile(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc" or ".otc";
    }

    /// <summary>Family and style as the file name tells them: "NotoSans-Bold.ttf", "Arial Bold.ttf", "arialbd.ttf".</summary>
    internal static (string Family, FontStyle Style) FromFileName(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(path);
        // Variable fonts name their axes: "NotoSans[wdth,wght].ttf". Their default instance is the regular face.
        var axes = stem.IndexOf('[', StringComparison.Ordinal);
        if (axes > 0) stem = stem[..axes];
        if (ShortFileNames.TryGetValue(Key(stem), out var known)) return known;
        var dash = stem.IndexOfAny(['-', '_']);
        if (dash > 0) return (Key(stem[..dash]), StyleOf(stem[(dash + 1)..]));
        var words = stem.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 1; i < words.Length; i++)
        {
            if (StyleWords.Contains(Key(words[i])))
                return (Key(string.Join(' ', words[..i])), StyleOf(string.Join(' ', words[i..])));
        }
        return (Key(stem), FontStyle.Regular);
    }

    internal static FontStyle StyleOf(string style) => Key(style) switch
    {
        "" or "regular" or "book" or "normal" or "roman" or "standard" or "r" or "vf" or "variable" => FontStyle.Regular,
        "bold" or "b" or "bd" => FontStyle.Bold,
        _ => FontStyle.Other,
    };

    internal static string Key(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name)
            if (char.IsLetterOrDigit(c)) sb.Append(char.ToLowerInvariant(c));
        return sb.ToString();
    }

    private static string? FirstLine(string? output)
    {
        var line = output?.Split('\n')[0].Trim();
        return string.IsNullOrEmpty(line) ? null : line;
    }

    private static IEnumerable<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(home))
        {
            folders.Add(Path.Combine(home, ".local", "share", "fonts"));
            folders.Add(Path.Combine(home, ".fonts"));
            folders.Add(Path.Combine(home, "Library", "Fonts"));
        }
        var windows = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windows)) folders.Add(Path.Combine(windows, "Fonts"));
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrEmpty(local) && OperatingSystem.IsWindows()) folders.Add(Path.Combine(local, "Microsoft", "Windows", "Fonts"));
        folders.Add("/System/Library/Fonts");
        folders.Add("/Library/Fonts");
        return folders;
    }

    internal static string? RunTool(string tool, IReadOnlyList<string> args) =>
        OperatingSystem.IsWindows() ? RunToolThroughPipe(tool, args) : RunToolThroughFile(tool, args);

    /// <summary>
    /// PERF: on Unix the framework reads a child's output through its socket engine, which starts
    /// a thread and loads megabytes of networking code for the rest of the run. The tool writes
    /// into a private temporary file instead, through the system shell; the script is a constant
    /// and the tool and its arguments reach it as positional parameters, never as script text.
    /// </summary>
    private static string? RunToolThroughFile(string tool, IReadOnlyList<string> args)
    {
        string output;
        try
        {
            output = Path.GetTempFileName();
        }
        catch (IOException)
        {
            return null;
        }
        try
        {
            var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, CreateNoWindow = true };
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("out=$1; shift; exec \"$@\" >\"$out\" 2>/dev/null");
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add(output);
            psi.ArgumentList.Add(tool);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var process = Process.Start(psi);
            if (process == null) return null;
            if (!process.WaitForExit(ToolTimeout))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? File.ReadAllText(output, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            try
            {
                File.Delete(output);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static string? RunToolThroughPipe(string tool, IReadOnlyList<string> args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(psi);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(ToolTimeout))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
