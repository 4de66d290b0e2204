using System.Collections;
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Timing;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;

namespace Tessera.Game.Tutorial;

/// <summary>
/// The first game's three steps on the help overlay: drag a shape onto the board, tap the
/// highlighted cells, and place a powerup after its popup. Each step waits for the player
/// without a time limit; a step whose shape fits nowhere on the board is left out.
/// </summary>
public sealed class HelpClassic : Singleton<HelpClassic>
{
    /// <summary>Lifted cells and the first shape draw above the overlay; the hands above them.</summary>
    public const int LiftedSortOrder = 3;
    public const int HandSortOrder = 4;

    public const string BoardAreaName = "Board";
    public const string PauseButtonPath = "Hud/btn-pause";

    public const string DragTextTag = "txt-tutorial-drag";
    public const string TapTextTag = "txt-tutorial-tap";
    public const string PowerupTextTag = "txt-tutorial-powerup";

    // The same instructions in the words of the keys (1, 2, 3 to pick, the arrows, Enter).
    public const string DragKeysTextTag = "txt-tutorial-drag-keys";
    public const string TapKeysTextTag = "txt-tutorial-tap-keys";
    public const string PowerupKeysTextTag = "txt-tutorial-powerup-keys";

    public const float OverlayFadeSeconds = 0.5f;

    /// <summary>The drag hand starts this far from the first container (0.2, -0.4 world units).</summary>
    public static readonly Vector2 DragHandOffset = new Vector2(0.2f, -0.4f) * World.UnitsPerWorldUnit;

    /// <summary>The tap hand rests this far below the cells it points at, and bobs this far each way.</summary>
    public const float TapHandDrop = 0.6f * World.UnitsPerWorldUnit;
    public const float TapHandBob = 0.2f * World.UnitsPerWorldUnit;

    public readonly List<Canvas> _highlightedBlocks = [];
    public Sequence? dragHandHelpSequence;
    public Vector2 firstPosition;
    public Canvas? firstShapeCanvas;
    public Node? handImage;
    public Node? powerupHelp;
    public Sequence? tapHandHelpSequence;
    public Node? tapHandImage;

    /// <summary>The overlay's group, faded in when the first step begins.</summary>
    public CanvasGroup? overlayGroup;

    /// <summary>The step's instruction.</summary>
    public Text? txtInstruction;

    /// <summary>The step under way, 1 to 3; 0 before the first and after the last.</summary>
    public int CurrentStep { get; private set; }

    /// <summary>Steps left out because their shape fitted nowhere, in the order it happened.</summary>
    public List<int> SkippedSteps { get; } = [];

    private Coroutine? _steps;
    private Canvas? _pauseButtonCanvas;

    private static GamePlay Play => GamePlay.Instance;
    private static BlockShapeSpawner Spawner => BlockShapeSpawner.Instance;

    protected override void Start()
    {
        // The way out (pause, then home) stays in reach above the overlay.
        var pause = Node.Parent?.Find(PauseButtonPath);
        if (pause != null) _pauseButtonCanvas = Lift(pause);
        _followed = Play;
        _followed.Rearranged += FollowArrangement;
        StartHelp();
    }

    private GamePlay? _followed;

    /// <summary>The hands point where the board and the trays are now, after the screen turned or was resized.</summary>
    public void FollowArrangement()
    {
        if (dragHandHelpSequence != null)
        {
            dragHandHelpSequence.Kill();
            StartDragHand();
        }
        if (tapHandHelpSequence != null)
        {
            tapHandHelpSequence.Kill();
            StartTapHand();
        }
    }

    /// <summary>Starts the tutorial from its first step, clearing whatever step was under way.</summary>
    public void StartHelp()
    {
        if (_steps != null) StopCoroutine(_steps);
        EndStep();
        if (powerupHelp is { IsDestroyed: false }) powerupHelp.Destroy();
        powerupHelp = null;
        DiscardTutorialShapes();
        SkippedSteps.Clear();
        _steps = StartCoroutine(Steps());
    }

    public static bool ArePlayableShapesEmpty() => Spawner.GetPlayableShapes().Count == 0;

