using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Presentation;

namespace Tessera.Game.Screens.Kit;

/// <summary>
/// Marks the button a screen's keyboard focus starts on (Play on the main screen, so that Enter
/// starts a game). A screen joins with one line, <see cref="On"/>; where several marked buttons
/// can be pressed, the highest <see cref="Priority"/> wins.
/// </summary>
public sealed class FocusDefault : Component
{
    public int Priority;

    public static FocusDefault On(Button button, int priority = 0)
    {
        var mark = button.Node.GetComponent<FocusDefault>() ?? button.Node.AddComponent<FocusDefault>();
        mark.Priority = priority;
        return mark;
    }
}

/// <summary>
/// Marks a button the focus never starts on while another can be pressed: a dialog's close
/// cross, which Enter pressed out of habit would otherwise take as the answer.
/// </summary>
public sealed class FocusNotFirst : Component
{
    public static void On(Button button)
    {
        if (button.Node.GetComponent<FocusNotFirst>() == null) button.Node.AddComponent<FocusNotFirst>();
    }
}

/// <summary>
/// The keyboard's focus on the menus. Every button the pointer could press takes part by itself:
/// one is focusable when a tap on its centre would reach it, so whatever a dialog's backdrop
/// covers drops out and a new screen takes the focus to its own default button. The arrow keys
/// move to the nearest button that way, Tab and Shift+Tab go through them in reading order, and
/// Enter or Space presses the focused one. The ring shows once the keyboard is used and hides
/// when the mouse moves; a screen opened while the keys were in use (Esc, Enter) shows it on its
/// default at once. The play screen keeps the keys for its board.
/// </summary>
public sealed class KeyboardFocus : Singleton<KeyboardFocus>
{
    public const int RingSortOrder = 5000;
    private const float RingPadding = 26f;
    private const string RoundSprite = SpriteNames.Circle;

    private Node? _ring;
    private Image? _ringImage;
    private Vector2 _lastPointer;
    private string? _lastTop;
    private int _settleFrames;
    // Where the focus was on each screen another was opened over, for when that one closes; and
    // the button the screen now on top goes back to, if it was one of those.
    private readonly Dictionary<string, Button> _focusUnder = [];
    private Button? _returnTo;

    /// <summary>Frames after a screen change during which the focus keeps going to the screen's
    /// default: a dialog still popping in may not yet be reachable where its default button is.</summary>
    private const int SettleFrames = 30;

    /// <summary>The button Enter presses.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus ring is drawn: after a key, until the mouse moves.</summary>
    public bool RingShown { get; private set; }

    protected override void OnAwake()
    {
        _ring = new Node(World, "FocusRing");
        _ring.SetParent(World.Root);
        _ring.AddComponent<Canvas>().SortOrder = RingSortOrder;
        _ringImage = _ring.AddComponent<Image>();
        _ringImage.RaycastTarget = false;
        _ring.AddComponent<UIImageColor>().UIColorTag = ColorTags.Title;
        _ring.SetActive(false);
    }

    /// <summary>
    /// A screen opened over another leaves the focus it had there to come back to; a screen that
    /// closes gives the one below its focus back, on the button that opened it (a screen opened
    /// anew starts on its main button as always).
    /// </summary>
    private void Remember(string? previous, string? top)
    {
        var stack = StackManager.Exists ? StackManager.Instance.screenStack : null;
        if (stack == null) return;
        if (previous is { Length: > 0 } && Focused != null && stack.Contains(previous) && stack.Contains(top ?? "")
            && stack.IndexOf(top ?? "") > stack.IndexOf(previous))
            _focusUnder[previous] = Focused;
        foreach (var gone in _focusUnder.Keys.Where(k => !stack.Contains(k)).ToList()) _focusUnder.Remove(gone);
        _returnTo = top != null && stack.Contains(previous ?? "") == false && _focusUnder.Remove(top, out var back) ? back : null;
    }

    private Button? Start(List<Button> candidates) =>
        _returnTo != null && candidates.Contains(_returnTo) && Reachable(_returnTo) ? _returnTo : Default(candidates);

