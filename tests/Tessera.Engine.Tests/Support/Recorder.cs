using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.Support;

/// <summary>
/// A component that writes each lifecycle call into a journal, as "name.Awake" (or plain "Awake"
/// when it has no name), and runs an optional action at each step. Several recorders may share
/// one journal to show the order across a tree.
/// </summary>
public sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];
    public string? Label { get; set; }

    /// <summary>A field a template sets after AddComponent; <see cref="SeenInAwake"/> shows it.</summary>
    public int Configured { get; set; }
    public int? SeenInAwake { get; private set; }

    public Action<Recorder>? OnAwakeDo { get; set; }
    public Action<Recorder>? OnEnableDo { get; set; }
    public Action<Recorder>? OnDisableDo { get; set; }
    public Action<Recorder>? OnStartDo { get; set; }
    public Action<Recorder>? OnUpdateDo { get; set; }

    public IEnumerable<string> Calls(string name) => Journal.Where(e => e == Entry(name));

    private string Entry(string name) => Label == null ? name : $"{Label}.{name}";

    private void Note(string name) => Journal.Add(Entry(name));

    protected override void Awake()
    {
        SeenInAwake = Configured;
        Note("Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Note("OnEnable");
        OnEnableDo?.Invoke(this);
    }

    protected override void OnDisable()
    {
        Note("OnDisable");
        OnDisableDo?.Invoke(this);
    }

    protected override void Start()
    {
        Note("Start");
        OnStartDo?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A raycast target that takes every pointer callback and writes it down.</summary>
public sealed class PointerProbe : Component, IRaycastTarget, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal { get; set; } = [];
    public bool RaycastTarget { get; set; } = true;
    public Action? OnDownDo { get; set; }
    public List<Vector2> DragPositions { get; } = [];

    public void OnPointerDown(PointerEventData e)
    {
        Journal.Add($"{Node.Name}.down");
        OnDownDo?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Node.Name}.up");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Node.Name}.click");
    public void OnBeginDrag(PointerEventData e) => Journal.Add($"{Node.Name}.begin-drag");

    public void OnDrag(PointerEventData e)
    {
        Journal.Add($"{Node.Name}.drag");
        DragPositions.Add(e.Position);
    }

    public void OnEndDrag(PointerEventData e) => Journal.Add($"{Node.Name}.end-drag");
}

public static class WorldExtensions
{
    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public static void StepFrames(this World world, int frames, float dt = 0.25f)
    {
        for (var i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>Presses at <paramref name="from"/>, moves through the points, releases at the
    /// last point (or where it pressed), a frame each.</summary>
    public static void Gesture(this World world, Vector2 from, params Vector2[] path)
    {
        world.Input.PointerDown(from);
        world.Step(1f / 60f);
        foreach (var p in path)
        {
            world.Input.PointerMove(p);
            world.Step(1f / 60f);
        }
        world.Input.PointerUp(path.Length > 0 ? path[^1] : from);
        world.Step(1f / 60f);
    }

    public static void Tap(this World world, Vector2 at) => world.Gesture(at);
}