    private IEnumerator Steps()
    {
        yield return FirstStep();
        yield return TapStep(2, Spawner.FillShapesForSecondStepHelp, TapTextTag, withPopup: false);
        yield return TapStep(3, Spawner.FillShapesForThirdStepHelp, PowerupTextTag, withPopup: true);
        CurrentStep = 0;
        // The last placement plays out before the normal supply takes over.
        yield return Wait.Until(() => !Play.MoveInProgress);
        Play.StopBasicHelp();
    }

    // ---- step 1: drag -------------------------------------------------------------------------

    private IEnumerator FirstStep()
    {
        CurrentStep = 1;
        ShowInstruction(DragTextTag);
        Spawner.FillShapesForFirstStepHelp();
        if (!PreparedShapeFits())
        {
            Skip(1);
            yield break;
        }
        var container = Spawner.GetActiveShapeContainers()[0];
        var shape = BlockShapeSpawner.ShapeIn(container);
        if (shape != null) firstShapeCanvas = Lift(shape.Node);
        yield return FadeInOverlay();

        StartDragHand();

        yield return Wait.Until(ArePlayableShapesEmpty);
        ResetHighlightedBlocks();
        dragHandHelpSequence?.Kill();
        dragHandHelpSequence = null;
        handImage?.Deactivate();
    }

    /// <summary>The hand's loop from the first tray to the board, from where they are drawn now.</summary>
    private void StartDragHand()
    {
        dragHandHelpSequence = null;
        if (handImage == null) return;
        var container = Spawner.GetActiveShapeContainers()[0];
        var from = container.Position;
        // A tray drawn larger holds the hand as far into it, in its own measure.
        firstPosition = new Vector2(from.X, from.Y) + (DragHandOffset * container.LossyScale.X);
        DrawAtBoardScale(handImage);
        handImage.SetActive(true);
        handImage.Position = new Vector3(firstPosition, 0);
        var board = Play.Node.Find(BoardAreaName);
        var to = board?.Position ?? Vector3.Zero;
        dragHandHelpSequence = World.Tweens.Sequence().SetTarget(handImage)
            .AppendInterval(1f)
            .Append(handImage.DoMove(new Vector3(to.X, to.Y, 0), 1f).SetEase(Ease.InOutQuad))
            .AppendInterval(1f)
            .Append(handImage.DoMove(new Vector3(firstPosition, 0), 0.5f).SetEase(Ease.InOutQuad))
            .SetLoops(-1, LoopType.Restart);
    }

    // ---- steps 2 and 3: tap -------------------------------------------------------------------

    private IEnumerator TapStep(int step, Action fill, string textTag, bool withPopup)
    {
        CurrentStep = step;
        ShowInstruction(textTag);
        // The step before ends as its shape leaves the container; its move plays out first.
        yield return Wait.Until(() => !Play.MoveInProgress);
        fill();
        if (!PreparedShapeFits())
        {
            Skip(step);
            yield break;
        }
        yield return Play.SetAutoMove();
        if (Play.highlightingBlocks.Count == 0)
        {
            Skip(step);
            yield break;
        }
        // The overlay first shows here when the steps before were left out.
        yield return FadeInOverlay();
        ShowTapHandOverHighlightedBlocks();
        if (withPopup) powerupHelp = StackManager.Instance.SpawnUIScreen(HelpScreens.Powerups);

        yield return Wait.Until(() => powerupHelp == null || powerupHelp.IsDestroyed);
        yield return Wait.Until(ArePlayableShapesEmpty);
        ResetHighlightedBlocks();
        tapHandHelpSequence?.Kill();
        tapHandHelpSequence = null;
        tapHandImage?.Deactivate();
    }

    /// <summary>Fades the overlay in, with the input held meanwhile; nothing when it is already shown.</summary>
    private IEnumerator FadeInOverlay()
    {
        if (overlayGroup == null || overlayGroup.Alpha >= 1f) yield break;
        InputManager.Instance.DisableTouch();
        yield return overlayGroup.DoFade(1f, OverlayFadeSeconds).SetTarget(overlayGroup).WaitForCompletion();
        InputManager.Instance.EnableTouch();
    }

