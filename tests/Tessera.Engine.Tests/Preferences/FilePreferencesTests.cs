/*
 * Checks a preference store that keeps integers and strings in one JSON file. Each test works in
 * its own temporary folder, changes a store, lets Save or Tick write it, and opens a second store
 * on the same folder to see what really reached the disk. Loading happens in the constructor, so
 * damage is handled and logged by the time Open returns. Damage to the file's structure moves the
 * whole file aside and starts empty, while a single bad value costs only its own key. The log is
 * shared by all stores of a test, so entry counts cover every store opened so far.
 */
using System.Text;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;

namespace Tessera.Engine.Tests.Preferences;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// The clock is fixed so that the name of a set-aside file can be foretold: 12:05:01 on 23
    /// December 2026 gives the suffix 20261223-120501. Change this value and CorruptName together.
    /// </summary>
    private static readonly DateTime s_now = new(2026, 12, 23, 12, 5, 1, DateTimeKind.Local);
    private const string CorruptName = "preferences.json.corrupt-20261223-120501";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder and log start empty
    /// every time and Dispose removes the folder with whatever the case left in it.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-prefs-");
    private readonly CapturingLog _log = new();

    public void Dispose() => _dir.Delete(recursive: true);

    private string Folder => _dir.FullName;
    private string FilePath => Path.Combine(Folder, FilePreferences.FileName);

    /// <summary>
    /// Opens a store without a schema, so no key has a range or length limit of its own. Calling it
    /// again on the same folder plays the part of the next start of the game.
    /// </summary>
    private FilePreferences Open() => new(Folder, _log, new FixedClock(s_now));

    [Fact]
    public void Values_saved_by_one_store_are_read_back_by_the_next_with_their_types()
    {
        var first = Open();
        first.SetInt("best", 123456);
        first.SetInt("negative", int.MinValue);
        first.SetInt("max", int.MaxValue);
        first.SetString("language", "ja");
        first.SetString("name", "Zoë \"Ō\" / 東京 \n 🎲");
        first.SetString("empty", "");
        first.SetString("digits", "42");
        first.Save();

        var second = Open();

        Assert.Equal(123456, second.GetInt("best"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal("ja", second.GetString("language"));
        Assert.Equal("Zoë \"Ō\" / 東京 \n 🎲", second.GetString("name"));
        Assert.True(second.HasKey("empty"));
        Assert.Equal("", second.GetString("empty", "default"));
        // A string of digits stays a string, an integer stays an integer.
        Assert.Equal(-1, second.GetInt("digits", -1));
        Assert.Equal("", second.GetString("best"));
        // Reading the file back must not count as changing it, or every start would cause a
        // needless write.
        Assert.False(second.IsDirty);
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("int", "string")]
    [InlineData("string", "int")]
    public void A_key_rewritten_as_the_other_type_reloads_as_that_type_only(string first, string second)
    {
        // The second write has to remove the key's value of the first type, not just add one of
        // the other. For "int" then "string", the reload gives "two" as text, and GetInt falls
        // back to -9.
        var prefs = Open();
        MemoryPreferencesTests.Write(prefs, first, 1, "one");
        prefs.Save();
        MemoryPreferencesTests.Write(prefs, second, 2, "two");
        prefs.Save();

        var reloaded = Open();

        Assert.Equal(second == "int" ? 2 : -9, reloaded.GetInt("k", -9));
        Assert.Equal(second == "string" ? "two" : "none", reloaded.GetString("k", "none"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_reload()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetString("b", "x");
        prefs.Save();
        prefs.DeleteKey("a");
        prefs.Save();

        var reloaded = Open();

        Assert.False(reloaded.HasKey("a"));
        Assert.Equal("x", reloaded.GetString("b"));
    }

    [Fact]
    public void A_temporary_file_left_by_an_interrupted_write_is_ignored_and_removed()
    {
        var prefs = Open();
        prefs.SetInt("coins", 10);
        prefs.Save();
        // The leftover is cut off and holds 99 where the real file holds 10, so a store that read
        // it would give itself away by the value or by a logged warning.
        File.WriteAllText(prefs.TempPath, "{\"ints\":{\"coins\":99");
        // An earlier process's, an older build's single name, and a file that is no leftover.
        File.WriteAllText(prefs.FilePath + ".4242.tmp", "{");
        File.WriteAllText(prefs.FilePath + ".tmp", "{");
        File.WriteAllText(prefs.FilePath + ".notes.tmp", "mine");

        var reloaded = Open();

        Assert.Equal(10, reloaded.GetInt("coins"));
        Assert.False(File.Exists(reloaded.TempPath));
        Assert.False(File.Exists(prefs.FilePath + ".4242.tmp"));
        Assert.False(File.Exists(prefs.FilePath + ".tmp"));
        // Clean-up goes by the form of the name: a number or nothing between the file name and
        // .tmp marks a leftover, and any other word leaves the file alone.
        Assert.True(File.Exists(prefs.FilePath + ".notes.tmp"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_write_that_fails_halfway_keeps_the_previous_file_whole_and_is_tried_again()
    {
        var prefs = Open();
        prefs.SetInt("coins", 10);
        prefs.Save();
        var before = File.ReadAllBytes(FilePath);
        prefs.SetInt("coins", 20);
        // The hook gets the stream of the new content before it replaces the real file. Halving it
        // and then throwing imitates a write that breaks off midway.
        prefs.BeforeCommit = stream =>
        {
            stream.SetLength(stream.Length / 2);
            throw new IOException("The disk went away.");
        };

        prefs.Save();

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(10, Open().GetInt("coins"));
        Assert.True(prefs.IsDirty);
        Assert.False(File.Exists(prefs.TempPath));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.DoesNotContain(Folder, warning.Message, StringComparison.Ordinal);

        // No value is set again here: the failed save left the store dirty, and that alone makes
        // this Save write 20.
        prefs.BeforeCommit = null;
        prefs.Save();
        Assert.Equal(20, Open().GetInt("coins"));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void A_write_that_keeps_failing_logs_once_keeps_the_changes_and_says_so_until_one_succeeds()
    {
        var prefs = Open();
        // A folder where the temporary file should go makes every write fail.
        Directory.CreateDirectory(prefs.TempPath);
        prefs.SetInt("coins", 5);
        // The flag reports failed attempts, not pending changes, so it is still false although the
        // folder already blocks the path.
        Assert.False(((IPreferences)prefs).WritesFailing);

        // A hundred or so ticks over ten seconds leave time for many retries, and the Save after
        // them fails as well, yet all of them together may log only one entry.
        for (var t = 0.0; t < 10; t += 0.1) prefs.Tick(t);
        prefs.Save();

        Assert.Single(_log.Entries);
        Assert.True(prefs.IsDirty);
        // WriteCount counts completed writes only; failed attempts leave it at zero.
        Assert.Equal(0, prefs.WriteCount);
        Assert.False(File.Exists(FilePath));
        // The game learns of it through the interface it knows.
        Assert.True(((IPreferences)prefs).WritesFailing);

        // Room again: the next tick's retry writes the changes, with no change needed.
        Directory.Delete(prefs.TempPath);
        for (var t = 10.0; t < 11.5; t += 0.1) prefs.Tick(t);
        Assert.Equal(1, prefs.WriteCount);
        Assert.False(((IPreferences)prefs).WritesFailing);
        Assert.Equal(5, Open().GetInt("coins"));
    }

    /// <summary>
    /// Each case is a label and the raw bytes of the file. An empty file counts as damage, unlike a
    /// missing one. In the case with bad strings the integers are sound, yet coins must not
    /// survive: one section of the wrong shape condemns the whole file.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "cut short", Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"coins\":") },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "integers not an object", Encoding.UTF8.GetBytes("{\"ints\":[1]}") },
        { "strings not an object", Encoding.UTF8.GetBytes("{\"ints\":{\"coins\":5},\"strings\":\"x\"}") },
        { "not text at all", [0xFF, 0xFE, 0x00, 0x01, 0x80, 0x81] },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_file_is_moved_aside_with_one_warning_and_the_store_starts_empty(string damage, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("coins"), damage);
        Assert.Empty(prefs.AllInts);
        Assert.Empty(prefs.AllStrings);
        Assert.False(File.Exists(FilePath));
        // The copy must match byte for byte, so nothing may be decoded and written anew on the
        // way.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(Folder, CorruptName)));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(CorruptName, warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(Folder, warning.Message, StringComparison.Ordinal);
        Assert.EndsWith(".", warning.Message, StringComparison.Ordinal);

        // The game goes on and its next save writes a good file beside the kept copy.
        prefs.SetInt("coins", 3);
        prefs.Save();
        Assert.Equal(3, Open().GetInt("coins"));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(Folder, CorruptName)));
    }

    /// <summary>
    /// Only these keys are checked against a kind and range. Keys that are not listed, such as best
    /// and theme, still load as long as their values fit the section they stand in.
    /// </summary>
    private static readonly PreferenceSchema s_schema = new([
        new("coins", PreferenceSchema.Kind.Int, Min: 0),
        new("sound", PreferenceSchema.Kind.Int, 0, 1),
        new("lang", PreferenceSchema.Kind.String),
    ]);

    /// <summary>
    /// Each entry is put among the integers, between two good keys. 4294967296 is 2 to the power of
    /// 32: cut down to 32 bits it would become 0, which coins allows, so the overflow has to be
    /// noticed before the range is checked.
    /// </summary>
    [Theory]
    [InlineData("\"coins\":1e30", "coins")] // beyond an integer
    [InlineData("\"coins\":4294967296", "coins")]
    [InlineData("\"coins\":1.5", "coins")]
    [InlineData("\"coins\":-3", "coins")] // out of the key's range
    [InlineData("\"coins\":\"ten\"", "coins")] // text for a number
    [InlineData("\"coins\":[1]", "coins")]
    [InlineData("\"sound\":7", "sound")]
    [InlineData("\"lang\":3", "lang")] // a number where text belongs
    [InlineData("\"other\":null", "other")] // a key the game does not know, not an integer either
    public void A_value_the_key_cannot_hold_reads_as_its_default_and_every_other_key_is_kept(string entry, string key)
    {
        // With three dollar signs only triple braces insert a value, so the single braces of the
        // JSON stand as they are. The theme key follows the bad entry to show that reading goes on
        // after it.
        File.WriteAllText(FilePath, $$$"""{"version":1,"ints":{"best":4200,{{{entry}}},"theme":1},"strings":{"powerups":"1004,1009"}}""");

        var prefs = new FilePreferences(Folder, _log, new FixedClock(s_now), s_schema);

        Assert.False(prefs.HasKey(key));
        Assert.Equal(1000, prefs.GetInt(key, 1000));
        Assert.Equal(4200, prefs.GetInt("best"));
        Assert.Equal("1004,1009", prefs.GetString("powerups"));
        Assert.Equal(1, prefs.GetInt("theme"));
        var line = Assert.Single(_log.Entries).Message;
        Assert.StartsWith($"The preference {key} holds ", line, StringComparison.Ordinal);
        Assert.EndsWith("; it reads as its default.", line, StringComparison.Ordinal);
        // A value that is well-formed but does not fit leaves the file in place and makes no copy,
        // unlike the broken or overlong text in the tests below.
        Assert.True(File.Exists(FilePath));
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
    }

    // A file the game wrote, with one value spoilt in the way the case names: every other key
    // must come through, each spoilt value costs one line, and a copy keeps the file as it was.
    public static TheoryData<string, string[]> SpoiltValues => new()
    {
        { "one value of 10 MB", ["save"] },
        { "one value a character longer than its key's limit", ["save+1"] },
        { "one value with a byte that is not UTF-8", ["lang"] },
        { "one of each", ["save", "lang"] },
        { "a name with a byte that is not UTF-8", ["\u00ff"] },
        { "a name longer than any key's", ["long name"] },
    };

    /// <summary>
    /// Only save has a length limit of its own, 2000 characters; the other keys in the file are not
    /// listed and must load all the same.
    /// </summary>
    private static readonly PreferenceSchema s_limits = new([new("save", PreferenceSchema.Kind.String, MaxLength: 2000)]);

    /// <summary>
    /// The strings in spoilt are marks that tell the writing code below what to break: "save"
    /// writes 10 MB, "save+1" writes 2001 characters, "lang" inserts a lone byte, and the last two
    /// add an extra entry with a bad name.
    /// </summary>
    [Theory, MemberData(nameof(SpoiltValues))]
    public void A_value_too_long_or_not_text_is_dropped_alone_and_a_copy_of_the_file_is_kept(string damage, string[] spoilt)
    {
        // The file is written as bytes because a string encoded as UTF-8 could not carry the
        // invalid bytes some cases need.
        using (var f = File.Create(FilePath))
        {
            void Put(string s) => f.Write(Encoding.UTF8.GetBytes(s));
            Put("{\"version\":1,\"ints\":{\"coins\":1250,\"best\":98000},\"strings\":{\"powerups\":\"1004,1009\",");
            Put("\"save\":\"");
            if (spoilt.Contains("save")) f.Write(Enumerable.Repeat((byte)'x', 10 * 1024 * 1024).ToArray());
            else if (spoilt.Contains("save+1")) Put(new string('x', 2001));
            else Put("<Session/>");
            Put("\",\"lang\":\"d");
            if (spoilt.Contains("lang")) f.WriteByte(0xC3); // the first half of a two-byte character, alone
            Put("e\",");
            if (spoilt.Contains("\u00ff")) { Put("\""); f.WriteByte(0xFF); Put("\":\"x\","); }
            if (spoilt.Contains("long name")) Put($"\"{new string('k', PreferenceSchema.MaxKeyLength + 1)}\":\"x\",");
            Put("\"name\":\"Zoë\"}}");
        }
        var original = File.ReadAllBytes(FilePath);

        // Only the constructor lies between the two readings. The original was read into memory
        // before them, so its 10 MB do not count against the limit of 2 MiB.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var prefs = new FilePreferences(Folder, _log, new FixedClock(s_now), s_limits);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Read a piece at a time: the 10 MB value is never held whole.
        Assert.InRange(allocated, 0, 2 * 1024 * 1024);
        Assert.Equal(1250, prefs.GetInt("coins"));
        Assert.Equal(98000, prefs.GetInt("best"));
        Assert.Equal("1004,1009", prefs.GetString("powerups"));
        Assert.Equal("Zoë", prefs.GetString("name"));
        Assert.Equal(spoilt.Any(k => k.StartsWith("save", StringComparison.Ordinal)) ? "none" : "<Session/>", prefs.GetString("save", "none"));
        Assert.Equal(spoilt.Contains("lang") ? "none" : "de", prefs.GetString("lang", "none"));
        // The file holds six good entries: two integers and four strings. A spoilt value removes
        // one of them, and adding spoilt.Length makes up for it: 4 + 2 = 6 when two are spoilt. A
        // bad name belongs to an extra entry, so all six remain and the sum is 6 + 1 = 7.
        Assert.Equal(spoilt.Any(k => k is "\u00ff" or "long name") ? 7 : 6, prefs.AllInts.Count + prefs.AllStrings.Count + spoilt.Length);
        Assert.Equal(spoilt.Length, _log.Entries.Count);
        Assert.All(_log.Entries, e =>
        {
            Assert.Equal(LogLevel.Warning, e.Level);
            // A message may name the key but must not quote the value, which can be megabytes
            // long.
            Assert.DoesNotContain("xxxx", e.Message, StringComparison.Ordinal);
            Assert.Contains(CorruptName, e.Message, StringComparison.Ordinal);
            Assert.DoesNotContain(Folder, e.Message, StringComparison.Ordinal);
        });
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(Folder, CorruptName)));
        // Here the file is copied, not moved, since its good values are still in use.
        Assert.True(File.Exists(FilePath), damage);

        // The next save writes the good values back and leaves the copy alone.
        prefs.SetInt("coins", 1300);
        prefs.Save();
        var reread = new FilePreferences(Folder, _log, new FixedClock(s_now), s_limits);
        Assert.Equal(1300, reread.GetInt("coins"));
        Assert.Equal("Zoë", reread.GetString("name"));
        // The save wrote only good values, so the reread adds no warning to those already logged.
        Assert.Equal(spoilt.Length, _log.Entries.Count);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(Folder, CorruptName)));
    }

    // A text is measured in characters whatever its spelling in the file: the widest, an escape
    // of six bytes for each, must not be taken for an overlong one.
    [Theory]
    [InlineData("x", 5000, true)]
    [InlineData("\\u0001", 5000, true)]
    [InlineData("\\u0001", 5001, false)]
    [InlineData("x", 5001, false)]
    public void A_text_as_long_as_its_limit_is_kept_however_it_is_spelt_and_one_longer_is_not(string spelling, int characters, bool kept)
    {
        var schema = new PreferenceSchema([new("save", PreferenceSchema.Kind.String, MaxLength: 5000)]);
        // The escape reaches the file as six characters, so 5000 of them take 30,000 bytes and
        // still make a text of 5000 characters, just within the limit.
        File.WriteAllText(FilePath, $$$"""{"ints":{"coins":7},"strings":{"save":"{{{string.Concat(Enumerable.Repeat(spelling, characters))}}}"}}""");

        var prefs = new FilePreferences(Folder, _log, new FixedClock(s_now), schema);

        // A dropped text reads as the empty default, hence length 0.
        Assert.Equal(kept ? characters : 0, prefs.GetString("save").Length);
        Assert.Equal(7, prefs.GetInt("coins"));
        Assert.Equal(kept ? 0 : 1, _log.Entries.Count);
        Assert.Equal(!kept, File.Exists(Path.Combine(Folder, CorruptName)));
    }

    [Fact]
    public void A_key_given_twice_keeps_its_first_value_and_a_flood_of_bad_values_is_summed_up()
    {
        var bad = string.Join(",", Enumerable.Range(0, 500).Select(i => $"\"k{i}\":\"x\""));
        File.WriteAllText(FilePath, $$$"""{"ints":{"k":1,"coins":5,{{{bad}}}},"strings":{"k":"x"}}""");

        var prefs = Open();

        Assert.Equal(1, prefs.GetInt("k"));
        Assert.Equal(5, prefs.GetInt("coins"));
        // There are 501 bad values: k0 to k499 hold text among the integers, and the second k
        // repeats a key already read. The first 20 get a line each and the last line sums up the
        // other 481, which makes 21 entries.
        Assert.Equal(21, _log.Entries.Count);
        Assert.Equal("481 more preferences held values they cannot have; they read as their defaults.", _log.Entries[^1].Message);
    }

    [Fact]
    public void A_file_larger_than_the_whole_file_limit_is_set_aside_unread()
    {
        using (var f = File.Create(FilePath))
        {
            f.Write(Encoding.UTF8.GetBytes("{\"ints\":{\"coins\":5},\"strings\":{\"pad\":\""));
            // The padding alone is as long as the limit, so the JSON around it takes the file past
            // it. The content is valid, so size is the only ground for refusing it.
            f.Write(Enumerable.Repeat((byte)'a', (int)FilePreferences.MaxFileBytes).ToArray());
            f.Write(Encoding.UTF8.GetBytes("\"}}"));
        }

        var prefs = Open();

        Assert.Empty(prefs.AllInts);
        Assert.False(File.Exists(FilePath));
        Assert.True(File.Exists(Path.Combine(Folder, CorruptName)));
        Assert.Contains("larger than 64 MiB", Assert.Single(_log.Entries).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_copy()
    {
        // The clock stands still, so both copies would get the same name; the second must take the
        // suffix -2 instead of overwriting the first. The stores themselves are not needed, as
        // opening one is enough to move the file.
        File.WriteAllText(FilePath, "first damage");
        Open();
        File.WriteAllText(FilePath, "second damage");

        Open();

        Assert.Equal("first damage", File.ReadAllText(Path.Combine(Folder, CorruptName)));
        Assert.Equal("second damage", File.ReadAllText(Path.Combine(Folder, CorruptName + "-2")));
        Assert.Equal(2, _log.Entries.Count);
    }

    [Fact]
    public void No_file_means_an_empty_store_and_nothing_is_written_until_something_changes()
    {
        var prefs = Open();
        for (var t = 0.0; t < 5; t += 0.25) prefs.Tick(t);
        // An explicit Save without changes must not create a file either.
        prefs.Save();

        Assert.False(File.Exists(FilePath));
        Assert.False(prefs.IsDirty);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Writing_a_value_the_store_already_holds_is_not_a_change()
    {
        var prefs = Open();
        prefs.SetInt("sound", 1);
        prefs.SetString("lang", "en");
        prefs.Save();

        // Setting an equal value has to be compared with the stored one, or code that sets its
        // options every frame would keep the store dirty.
        prefs.SetInt("sound", 1);
        prefs.SetString("lang", "en");

        Assert.False(prefs.IsDirty);
        Assert.Equal(1, prefs.WriteCount);
    }

    // Frames of the given length after a change made just after the frame at 100 s.
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.5)]
    public void Ticks_write_a_change_no_sooner_than_half_a_second_and_within_one(double frame)
    {
        var prefs = Open();
        // This tick tells the store the time before the change is made; the store learns the time
        // from its ticks.
        prefs.Tick(100);
        prefs.SetInt("coins", 1);
        double? writtenAt = null;

        // A hundred frames of 1/60 s cover about 1.67 s, enough to pass the upper bound even at
        // the shortest frame, and the loop still ends if nothing is ever written.
        for (var i = 1; i <= 100 && writtenAt == null; i++)
        {
            var now = 100 + (i * frame);
            prefs.Tick(now);
            if (prefs.WriteCount == 1) writtenAt = now;
        }

        Assert.NotNull(writtenAt);
        // With frames of 0.5 s, a wait that starts at the first tick after the change, at 100.5,
        // ends at 101, right on the upper bound. The tiny margin absorbs rounding.
        Assert.InRange(writtenAt!.Value - 100, 0.5, 1.0 + 1e-9);
        Assert.False(prefs.IsDirty);
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void A_burst_of_changes_is_written_once_and_a_later_change_starts_a_new_wait()
    {
        var prefs = Open();
        prefs.Tick(0);
        // The burst ends at 0.36 s, before the half second is over, so all ten changes fall into
        // one wait and one write.
        for (var i = 0; i < 10; i++)
        {
            prefs.SetInt("count", i);
            prefs.Tick(i * 0.04);
        }
        for (var t = 0.4; t < 2; t += 0.05) prefs.Tick(t);
        Assert.Equal(1, prefs.WriteCount);

        prefs.SetInt("count", 99);
        // The wait for the new change runs from about here: 2.45 is still too early, and 2.5
        // completes the half second.
        prefs.Tick(2.0);
        prefs.Tick(2.45);
        Assert.Equal(1, prefs.WriteCount);
        prefs.Tick(2.5);
        Assert.Equal(2, prefs.WriteCount);
        Assert.Equal(99, Open().GetInt("count"));
    }

    [Fact]
    public void Save_writes_pending_changes_at_once_and_only_then()
    {
        var prefs = Open();
        prefs.SetInt("coins", 1);

        prefs.Save();
        prefs.Save();

        // SaveCount counts calls and WriteCount counts writes, so the second Save, with nothing
        // pending, raises only the former.
        Assert.Equal(1, prefs.WriteCount);
        Assert.Equal(2, prefs.SaveCount);
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void The_file_is_created_in_a_folder_that_does_not_exist_yet()
    {
        // Two levels are missing, so creating just the last folder would not be enough.
        var folder = Path.Combine(Folder, "new", "tessera");
        var prefs = new FilePreferences(folder, _log, new FixedClock(s_now));
        prefs.SetString("lang", "de");

        prefs.Save();

        Assert.Equal("de", new FilePreferences(folder, _log, new FixedClock(s_now)).GetString("lang"));
    }
}