    private static bool OnBoard() =>
        !StackManager.Exists || StackManager.Instance.Peek() == "" || StackManager.Instance.BoardOnTop();

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerPosition != _lastPointer || input.PointerHeld)
        {
            _lastPointer = input.PointerPosition;
            RingShown = false;
        }
        if (OnBoard())
        {
            // Back in the game: the next screen over it is opened anew.
            _lastTop = "";
            ShowRing(false);
            return;
        }
        var top = StackManager.Exists ? StackManager.Instance.Peek() : null;
        if (top != _lastTop)
        {
            Remember(_lastTop, top);
            _lastTop = top;
            _settleFrames = SettleFrames;
            if (input.LastDevice == InputDevice.Keyboard) RingShown = true;
        }
        else if (_settleFrames > 0)
        {
            _settleFrames--;
        }
        var direction = Direction(input);
        var tab = input.GetKeyDown(Key.Tab) ? 1 : input.GetKeyDown(Key.TabBack) ? -1 : 0;
        var press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (direction != Vector2.Zero || tab != 0 || press)
        {
            var candidates = Candidates();
            var wasValid = Focused != null && candidates.Contains(Focused);
            if (!wasValid) Focused = Start(candidates);
            // The first key after the ring was hidden only shows where the focus is.
            var move = wasValid && RingShown;
            RingShown = true;
            if (move && (direction != Vector2.Zero || tab != 0))
            {
                _settleFrames = 0;
                _returnTo = null;
            }
            if (move && direction != Vector2.Zero) Focused = Nearest(candidates, Focused!, direction) ?? Focused;
            if (move && tab != 0) Focused = Next(candidates, Focused!, tab);
            if (press && Focused != null) Focused.Click();
        }
        else if (RingShown && (Focused == null || _settleFrames > 0 || !Reachable(Focused)))
        {
            Focused = Start(Candidates());
        }
        ShowRing(RingShown && Focused != null);
    }

    private static Vector2 Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Up)) return Vector2.UnitY;
        if (input.GetKeyDown(Key.Down)) return -Vector2.UnitY;
        if (input.GetKeyDown(Key.Left)) return -Vector2.UnitX;
        if (input.GetKeyDown(Key.Right)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    /// <summary>Every button a tap on its centre would reach and press.</summary>
    public List<Button> Candidates()
    {
        var list = new List<Button>();
        foreach (var button in World.FindObjectsOfType<Button>())
            if (Reachable(button)) list.Add(button);
        return list;
    }

    private bool Reachable(Button button)
    {
        if (button.IsDestroyed || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        var hit = World.Raycast(Centre(button));
        for (var n = hit; n != null; n = n.Parent)
            if (n == button.Node) return true;
        return false;
    }

    private static Vector2 Centre(Button b) => new(b.Node.Position.X, b.Node.Position.Y);

    /// <summary>The marked default of highest priority, else the first in reading order that is
    /// not a close cross, else the cross.</summary>
    public static Button? Default(List<Button> candidates)
    {
        var marked = candidates
            .Select(b => (Button: b, Mark: b.Node.GetComponent<FocusDefault>()))
            .Where(m => m.Mark != null)
            .OrderByDescending(m => m.Mark!.Priority)
            .Select(m => m.Button)
            .FirstOrDefault();
        if (marked != null) return marked;
        var order = ReadingOrder(candidates);
        return order.FirstOrDefault(b => b.Node.GetComponent<FocusNotFirst>() == null) ?? order.FirstOrDefault();
    }

    /// <summary>
    /// Top to bottom, and left to right within a row. On a wide canvas a screen may stand its
    /// buttons in columns side by side (a list beside its actions): there each column is read
    /// down to its end before the next, left to right, so Tab does not zigzag between them.
    /// </summary>
    internal static List<Button> ReadingOrder(List<Button> candidates)
    {
        if (candidates.Count > 0 && Arrangements.Of(candidates[0].World) == Arrangement.Landscape && Columns(candidates) is { } columns)
            return [.. columns.SelectMany(RowOrder)];
        return RowOrder(candidates);
    }

    private static List<Button> RowOrder(IEnumerable<Button> buttons) =>
        [.. buttons.OrderByDescending(b => MathF.Round(Centre(b).Y / 40f)).ThenBy(b => Centre(b).X)];

    /// <summary>Air between buttons side by side wider than a grid's gutter: they stand in
    /// columns of their own rather than in the rows of one grid.</summary>
    internal const float ColumnGap = 120f;

    /// <summary>
    /// The buttons split into columns wherever a strip of air at least <see cref="ColumnGap"/>
    /// wide runs from top to bottom between them, left to right; none unless two columns or more
    /// hold two buttons each (a lone cross in a corner makes no column of a dialog).
    /// </summary>
    private static List<List<Button>>? Columns(List<Button> candidates)
    {
        var columns = new List<List<Button>>();
        var right = float.NegativeInfinity;
        foreach (var (button, left, edge) in candidates.Select(b => (b, Centre(b).X - HalfWidth(b), Centre(b).X + HalfWidth(b))).OrderBy(s => s.Item2))
        {
            if (columns.Count == 0 || left - right >= ColumnGap) columns.Add([]);
            columns[^1].Add(button);
            right = MathF.Max(right, edge);
        }
        return columns.Count(c => c.Count >= 2) >= 2 ? columns : null;
    }

    private static float HalfWidth(Button b) => b.Node.Size.X * MathF.Abs(b.Node.LossyScale.X) / 2f;

    private static Button Next(List<Button> candidates, Button from, int step)
    {
        var order = ReadingOrder(candidates);
        var at = order.IndexOf(from);
        return order[(((at + step) % order.Count) + order.Count) % order.Count];
    }

    /// <summary>The nearest button that way, straight ahead weighing more than sideways.</summary>
    internal static Button? Nearest(List<Button> candidates, Button from, Vector2 direction)
    {
        var origin = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            var ahead = Vector2.Dot(d, direction);
            if (ahead < 8f) continue;
            var aside = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = ahead + (2.5f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private void ShowRing(bool show)
    {
        if (_ring == null || _ringImage == null) return;
        if (_ring.ActiveSelf != show) _ring.SetActive(show);
        if (!show || Focused == null) return;
        var node = Focused.Node;
        var scale = node.LossyScale;
        var size = new Vector2(node.Size.X * scale.X, node.Size.Y * scale.Y);
        var round = node.GetComponent<Image>()?.Sprite == RoundSprite;
        _ringImage.Sprite = round ? SpriteNames.FocusRingRound : SpriteNames.FocusRing;
        _ringImage.Type = round ? ImageType.Simple : ImageType.Sliced;
        _ring.Size = size + new Vector2(RingPadding, RingPadding);
        _ring.Position = node.Position;
        // A gentle breath, so the ring reads as a live focus rather than a frame.
        var wave = 0.5f + (0.5f * MathF.Sin((float)World.Time.RealTime * 5f));
        _ringImage.Color = _ringImage.Color.WithAlpha(0.7f + (0.3f * wave));
    }
}