    /// <summary>Lifts the cells the shape will fill above the overlay and points the tapping hand at them.</summary>
    public void ShowTapHandOverHighlightedBlocks()
    {
        var cells = Play.highlightingBlocks;
        if (cells.Count == 0) return;
        foreach (var cell in cells) _highlightedBlocks.Add(Lift(cell.Node));
        StartTapHand();
    }

    /// <summary>The tapping hand's bob under the previewed cells, from where they are drawn now.</summary>
    private void StartTapHand()
    {
        tapHandHelpSequence = null;
        var cells = Play.highlightingBlocks;
        if (cells.Count == 0 || tapHandImage == null) return;
        var sum = Vector2.Zero;
        foreach (var cell in cells) sum += new Vector2(cell.Node.Position.X, cell.Node.Position.Y);
        var centre = sum / cells.Count;
        // Under the bottom row of a board drawn as tall as the window there is less room than the
        // hand takes at the board's scale: it is drawn smaller there, down to its size beside the
        // portrait board, and what still hangs past the window's lower edge at the bottom of its
        // bob it rises, its fingertip still below the middle of the cells.
        var perScale = TapHandDrop + TapHandBob + ReachBelowFingertip(tapHandImage);
        var floor = -World.Canvas.Y / 2f;
        var fits = (centre.Y - floor) / perScale;
        var scale = DrawAtBoardScale(tapHandImage, MathF.Max(1f, fits));
        tapHandImage.Activate();
        var bob = TapHandBob * scale;
        var p = centre - new Vector2(0, TapHandDrop * scale);
        var lowest = p.Y - ((perScale - TapHandDrop) * scale);
        if (lowest < floor) p.Y += floor - lowest;
        tapHandImage.Position = new Vector3(p, 0);
        tapHandHelpSequence = World.Tweens.Sequence().SetTarget(tapHandImage)
            .AppendInterval(0.4f)
            .Append(tapHandImage.DoMove(new Vector3(p.X, p.Y - bob, 0), 0.4f))
            .AppendInterval(0.4f)
            .Append(tapHandImage.DoMove(new Vector3(p.X, p.Y + bob, 0), 0.4f))
            .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// A hand is drawn at the scale the board is drawn at (larger on a wide window), so that it
    /// keeps its size beside the cells it points at, or at a smaller one given; the scale is returned.
    /// </summary>
    private static float DrawAtBoardScale(Node hand, float atMost = float.MaxValue)
    {
        var scale = MathF.Min(Play.Node.Find(BoardAreaName)?.LocalScale.X is > 0f and var s ? s : 1f, atMost);
        hand.LocalScale = new Vector3(scale, scale, 1f);
        return scale;
    }

    /// <summary>How far the hand's picture reaches below its fingertip, at the hand's own size.</summary>
    private static float ReachBelowFingertip(Node hand)
    {
        var lowest = 0f;
        foreach (var picture in hand.Children) lowest = MathF.Min(lowest, picture.LocalPosition.Y - (picture.Size.Y / 2f));
        return -lowest;
    }

    // ---- the instruction, in the words of the mouse or of the keys ----------------------------

    private string? _pointerTag;
    private string? _shownTag;
    private string? _shownLanguage;

    /// <summary>The step's instruction as the pointer would follow it.</summary>
    private void ShowInstruction(string pointerTag)
    {
        _pointerTag = pointerTag;
        ShowInstructionForLastInput();
    }

    /// <summary>A player on the keys reads which keys to press; the mouse brings the mouse's words back.</summary>
    private void ShowInstructionForLastInput()
    {
        if (txtInstruction == null || _pointerTag == null) return;
        var tag = World.Input.LastDevice == InputDevice.Keyboard ? KeysTagFor(_pointerTag) : _pointerTag;
        var language = LocalizationManager.InstanceOrNull?.getCurrentLanguageCode();
        if (tag == _shownTag && language == _shownLanguage) return;
        _shownTag = tag;
        _shownLanguage = language;
        txtInstruction.SetTag(tag);
        // Both wordings keep one size, so the card does not jump when the player changes hands.
        var other = tag == _pointerTag ? KeysTagFor(_pointerTag) : _pointerTag;
        txtInstruction.SizeLike = LocalizationManager.InstanceOrNull?.GetLocalizedTextForTag(other);
    }

    /// <summary>The instruction for the keys that goes with one for the pointer.</summary>
    public static string KeysTagFor(string pointerTag) => pointerTag switch
    {
        DragTextTag => DragKeysTextTag,
        TapTextTag => TapKeysTextTag,
        PowerupTextTag => PowerupKeysTextTag,
        _ => pointerTag,
    };

    // ---- lifting and skipping -----------------------------------------------------------------

    /// <summary>Gives a node its own layer above the overlay.</summary>
    public static Canvas Lift(Node node)
    {
        var canvas = node.GetComponent<Canvas>() ?? node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortOrder = LiftedSortOrder;
        return canvas;
    }

    /// <summary>Puts a lifted node back among the rest.</summary>
    public static void Lower(Canvas canvas)
    {
        if (canvas.IsDestroyed) return;
        canvas.OverrideSorting = false;
        canvas.SortOrder = 0;
    }

    public void ResetHighlightedBlocks()
    {
        foreach (var canvas in _highlightedBlocks) Lower(canvas);
        _highlightedBlocks.Clear();
    }

    private static bool PreparedShapeFits()
    {
        var shapes = Spawner.GetPlayableShapes();
        return shapes.Count > 0 && Play.CanExistingBlocksPlaced(shapes);
    }

    /// <summary>
    /// A step whose shape fits nowhere (a replay over a crowded board) is left out: its shape goes
    /// and the next step begins, so the player is never left waiting on a move that cannot be made.
    /// </summary>
    private void Skip(int step)
    {
        SkippedSteps.Add(step);
        World.Log.Info("Tutorial step " + step + " skipped: its shape fits nowhere on the board");
        DiscardTutorialShapes();
    }

    private static void DiscardTutorialShapes()
    {
        var play = Play;
        play.StopHighlighting();
        play.currentShape = null;
        play.shapeSelectionArrow?.SetActive(false);
        foreach (var shape in Spawner.GetPlayableShapes()) shape.Node.Destroy();
    }

    private void EndStep()
    {
        ResetHighlightedBlocks();
        dragHandHelpSequence?.Kill();
        dragHandHelpSequence = null;
        tapHandHelpSequence?.Kill();
        tapHandHelpSequence = null;
        if (handImage is { ActiveSelf: true }) handImage.Deactivate();
        if (tapHandImage is { ActiveSelf: true }) tapHandImage.Deactivate();
        CurrentStep = 0;
    }

    // ---- drawing order while another screen covers the game -----------------------------------

    /// <summary>
    /// While a screen lies over the game (the pause screen, the powerup popup), the lifted cells,
    /// the shape and the hands sink back under the overlay, or they would show through that screen.
    /// </summary>
    protected override void Update()
    {
        ShowInstructionForLastInput();
        // Every frame, so that a cell lifted while the game is covered waits under the overlay too.
        var sorted = !IsGameCovered();
        foreach (var canvas in _highlightedBlocks) canvas.OverrideSorting = sorted;
        SetSorting(firstShapeCanvas, sorted);
        SetSorting(_pauseButtonCanvas, sorted);
        SetSorting(handImage?.GetComponent<Canvas>(), sorted);
        SetSorting(tapHandImage?.GetComponent<Canvas>(), sorted);
    }

    private static void SetSorting(Canvas? canvas, bool sorted)
    {
        if (canvas is { IsDestroyed: false }) canvas.OverrideSorting = sorted;
    }

    private bool IsGameCovered()
    {
        var screen = Node.Parent;
        var canvasRoot = screen?.Parent;
        if (screen == null || canvasRoot == null) return false;
        var after = false;
        foreach (var sibling in canvasRoot.Children)
        {
            if (sibling == screen)
            {
                after = true;
                continue;
            }
            if (after && sibling.ActiveInHierarchy && sibling.Size.X >= World.CanvasWidth && sibling.Size.Y >= World.CanvasHeight) return true;
        }
        return false;
    }

    protected override void OnDestroy()
    {
        if (_followed != null) _followed.Rearranged -= FollowArrangement;
        _followed = null;
        EndStep();
        if (firstShapeCanvas != null) Lower(firstShapeCanvas);
        if (_pauseButtonCanvas != null) Lower(_pauseButtonCanvas);
        base.OnDestroy();
    }
}
