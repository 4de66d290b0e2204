/*
 * Exercises CacheStore on a real temporary folder: what it writes must come back whole, and a
 * damaged, stale or blocked file must read as null without an exception. Put and Get write and
 * read the same body, a string, a count and the bytes, so they have to change together. The stores
 * of a test share one CapturingLog, and its entries are counted over the whole test, so one extra
 * log line anywhere fails it.
 */
using Tessera.Desktop.Platform;
using Tessera.Engine.Logging;

namespace Tessera.Desktop.Tests.Platform;

public sealed class CacheStoreTests : IDisposable
{
    private const string Name = "thing.bin";
    private static readonly UInt128 Key = Make("one");
    /// <summary>
    /// The cast keeps the low eight bits, so 37 * 7 = 259 is stored as 3. Neighbouring bytes
    /// differ, which makes a shifted read show.
    /// </summary>
    private static readonly byte[] Body = [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7))];

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-cache-");
    private readonly CapturingLog _log = new();

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Not created here, so that the store has to make it and a test can put a file in its place.
    /// </summary>
    private string Folder => Path.Combine(_dir.FullName, "tessera");

    private string FilePath => Path.Combine(Folder, Name);

    /// <summary>
    /// The same text gives the same key, so a test can ask again for a key it used before.
    /// </summary>
    private static UInt128 Make(string input)
    {
        var key = CacheStore.StartKey("test");
        key.Append(System.Text.Encoding.UTF8.GetBytes(input));
        return key.GetCurrentHashAsUInt128();
    }

    private static bool Put(CacheStore store, UInt128 key) => store.Write(Name, key, "things", w =>
    {
        w.WriteString("things");
        w.WriteInt32(Body.Length);
        w.WriteBytes(Body);
    });

    /// <summary>
    /// Gives null when the store rejects the file. The limit of 1,048,576 leaves ample room for the
    /// 5,000 bytes, while the -1 written by another test is refused.
    /// </summary>
    private static byte[]? Get(CacheStore store, UInt128 key) => store.Read(Name, key, "things", r =>
    {
        Assert.Equal("things", r.ReadString());
        return r.ReadBytes(r.ReadCount(1 << 20));
    });

    [Fact]
    public void What_is_written_reads_back_whole_from_a_folder_made_for_it_with_nothing_left_beside_it()
    {
        var store = new CacheStore(Folder, _log);

        Assert.Null(Get(store, Key));
        Assert.True(Put(store, Key));

        // A second store has only the disk to read from, so nothing remembered by the first can
        // help.
        Assert.Equal(Body, Get(new CacheStore(Folder, _log), Key));
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(Folder));
        // A missing file is the first start, not a fault.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Only_partial_files_left_long_enough_ago_are_swept()
    {
        Directory.CreateDirectory(Folder);
        // Hides the key-building Make inside this test. It backdates the last write time, since
        // the sweep goes by age.
        string Make(string name, double hoursAgo)
        {
            var path = Path.Combine(Folder, name);
            File.WriteAllText(path, "x");
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-hoursAgo));
            return path;
        }
        // Swept: the cache name, 32 hexadecimal digits and .tmp, two hours old against a limit of
        // one. The next has the same shape but is new; notes.tmp is old but lacks the digits.
        var stale = Make(Name + ".0123456789abcdef0123456789abcdef.tmp", 2);
        var writing = Make(Name + ".fedcba9876543210fedcba9876543210.tmp", 0);
        var someoneElses = Make("notes.tmp", 2);
        var kept = Make(Name, 2);
        var folder = Path.Combine(Folder, "sprites.bin.00000000000000000000000000000000.tmp");
        Directory.CreateDirectory(folder);

        Assert.Equal(1, new CacheStore(Folder, _log).SweepLeftovers(TimeSpan.FromHours(1)));

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(writing) && File.Exists(someoneElses) && File.Exists(kept) && Directory.Exists(folder));
        // No folder at all is simply nothing to sweep.
        Assert.Equal(0, new CacheStore(Path.Combine(Folder, "none"), _log).SweepLeftovers(TimeSpan.Zero));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Each name needs its own arm in the switch below, except the last, which takes the default
    /// arm; a misspelt name would silently end there too.
    /// </summary>
    public static TheoryData<string> Damage() => ["cut in half", "cut inside the header", "empty", "one byte changed", "a byte more", "not a cache file"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_reads_as_nothing_with_one_warning_and_is_replaced(string damage)
    {
        var store = new CacheStore(Folder, _log);
        Put(store, Key);
        var bytes = File.ReadAllBytes(FilePath);
        // Cuts and the added byte change the length while flips keep it, so neither a length check
        // nor a content check alone would catch every case.
        bytes = damage switch
        {
            "cut in half" => bytes[..(bytes.Length / 2)],
            "cut inside the header" => bytes[..20],
            "empty" => [],
            "one byte changed" => Flip(bytes, bytes.Length - 100),
            "a byte more" => [.. bytes, 0],
            _ => Flip(bytes, 0),
        };
        File.WriteAllBytes(FilePath, bytes);

        Assert.Null(Get(store, Key));
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(FilePath, line.Message, StringComparison.Ordinal);

        Assert.True(Put(store, Key));
        Assert.Equal(Body, Get(store, Key));
        // Still the one warning from the damaged read: replacing the file and reading it again add
        // nothing.
        Assert.Single(_log.Entries);
    }

    /// <summary>
    /// Changes the caller's array in place and returns it. XOR with a value other than zero is sure
    /// to change the byte.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5A;
        return bytes;
    }

    /// <summary>A file just written is served as it is, but only while it is still the one written.</summary>
    [Fact]
    public void A_file_just_written_opens_only_with_its_key_and_length()
    {
        var store = new CacheStore(Folder, _log);
        long length = 0;
        long at = 0;
        Assert.True(store.Write(Name, Key, "things", w =>
        {
            w.WriteString("things");
            // Taken just before the bytes are written, so it is their offset in the finished file,
            // where RandomAccess reads them below. The length is taken last, once everything is
            // in.
            at = w.FilePosition;
            w.WriteBytes(Body);
            length = w.Length;
        }));

        // The handle is closed before the file is replaced further down, which an open one can
        // prevent on Windows.
        using (var file = store.OpenWritten(Name, Key, length))
        {
            Assert.NotNull(file);
            var read = new byte[Body.Length];
            Assert.Equal(Body.Length, RandomAccess.Read(file, read, at));
            Assert.Equal(Body, read);
        }
        // A refusal here leaves the log empty, unlike Read, which notes a wrong key.
        Assert.Null(store.OpenWritten(Name, Make("two"), length));
        Assert.Null(store.OpenWritten(Name, Key, length + 1));
        // Replaced by another copy of the game, for other settings.
        Assert.True(Put(store, Make("two")));
        Assert.Null(store.OpenWritten(Name, Key, length));
        Assert.Null(store.OpenWritten("missing.bin", Key, length));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_file_made_for_another_key_is_stale_and_replaced()
    {
        var store = new CacheStore(Folder, _log);
        Put(store, Make("older build"));

        Assert.Null(Get(store, Key));
        // Only information, not a warning: a changed key is expected, and the file itself is
        // sound.
        Assert.Equal(LogLevel.Information, Assert.Single(_log.Entries).Level);

        Assert.True(Put(store, Key));
        Assert.Equal(Body, Get(store, Key));
        // One name holds one file, so writing for the new key has dropped the older one.
        Assert.Null(Get(store, Make("older build")));
    }

    [Fact]
    public void A_body_that_does_not_parse_reads_as_nothing()
    {
        var store = new CacheStore(Folder, _log);
        // Checksummed as written, but holding a size no reader accepts.
        store.Write(Name, Key, "things", w =>
        {
            w.WriteString("things");
            w.WriteInt32(-1);
        });

        // The checksum matches, so the bad count comes to light only while the body is parsed, and
        // must still end in null rather than an exception.
        Assert.Null(Get(store, Key));
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Entries).Level);
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_reported_once_and_left_alone()
    {
        // The inner folder shows afterwards that the store did not clear the way by deleting.
        Directory.CreateDirectory(Path.Combine(FilePath, "the player's"));
        var store = new CacheStore(Folder, _log);

        Assert.Null(Get(store, Key));
        Assert.False(Put(store, Key));

        Assert.Contains("is a folder", Assert.Single(_log.Entries).Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(FilePath, "the player's")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_or_written_is_reported_once_and_nothing_throws()
    {
        // A file where the cache folder should be: no folder can be made there, as for a player
        // whose cache folder is read-only (which permissions would not show when tests run as root).
        File.WriteAllText(Folder, "in the way");
        var store = new CacheStore(Folder, _log);

        Assert.Null(Get(store, Key));
        Assert.False(Put(store, Key));
        Assert.False(Put(store, Make("another")));

        // One read and two writes failed, the second write under another key, yet together they
        // leave one line.
        var line = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("cannot be written", line.Message, StringComparison.Ordinal);
        Assert.Equal("in the way", File.ReadAllText(Folder));
    }
}
