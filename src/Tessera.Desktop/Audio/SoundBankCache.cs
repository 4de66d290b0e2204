using System.Text;
using Tessera.Desktop.Host;
using Tessera.Desktop.Platform;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Keeps the synthesized sound bank in the cache folder, so a start with a sound device reads a few
/// megabytes instead of synthesizing every sound again. The file is named after the key of what makes
/// the sounds; writing it clears out the banks of other keys, so an update leaves no old bank behind.
/// Safe on a worker thread.
/// </summary>
public sealed class SoundBankCache
{
    private const string What = "sounds";
    private const string Prefix = "sounds-";
    private const string Extension = ".bin";

    private const int MaxClips = 1024;
    private const int MaxNameBytes = 256;

    private readonly CacheStore? _store;
    private readonly UInt128 _key;
    private readonly Func<SoundBank> _build;

    /// <param name="store">Where the file lives; null builds the bank every time.</param>
    /// <param name="inputs">What makes the sounds besides the game's code: different inputs are a different bank.</param>
    /// <param name="build">Makes the bank when there is no good copy.</param>
    public SoundBankCache(CacheStore? store, ReadOnlySpan<byte> inputs, Func<SoundBank> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _store = store;
        var key = CacheStore.StartKey(What);
        key.Append(inputs);
        _key = key.GetCurrentHashAsUInt128();
        _build = build;
    }

    /// <summary>The user's cache, keyed by this build of the synthesizer.</summary>
    public static SoundBankCache ForUser(CacheStore? store) => new(store, GeneratorKey(), SoundBank.Build);

    /// <summary>The file of this bank in the store's folder; null without a store.</summary>
    public string? FilePath => _store == null ? null : Path.Combine(_store.Folder, FileName);

    private string FileName => $"{Prefix}{(ulong)_key:x16}{Extension}";

    /// <summary>
    /// The bank from the file when it is whole and current; otherwise built and written for next
    /// time, and then played from what was written, so the synthesized samples can be let go.
    /// </summary>
    public SoundBank LoadOrBuild()
    {
        if (TryLoad() is { } cached) return cached;
        var bank = _build();
        var played = TryWrite(bank) && TryLoad() is { } written ? written : bank;
        // Making the sounds left megabytes of working buffers behind (and the made samples, when
        // they are played from the file): hand them back here, on the worker, rather than at
        // whatever collection comes along. A bank read from the file leaves nothing to collect.
        Memory.GiveBack();
        return played;
    }

    /// <summary>
    /// The bank in the file, or null when it is missing, stale or damaged. Its samples stay in the
    /// file, checked whole here, and are read as they play.
    /// </summary>
    public SoundBank? TryLoad() => _store?.Read(FileName, _key, What, Parse);

    /// <summary>Writes the bank and clears out banks of other keys; a folder that cannot be written only means no cache.</summary>
    public bool TryWrite(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (_store == null || !_store.Write(FileName, _key, What, writer => Write(writer, bank))) return false;
        foreach (var other in OtherBanks(_store.Folder)) TryDelete(other);
        return true;
    }

    /// <summary>
    /// What makes the sounds besides the code, which the store's key holds already: the rates they
    /// are synthesized at and the version they belong to.
    /// </summary>
    public static byte[] GeneratorKey() => Encoding.UTF8.GetBytes(
        $"{SoundBank.EffectSampleRate}|{SoundBank.MusicSampleRate}|{BuildInfo.Version}");

    private static void Write(CacheWriter writer, SoundBank bank)
    {
        writer.WriteInt32(bank.Count);
        // Only for a clip that is not in memory does a piece pass through here.
        var scratch = new short[1 << 12];
        foreach (var clip in bank.Clips)
        {
            writer.WriteString(clip.Name);
            writer.WriteInt32(clip.SampleRate);
            writer.WriteInt32(clip.Length);
            for (var at = 0; at < clip.Length;)
            {
                var part = clip.Read(at, clip.Length - at, scratch);
                writer.WriteInt16s(part);
                at += part.Length;
            }
        }
    }

    private static SoundBank Parse(CacheReader reader)
    {
        var count = reader.ReadCount(MaxClips);
        var clips = new List<(string Name, int Rate, long Offset, int Length)>(count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            // The checksum is only known at the end: until then, what would make a clip or the bank throw is damage.
            var name = reader.ReadString();
            if (name.Length == 0 || Encoding.UTF8.GetByteCount(name) > MaxNameBytes || !names.Add(name))
                throw new InvalidDataException("a clip's name is out of bounds");
            var rate = reader.ReadCount(int.MaxValue);
            if (rate == 0) throw new InvalidDataException("a clip has no sample rate");
            // Checked against what the file holds, so a damaged count cannot reach past its end.
            var length = reader.ReadCount(int.MaxValue);
            clips.Add((name, rate, reader.SkipInt16s(length), length));
        }
        // Handed over only once the whole file has checked out; the bank closes it.
        var file = new SampleFile(reader.KeepFile());
        return new SoundBank(clips.Select(c => new SoundClip(c.Name, file, c.Offset, c.Length, c.Rate)), file);
    }

    private string[] OtherBanks(string folder)
    {
        var keep = Path.Combine(folder, FileName);
        try
        {
            return [.. Directory.EnumerateFiles(folder, Prefix + "*" + Extension).Where(f => !string.Equals(f, keep, StringComparison.Ordinal))];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
