namespace Tessera.Desktop.Tests.Support;

/// <summary>Ways to damage a cache file on disk, as a crash, a full disk or a stray write would.</summary>
internal static class FileDamage
{
    public static void Truncate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(length);
    }

    public static void Zero(string path, long at, int count)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.Position = at;
        file.Write(new byte[count]);
    }

    /// <summary>Changes every one of <paramref name="count"/> bytes from <paramref name="at"/> on.</summary>
    public static void Overwrite(string path, long at, int count = 1)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.Position = at;
        var bytes = new byte[count];
        file.ReadExactly(bytes);
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= 0x5A;
        file.Position = at;
        file.Write(bytes);
    }
}
