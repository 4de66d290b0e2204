using Tessera.Desktop.Text;

namespace Tessera.Desktop.Tests.Text;

public sealed class FontLocatorTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-locator-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// A null answer means the tool gave nothing, which leaves the locator only its folders to
    /// search.
    /// </summary>
    private static string? NoFontconfig(string tool, IReadOnlyList<string> args) => null;

    /// <summary>
    /// The files are empty, so the choice can rest only on names and paths. A name may hold
    /// subfolders, as in "b/deep/NotoSans-Regular.ttf", and they are created first.
    /// </summary>
    private FontLocator FolderLocator(params string[] files)
    {
        foreach (var f in files)
        {
            var path = Path.Combine(_dir.FullName, f);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, []);
        }
        return new FontLocator(NoFontconfig, [_dir.FullName]);
    }

    /// <summary>
    /// Each row holds the files on disk, the expected regular face and the expected bold, null
    /// where the family has none. Family rank outweighs a complete pair: Cantarell wins without a
    /// bold although Ubuntu has both faces.
    /// </summary>
    public static TheoryData<string[], string, string?> Folders() => new()
    {
        // The order of taste decides, not the order on disk.
        { ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "Roboto-Regular.ttf", "Roboto-Bold.ttf"], "Roboto-Regular.ttf", "Roboto-Bold.ttf" },
        // Mono and italic faces of a liked family are not the family's regular face; a bold face alone is no choice.
        { ["NotoSansMono-Regular.ttf", "NotoSans-Italic.ttf", "DejaVuSans-Bold.ttf", "LiberationSans-Regular.ttf"], "LiberationSans-Regular.ttf", null },
        { ["times.ttf", "segoeui.ttf", "segoeuib.ttf", "arial.ttf", "arialbd.ttf"], "arial.ttf", "arialbd.ttf" },
        { ["Ubuntu-R.ttf", "Ubuntu-B.ttf", "Cantarell-VF.otf"], "Cantarell-VF.otf", null },
        { ["Arial Bold.ttf", "Arial Bold Italic.ttf", "Arial.ttf", "Helvetica.ttc"], "Arial.ttf", "Arial Bold.ttf" },
        { ["a/Inter-Regular.otf", "b/deep/NotoSans-Regular.ttf", "c/NotoSans-Bold.ttf"], "NotoSans-Regular.ttf", "NotoSans-Bold.ttf" },
        { ["OpenSans[wdth,wght].ttf", "Roboto-Regular.ttf"], "OpenSans[wdth,wght].ttf", null },
        // None of the liked families: any regular text face, sans before the rest, never mono or symbols.
        { ["FooMono-Regular.ttf", "OpenSymbol.ttf", "Gentium-Regular.ttf", "FooSans-Regular.ttf", "FooSans-Bold.ttf"], "FooSans-Regular.ttf", "FooSans-Bold.ttf" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Picks_the_most_liked_family_in_the_font_folders(string[] files, string regular, string? bold)
    {
        // Only the first choice counts here; FirstOrDefault turns an empty result into a clear
        // failure at the null check.
        var choice = FolderLocator(files).SansChoices().FirstOrDefault();
        Assert.NotNull(choice);
        Assert.Equal(regular, Path.GetFileName(choice.Regular));
        Assert.Equal(bold, choice.Bold == null ? null : Path.GetFileName(choice.Bold));
    }

    [Fact]
    public void Finds_nothing_in_folders_without_fonts()
    {
        // The .pfb file bears a liked family's name, so it is the extension that rules it out.
        Assert.Empty(FolderLocator("readme.txt", "fonts.dir", "x/NotoSans-Regular.pfb").SansChoices());
        // A folder that does not exist must count as empty and not throw.
        Assert.Empty(new FontLocator(NoFontconfig, [Path.Combine(_dir.FullName, "missing")]).SansChoices());
    }

    [Fact]
    public void Fontconfig_names_the_families_and_folders_are_then_not_searched()
    {
        // Called only to put a findable font on disk; the returned locator is dropped. If the
        // folders were searched after all, this file would show up in Fonts below.
        FolderLocator("NotoSans-Regular.ttf");
        // Fields are separated by tabs: path, family, style and a number. The last line has no
        // tabs and must be passed over without spoiling the others.
        const string listing =
            "/f/x1.ttf\tDejaVu Sans\tBook\t0\n" +
            "/f/x2.ttf\tOpen Sans\tBold\t0\n" +
            "/f/x3.ttf\tOpen Sans\tRegular\t0\n" +
            "/f/x4.ttf\tOpen Sans\tItalic\t0\n" +
            "/f/x5.ttc\tInter\tRegular\t65536\n" +
            "/f/x6.pcf\tRoboto\tRegular\t0\n" +
            "garbage line\n";
        var calls = new List<string>();
        // Records each tool started, so the test can count the runs, and answers only fc-list.
        var locator = new FontLocator((tool, args) =>
        {
            calls.Add(tool);
            return tool == "fc-list" ? listing : null;
        }, [_dir.FullName]);

        var choices = locator.SansChoices();

        // Open Sans comes first although DejaVu Sans leads the listing, and its faces are paired
        // from two separate lines, with the italic left out.
        Assert.Equal(new FontChoice("opensans", "/f/x3.ttf", "/f/x2.ttf"), choices[0]);
        Assert.Equal("/f/x1.ttf", choices[1].Regular);
        Assert.DoesNotContain(locator.Fonts, f => f.Path.EndsWith(".pcf", StringComparison.Ordinal) || f.Path.EndsWith(".ttc", StringComparison.Ordinal));
        Assert.DoesNotContain(locator.Fonts, f => f.Path.StartsWith(_dir.FullName, StringComparison.Ordinal));
        // SansChoices and the two reads of Fonts share one listing; the tool must not be started
        // again for each.
        Assert.Equal(1, calls.Count(c => c == "fc-list"));
    }

    [Fact]
    public void Without_a_liked_family_fontconfigs_own_sans_serif_comes_next()
    {
        var matched = Path.Combine(_dir.FullName, "Grotesk-Book.otf");
        File.WriteAllBytes(matched, []);
        // Grotesk has no "Sans" in its name and stands second in the listing, so only the answer
        // of fc-match can bring it to the front.
        var listing = $"/f/serif.ttf\tSome Serif\tRegular\t0\n{matched}\tGrotesk\tBook\t0\n/f/a.ttf\tAardvark Sans\tRegular\t0\n";
        // The fc-match answer ends in a newline, as a tool prints it, and must be trimmed before
        // it can equal the path.
        var locator = new FontLocator((tool, args) => tool switch
        {
            "fc-list" => listing,
            "fc-match" when args.Contains("sans-serif:style=Regular") => matched + "\n",
            _ => null,
        }, []);

        var choices = locator.SansChoices();

        Assert.Equal(matched, choices[0].Regular);
        Assert.Equal("/f/a.ttf", choices[1].Regular);
        Assert.DoesNotContain(choices, c => c.Regular == "/f/serif.ttf");
    }

    /// <summary>
    /// A name without a style suffix counts as regular, and "Bold", "-B" or a trailing "b" as bold.
    /// Bold italic is Other, so it can't pass for a family's bold face. The family comes out in
    /// lower case, without spaces or the bracketed axes.
    /// </summary>
    [Theory]
    [InlineData("NotoSans-Regular.ttf", "notosans", FontStyle.Regular)]
    [InlineData("NotoSans-BoldItalic.ttf", "notosans", FontStyle.Other)]
    [InlineData("DejaVuSans.ttf", "dejavusans", FontStyle.Regular)]
    [InlineData("DejaVuSansCondensed-Bold.ttf", "dejavusanscondensed", FontStyle.Bold)]
    [InlineData("Ubuntu-B.ttf", "ubuntu", FontStyle.Bold)]
    [InlineData("segoeuib.ttf", "segoeui", FontStyle.Bold)]
    [InlineData("Arial Bold Italic.ttf", "arial", FontStyle.Other)]
    [InlineData("NotoSansCJK-Regular.ttc", "notosanscjk", FontStyle.Regular)]
    [InlineData("Roboto[wdth,wght].ttf", "roboto", FontStyle.Regular)]
    public void Reads_family_and_style_from_file_names(string file, string family, FontStyle style)
    {
        Assert.Equal((family, style), FontLocator.FromFileName(file));
    }

    [Fact]
    public void Finds_the_font_whose_map_covers_the_code_points_preferring_known_wide_families()
    {
        (int, int)[] latin = [('A', 'z')];
        (int, int)[] kana = [(0x3040, 0x30FF)];
        (int, int)[] kanaAndHangul = [(0x3040, 0x30FF), (0xAC00, 0xD7A3)];
        // Covers both scripts and sorts first by name, so a search that took the first match would
        // wrongly end here.
        Write("Aardvark-Regular.ttf", SfntBuilder.Font(kanaAndHangul, CmapLayout.Segments));
        Write("DroidSansFallback.ttf", SfntBuilder.Font(kanaAndHangul, CmapLayout.Segments));
        Write("NotoSansCJKjp-Regular.otf", SfntBuilder.Font(kana, CmapLayout.Groups));
        // Covers Hangul where the regular face does not, yet the second query below must not
        // choose it: a bold face is no fallback for plain text.
        Write("NotoSansCJKjp-Bold.otf", SfntBuilder.Font(kanaAndHangul, CmapLayout.Groups));
        Write("Basic-Regular.ttf", SfntBuilder.Font(latin, CmapLayout.Segments));
        // Only the first 60 bytes are kept, so its character map can't be read; the search must
        // pass over it without throwing.
        Write("Broken-Regular.ttf", SfntBuilder.Font(kanaAndHangul, CmapLayout.Segments)[..60]);
        var locator = new FontLocator(NoFontconfig, [_dir.FullName]);

        // Both code points lie in 0x3040–0x30FF, which three regular fonts cover; the known wide
        // family ranked highest wins.
        Assert.Equal("NotoSansCJKjp-Regular.otf", Name(locator.FindCovering([0x3042, 0x30AB])));
        // 0xD55C lies in 0xAC00–0xD7A3, which the regular CJK font lacks, so the next known family
        // is taken.
        Assert.Equal("DroidSansFallback.ttf", Name(locator.FindCovering([0x3042, 0xD55C])));
        // The second argument lists paths to leave out. Without Droid, a font of no known wide
        // family is accepted because it covers both.
        Assert.Equal("Aardvark-Regular.ttf", Name(locator.FindCovering([0x3042, 0xD55C], [Path.Combine(_dir.FullName, "DroidSansFallback.ttf")])));
        // One font must cover every code point asked for; having 0x3042 alone is not enough.
        Assert.Null(locator.FindCovering([0x3042, 0x1F600]));
        // Any font would trivially cover an empty request, so null is the rule for it.
        Assert.Null(locator.FindCovering([]));
    }

    private void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(_dir.FullName, name), bytes);

    /// <summary>
    /// Lets null through, so a font that was not found fails as a readable comparison and not as an
    /// exception.
    /// </summary>
    private static string? Name(string? path) => path == null ? null : Path.GetFileName(path);

    [Fact]
    public void A_tool_gets_its_arguments_verbatim_and_its_output_is_read_back()
    {
        if (OperatingSystem.IsWindows()) return; // Windows reads the tool through a pipe
        // Shell syntax in an argument must reach the tool as text, never run.
        string[] args = ["%s|", "two words", "$(echo run)", "`echo run`", "'quoted'", "; exit 3", "ünïcödé"];
        // printf reuses its format until the arguments run out, so each of the six after "%s|"
        // comes back followed by a bar. A split or expanded argument would change the bars or the
        // text.
        Assert.Equal("two words|$(echo run)|`echo run`|'quoted'|; exit 3|ünïcödé|", FontLocator.RunTool("printf", args));
    }

    [Theory]
    [InlineData("false")] // exits with a failure
    [InlineData("tessera-no-such-tool")] // is not installed
    public void A_tool_that_fails_answers_nothing(string tool)
    {
        // A failing exit code and a program that can't be started both give null, so callers need
        // no exception handling for a missing tool.
        Assert.Null(FontLocator.RunTool(tool, []));
    }
}
