using System.Reflection;

namespace Tessera.Desktop.Host;

/// <summary>What the build stamped into the game.</summary>
public static class BuildInfo
{
    /// <summary>The game's version, as the build sets it once for every assembly.</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
