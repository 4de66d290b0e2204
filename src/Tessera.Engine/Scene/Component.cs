using System.Collections;
using Tessera.Engine.Timing;

namespace Tessera.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The lifecycle follows the usual engine contract:
/// Awake once when the node first enters the active scene, OnEnable/OnDisable as it is shown and
/// hidden, Start before the first Update, Update every frame while active, OnDestroy once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;
    public World World => Node.World;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;

    /// <summary>Its class overrides <see cref="Update"/>; the frame skips the others.</summary>
    internal bool HasUpdate;

    /// <summary>True once the component or its node was destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.World.SceneChanged();
            // A template may set Enabled in an object initializer, before the component is attached.
            Node?.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled and on a node that is active in the scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && Node is { ActiveInHierarchy: true };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Runs an iterator as a timed step owned by this component; it stops when the
    /// component is disabled or destroyed. A destroyed component starts nothing: the handle it
    /// returns has already finished.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Scheduler.Start(routine, this);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) World.Scheduler.Stop(coroutine);
    }

    /// <summary>Stops this component's steps; its delayed calls stay (see <see cref="CancelAllInvokes"/>).</summary>
    public void StopAllCoroutines() => World.Scheduler.StopCoroutinesOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time,
    /// registered under <paramref name="name"/> so it can be cancelled.</summary>
    public void Invoke(string name, Action action, float seconds) =>
        World.Scheduler.Invoke(this, name, action, seconds);

    public void CancelInvoke(string name) => World.Scheduler.CancelInvoke(this, name);

    public void CancelAllInvokes() => World.Scheduler.CancelInvokesOwnedBy(this);

    public bool IsInvoking(string name) => World.Scheduler.IsInvoking(this, name);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {Node?.Name}";
}
