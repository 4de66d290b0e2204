namespace Tessera.Desktop;

/// <summary>Hands memory the game is done with back to the system.</summary>
public static class Memory
{
    /// <summary>
    /// A full, compacting collection that returns freed memory to the system (a few
    /// milliseconds). For the moments when start-up work leaves megabytes behind at once.
    /// </summary>
    public static void GiveBack() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
