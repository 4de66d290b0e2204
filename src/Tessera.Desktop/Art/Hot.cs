using System.Runtime.CompilerServices;

namespace Tessera.Desktop.Art;

/// <summary>
/// PERF: the art is drawn once, at start, before tiered compilation has had time to optimise
/// anything, so per-pixel code asks to be compiled fully optimised on first call.
/// </summary>
internal static class Hot
{
    /// <summary>A per-pixel loop.</summary>
    public const MethodImplOptions Loop = MethodImplOptions.AggressiveOptimization;

    /// <summary>A small per-pixel step, best inlined into its loop.</summary>
    public const MethodImplOptions Step = MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization;
}
