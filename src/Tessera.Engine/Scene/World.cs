using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.Resources;
using Tessera.Engine.Services;
using Tessera.Engine.Timing;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;

namespace Tessera.Engine;

/// <summary>
/// What a world is made with. Every outside dependency is passed in here; the machine's services
/// have no stand-in by default, so whoever builds a world names each one.
/// </summary>
public sealed record WorldOptions
{
    /// <summary>Where settings and saves are kept; a store in memory unless the host gives its files.</summary>
    public IPreferences Preferences { get; init; } = new MemoryPreferences();

    /// <summary>Where log lines go; nowhere unless the host gives a sink.</summary>
    public ILogSink LogSink { get; init; } = NullLog.Instance;

    public required IAudioService Audio { get; init; }
    public required IDeviceService Device { get; init; }
    public required IAnalyticsService Analytics { get; init; }
    public required IDateClock Clock { get; init; }
    public required IRandomSource Random { get; init; }

    /// <summary>Makes the advert network of the world; a house network draws in the world itself.</summary>
    public required Func<World, IAdvertNetwork> AdNetwork { get; init; }

    public required IRemoteConfigService RemoteConfig { get; init; }

    /// <summary>Where services running elsewhere hand their answers to the main thread.</summary>
    public MainThreadQueue MainThread { get; init; } = new();
}

