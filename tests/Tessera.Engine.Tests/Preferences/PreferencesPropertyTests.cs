/*
 * Checks with random data that what one file-backed store saves is read back equal by a second
 * store opened on the same folder. Each sample works in its own folder below one temporary
 * directory, so samples cannot see each other's files, and the finally block removes that
 * directory.
 */
using CsCheck;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;

namespace Tessera.Engine.Tests.Preferences;

public sealed class PreferencesPropertyTests
{
    /// <summary>
    /// Length 0 is allowed, so the empty key is tried too.
    /// </summary>
    private static readonly Gen<string> Key = Gen.String[0, 12];

    [Fact]
    public void Whatever_the_game_stores_comes_back_the_same_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("tessera-prop-");
        try
        {
            Gen.Select(Gen.Select(Key, Gen.Int).List[0, 10], Gen.Select(Key, Gen.String[0, 30]).List[0, 10]).Sample((ints, strings) =>
            {
                var folder = Path.Combine(dir.FullName, Guid.NewGuid().ToString("N"));
                var first = new FilePreferences(folder, NullLog.Instance, new FixedClock(DateTime.UnixEpoch));
                foreach (var (k, v) in ints) first.SetInt(k, v);
                foreach (var (k, v) in strings) first.SetString(k, v);
                first.Save();

                var log = new CapturingLog();
                var second = new FilePreferences(folder, log, new FixedClock(DateTime.UnixEpoch));

                // The first store is the expected side, not the generated lists, because a
                // repeated key keeps its last value. Sorting makes enumeration order irrelevant.
                Assert.Equal(first.AllInts.OrderBy(p => p.Key, StringComparer.Ordinal), second.AllInts.OrderBy(p => p.Key, StringComparer.Ordinal));
                Assert.Equal(first.AllStrings.OrderBy(p => p.Key, StringComparer.Ordinal), second.AllStrings.OrderBy(p => p.Key, StringComparer.Ordinal));
                Assert.Empty(log.Entries);
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }, iter: 300, threads: 1);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
