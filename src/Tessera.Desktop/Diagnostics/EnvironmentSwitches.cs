namespace Tessera.Desktop.Diagnostics;

/// <summary>
/// The game's environment switches, all read here and once, at the start: each reading of the
/// environment makes a new string, and the loop asks some of them every frame.
/// </summary>
public sealed record EnvironmentSwitches
{
    /// <summary>Set to 1, the start's milestones and the loop's figures are written to the standard output.</summary>
    public const string TimingsVariable = "TESSERA_TIMINGS";

    /// <summary>
    /// Set to 1, the world steps by one frame's time each frame, whatever the clock says; set to a
    /// larger whole number N, it takes N such steps a frame, so the demo plays N times as fast.
    /// </summary>
    public const string FixedStepVariable = "TESSERA_FIXED_STEP";

    /// <summary>Set to 0, nothing is kept in the still layer: every item is drawn every frame, to tell a fault of the layer from one of the scene.</summary>
    public const string StillLayerVariable = "TESSERA_STILL_LAYER";

    /// <summary>The store page the rate buttons open, a setting of the deployment.</summary>
    public const string StoreRatingVariable = "TESSERA_STORE_RATING";

    /// <summary>Where the remote settings come from, when the command line names no place: a web address or a file.</summary>
    public const string RemoteSettingsVariable = "TESSERA_REMOTE_SETTINGS";

    public bool Timings { get; init; }

    /// <summary>
    /// Every frame steps the world by exactly one frame's time, so that a run with --seed and
    /// --frames (the demo, say) draws the same pictures every time: builds can be compared picture for picture.
    /// </summary>
    public bool FixedStep => StepsPerFrame > 0;

    /// <summary>The world's fixed steps a frame, or 0 where it follows the clock.</summary>
    public int StepsPerFrame { get; init; }

    /// <summary>The most steps a frame: a frame of the demo at this pace still comes many times a second.</summary>
    public const int MostStepsPerFrame = 64;

    public bool StillLayer { get; init; } = true;

    public string StoreRating { get; init; } = "";

    /// <summary>The remote settings' place as written, or null when unset or blank.</summary>
    public string? RemoteSettings { get; init; }

    /// <summary>The switches as this process's environment sets them.</summary>
    public static EnvironmentSwitches Read() => Read(Environment.GetEnvironmentVariable);

    internal static EnvironmentSwitches Read(Func<string, string?> environment) => new()
    {
        Timings = environment(TimingsVariable) == "1",
        StepsPerFrame = StepsOf(environment(FixedStepVariable)),
        StillLayer = environment(StillLayerVariable) != "0",
        StoreRating = environment(StoreRatingVariable) ?? "",
        RemoteSettings = environment(RemoteSettingsVariable) is { } text && !string.IsNullOrWhiteSpace(text) ? text : null,
    };

    private static int StepsOf(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
            ? Math.Min(n, MostStepsPerFrame)
            : 0;
}