/// <summary>
/// One running scene with its clocks, scheduler, tweens, input and services. Managers live in
/// the world, so tests run side by side, each with its own world.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? t_current;

    private readonly List<Component> _pendingStart = [];
    private readonly Dictionary<Type, Component> _singletons = [];
    private readonly List<DrawItem> _drawScratch = [];
    private readonly List<DrawItem> _raycastScratch = [];

    // Bumped by every change that can alter the draw list (transforms, the tree, activity,
    // components, layers and groups); a list built at the current count still describes the scene.
    private long _sceneVersion;
    private long _drawListVersion = -1;
    private long _raycastListVersion = -1;

    // PERF: the frame and the raycasts run many times a move; these lists are reused so neither
    // allocates once the scene has been walked once.
    private readonly List<Component> _updateComponents = [];
    private readonly List<Node> _updateChildren = [];
    private readonly List<Layer> _layers = [];
    private readonly List<DrawItem> _layerItems = [];
    private readonly List<int> _layerOrder = [];
    private readonly Dictionary<Type, bool> _overridesUpdate = [];

    public World(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Time = new WorldTime();
        Scheduler = new Scheduler(Time);
        Tweens = new TweenManager(this);
        Input = new InputState();
        EventSystem = new EventSystem(this);
        Resources = new ResourceRegistry(this);
        Preferences = options.Preferences;
        LogSink = options.LogSink;
        Log = new Log(options.LogSink);
        Audio = options.Audio;
        Device = options.Device;
        Analytics = options.Analytics;
        Clock = options.Clock;
        Random = options.Random;
        RemoteConfig = options.RemoteConfig;
        MainThread = options.MainThread;
        Root = new Node(this, "Scene");
        Root.MarkAsRoot();
        Root.Size = new Vector2(CanvasWidth, CanvasHeight);
        t_current = this;
        AdNetwork = options.AdNetwork(this);
    }

    /// <summary>The canvas of a portrait window, the shape every screen was first laid out for.</summary>
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    /// <summary>
    /// A window wider than this (width over height) gets a landscape canvas. At a square the side
    /// columns beside a board would leave it no larger than the portrait column gives it; from
    /// 6 : 5 on (a 5 : 4 monitor included) the board is well above half the window's height.
    /// </summary>
    public const float LandscapeAspect = 1.2f;

    /// <summary>
    /// The canvas a window of this size shows: the portrait one (letterboxed) up to
    /// <see cref="LandscapeAspect"/>, beyond it one as tall and as wide as the window's shape, so
    /// a portrait screen still fits at its own size in its middle and a unit is as large on screen.
    /// </summary>
    public static Vector2 CanvasFor(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f) || windowWidth / windowHeight <= LandscapeAspect)
            return new Vector2(CanvasWidth, CanvasHeight);
        return new Vector2(MathF.Round(CanvasHeight * windowWidth / windowHeight), CanvasHeight);
    }

    /// <summary>The canvas the screens are laid out on now (the host sets it from the window).</summary>
    public Vector2 Canvas
    {
        get => Root.Size;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas has a positive size.");
            if (Root.Size == value) return;
            Root.Size = value;
            SceneChanged();
        }
    }

    /// <summary>Canvas units in one world unit (the unit of finger offsets and floating texts).</summary>
    public const float UnitsPerWorldUnit = 100f;

    /// <summary>The world whose code is running on this thread: set when a world is made and
    /// while it steps. Managers are found through it.</summary>
    public static World Current => t_current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? CurrentOrNull => t_current;

    /// <summary>Makes this world the current one of the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    public Node Root { get; }
    public WorldTime Time { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; }
    public EventSystem EventSystem { get; }
    public ResourceRegistry Resources { get; }
    public IPreferences Preferences { get; }
    public ILogSink LogSink { get; }
    public Log Log { get; }
    public IAudioService Audio { get; }
    public IDeviceService Device { get; }
    public IAnalyticsService Analytics { get; }
    public IDateClock Clock { get; }
    public IRandomSource Random { get; }
    public IAdvertNetwork AdNetwork { get; }
    public IRemoteConfigService RemoteConfig { get; }
    public MainThreadQueue MainThread { get; }

    /// <summary>
    /// Every text of the world is drawn this many times the size it was given (see
    /// <see cref="Text.FontSize"/>); above 1 for players who ask for larger text.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A text scale is a positive number.");
            _textScale = value;
        }
    }

    private float _textScale = 1f;

    /// <summary>Cache of the one-instance managers, by class.</summary>
    public IDictionary<Type, Component> Singletons => _singletons;

    /// <summary>
    /// The live manager of class T in this world, or null: the cached one while it lives, else the
    /// first found on an active node (which is cached in its place). Never creates one; every way
    /// of reaching a manager goes through here, so all agree on what counts as alive.
    /// </summary>
    public T? FindManager<T>() where T : Component
    {
        if (_singletons.TryGetValue(typeof(T), out var cached))
        {
            if (IsLive(cached)) return (T)cached;
            _singletons.Remove(typeof(T));
        }
        var found = FindObjectOfType<T>();
        if (found != null) _singletons[typeof(T)] = found;
        return found;
    }

    /// <summary>The live manager of class T; a missing one is a fault of how the world was built.</summary>
    /// <param name="whereMade">Where the manager should have been made, for the message.</param>
    /// <exception cref="InvalidOperationException">No live T is in this world.</exception>
    public T RequireManager<T>(string whereMade) where T : Component =>
        FindManager<T>() ?? throw new InvalidOperationException(
            $"This world has no {typeof(T).Name}; it should have been made {whereMade}.");

    /// <summary>A manager counts as alive while neither it nor its scene object is destroyed.</summary>
    public static bool IsLive(Component manager) => !manager.IsDestroyed && !manager.Node.IsDestroyed;

    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(this, name);
        n.SetParent(parent ?? Root);
        return n;
    }

    /// <summary>Whether a component class overrides Update (asked once per class and world).</summary>
    internal bool OverridesUpdate(
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (_overridesUpdate.TryGetValue(type, out var overrides)) return overrides;
        var update = type.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        overrides = update?.GetBaseDefinition().DeclaringType == typeof(Component) && update.DeclaringType != typeof(Component);
        _overridesUpdate[type] = overrides;
        return overrides;
    }

    internal void RegisterActive(Component c)
    {
        if (!c.Started) _pendingStart.Add(c);
    }

    /// <summary>
    /// One frame: work posted from other threads, input, then timed steps and tweens, then component updates, then the end of
    /// the frame. <paramref name="realDelta"/> is the real time since the last frame.
    /// </summary>
    public void Step(float realDelta)
    {
        t_current = this;
        Time.FrameCount++;
        Time.RealDeltaTime = realDelta;
        // A negative scale would run game time backwards and break every wait; it counts as a pause.
        Time.DeltaTime = realDelta * MathF.Max(0f, Time.TimeScale);
        Time.RealTime += realDelta;
        Time.Time += Time.DeltaTime;

        MainThread.RunPending();
        Input.BeginFrame();
        EventSystem.Process(Input);
        Scheduler.Tick();
        Tweens.Update(Time.DeltaTime, realDelta);
        RunStarts();
        UpdateTree(Root);
        RunStarts();
        Scheduler.EndOfFrame();
    }

    /// <summary>Runs frames of a fixed step until <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds, float step = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling((seconds / step) - 1e-4f);
        for (var i = 0; i < frames; i++) Step(step);
    }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                c.CallStart();
            }
        }
    }

    private void UpdateTree(Node root)
    {
        // An Update that threw last frame may have left its snapshot behind.
        _updateComponents.Clear();
        _updateChildren.Clear();
        UpdateSubtree(root);
    }

    private void UpdateSubtree(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.ComponentList;
        var updating = 0;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].HasUpdate) updating++;
        if (updating > 0)
        {
            // A snapshot: an Update that removes a component must not make the next one skipped.
            // Each node's snapshot sits on top of its ancestors' in one shared list. Components
            // without an Update of their own have nothing to run and are left out.
            var start = _updateComponents.Count;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].HasUpdate) _updateComponents.Add(comps[i]);
            var end = _updateComponents.Count;
            for (var i = start; i < end; i++)
            {
                var c = _updateComponents[i];
                if (c.Started && c.IsActiveAndEnabled) c.CallUpdate();
                if (node.IsDestroyed || !node.ActiveInHierarchy)
                {
                    _updateComponents.RemoveRange(start, end - start);
                    return;
                }
            }
            _updateComponents.RemoveRange(start, end - start);
        }
        var children = node.ChildList;
        if (children.Count == 0) return;
        var first = _updateChildren.Count;
        _updateChildren.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children));
        var last = _updateChildren.Count;
        for (var i = first; i < last; i++)
        {
            var child = _updateChildren[i];
            if (child.Parent == node) UpdateSubtree(child);
        }
        _updateChildren.RemoveRange(first, last - first);
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>The first component of type T on an active node of the scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Root.GetComponentInChildren<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Root.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// The nodes in the order they are drawn, with their transform and the product of their
    /// group alphas. Layers (<see cref="Canvas"/>) draw in ascending sort order, each subtree
    /// depth first.
    /// </summary>
    /// <remarks>The list is reused by the next call. <see cref="Raycast"/> reads it while nothing
    /// in the scene has changed since; otherwise it builds a list of its own.</remarks>
    public IReadOnlyList<DrawItem> BuildDrawList()
    {
        BuildDrawList(_drawScratch);
        _drawListVersion = _sceneVersion;
        return _drawScratch;
    }

    /// <summary>Something that can alter the draw list changed.</summary>
    internal void SceneChanged() => _sceneVersion++;

    private void BuildDrawList(List<DrawItem> into)
    {
        into.Clear();
        var layers = _layers;
        var items = _layerItems;
        layers.Clear();
        items.Clear();
        layers.Add(new Layer(0, Root, Root.LocalMatrix, 1f, true));
        for (var li = 0; li < layers.Count; li++)
        {
            var layer = layers[li];
            var start = items.Count;
            Collect(layer.Node, layer.M, layer.Alpha, layer.Blocks, items, layers, isLayerRoot: true);
            layers[li] = layer with { Start = start, Count = items.Count - start };
        }

        // Layers in ascending sort order, the earlier-found first among equals (a stable
        // insertion sort: there are only a handful).
        var order = _layerOrder;
        order.Clear();
        for (var i = 0; i < layers.Count; i++)
        {
            var at = order.Count;
            while (at > 0 && layers[order[at - 1]].Order > layers[i].Order) at--;
            order.Insert(at, i);
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        foreach (var i in order)
            into.AddRange(span.Slice(layers[i].Start, layers[i].Count));
    }

    private static void Collect(Node node, Matrix3x2 m, float alpha, bool blocks, List<DrawItem> items,
        List<Layer> layers, bool isLayerRoot)
    {
        if (!node.ActiveInHierarchy) return;
        // The first live canvas and group of the node, in one pass over its components.
        Canvas? canvas = null;
        CanvasGroup? group = null;
        var comps = node.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            if (c is Canvas cv) canvas ??= cv;
            else if (c is CanvasGroup g) group ??= g;
        }
        if (!isLayerRoot && canvas is { OverrideSorting: true, Enabled: true })
        {
            layers.Add(new Layer(canvas.SortOrder, node, m, alpha, blocks));
            return;
        }
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        items.Add(new DrawItem(node, m, alpha, blocks));
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Collect(child, child.LocalMatrix * m, alpha, blocks, items, layers, isLayerRoot: false);
        }
    }

    /// <summary>A subtree drawn in its own sort order, and where its items sit in the shared list.</summary>
    private readonly record struct Layer(int Order, Node Node, Matrix3x2 M, float Alpha, bool Blocks)
    {
        public int Start { get; init; }
        public int Count { get; init; }
    }

    /// <summary>The topmost node under a canvas point that carries a raycast target.</summary>
    public Node? Raycast(Vector2 canvasPoint)
    {
        // PERF: the frame's draw list serves while the scene is as it was drawn. When it is not, the
        // raycast builds its own: a host holding this frame's list must not see it rebuilt under it.
        List<DrawItem> list;
        if (_drawListVersion == _sceneVersion) list = _drawScratch;
        else
        {
            list = _raycastScratch;
            if (_raycastListVersion != _sceneVersion)
            {
                BuildDrawList(list);
                _raycastListVersion = _sceneVersion;
            }
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (!item.BlocksRaycasts) continue;
            var hasTarget = false;
            var comps = item.Node.ComponentList;
            for (var ci = 0; ci < comps.Count; ci++)
                if (comps[ci] is IRaycastTarget { RaycastTarget: true } && comps[ci].IsActiveAndEnabled) { hasTarget = true; break; }
            if (!hasTarget) continue;
            // A node scaled to nothing covers no point.
            if (!Matrix3x2.Invert(item.Transform, out var inv)) continue;
            var local = Vector2.Transform(canvasPoint, inv);
            var s = item.Node.Size;
            if (MathF.Abs(local.X) <= s.X / 2f && MathF.Abs(local.Y) <= s.Y / 2f) return item.Node;
        }
        return null;
    }
}

/// <summary>One node to draw, with its canvas transform and its accumulated group alpha.</summary>
public readonly record struct DrawItem(Node Node, Matrix3x2 Transform, float Alpha, bool BlocksRaycasts);
