using System.Collections.Concurrent;

namespace Tessera.Engine.Services;

/// <summary>Where the values of a fetch came from.</summary>
public enum RemoteConfigOrigin
{
    /// <summary>Nothing was fetched, nor kept from before.</summary>
    Default,

    /// <summary>No answer this time; the values kept from an earlier run.</summary>
    Cached,

    /// <summary>A fresh answer of the server.</summary>
    Remote,
}

public enum RemoteValueKind { Bool, Number, String, Other }

/// <summary>One value of an answer, as it was sent; the reader decides whether its kind fits.</summary>
public readonly record struct RemoteValue(RemoteValueKind Kind, bool Bool = false, double Number = 0, string String = "")
{
    public static RemoteValue Of(bool value) => new(RemoteValueKind.Bool, Bool: value);
    public static RemoteValue Of(double value) => new(RemoteValueKind.Number, Number: value);
    public static RemoteValue Of(string value) => new(RemoteValueKind.String, String: value);
    public static readonly RemoteValue Unsupported = new(RemoteValueKind.Other);
}

/// <summary>The settings of one answer, by key.</summary>
public sealed class RemoteConfigValues(IReadOnlyDictionary<string, RemoteValue> values)
{
    public static readonly RemoteConfigValues Empty = new(new Dictionary<string, RemoteValue>());

    public IReadOnlyDictionary<string, RemoteValue> Values { get; } = values;

    public bool TryGet(string key, out RemoteValue value) => Values.TryGetValue(key, out value);
}

public sealed class RemoteConfigResponse(RemoteConfigOrigin origin, RemoteConfigValues config) : EventArgs
{
    public RemoteConfigOrigin Origin { get; } = origin;
    public RemoteConfigValues Config { get; } = config;
}

/// <summary>A remote configuration service: one fetch, answered once on the main thread.</summary>
public interface IRemoteConfigService
{
    /// <summary>Raised on the main thread when a fetch has an answer (or has given up).</summary>
    event EventHandler<RemoteConfigResponse>? FetchCompleted;

    void FetchConfigs(IReadOnlyDictionary<string, object> userAttributes, IReadOnlyDictionary<string, object> appAttributes);
}

/// <summary>
/// Work handed to the main thread from elsewhere (a network answer, a service's callback). Any
/// thread may post; the world runs what was posted at the start of its next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public void Post(Action action) => _pending.Enqueue(action);

    public bool IsEmpty => _pending.IsEmpty;

    /// <summary>Runs what is waiting; what a run posts waits for the next call.</summary>
    public void RunPending()
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var action); i++) action();
    }
}
