using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tutorial;

/// <summary>
/// Opens and closes the tutorial's overlay over the play screen, and shows the help of a mode.
/// Added to the play screen's object when help is asked for; the end of the tutorial removes it.
/// </summary>
public sealed class InGameHelp : Component
{
    /// <summary>Per-mode key prefix, followed by the mode's name ("isHelpShown_TIMED").</summary>
    public const string PrefsModeHelpShownPrefix = PreferenceKeys.ModeHelpShownPrefix;

    /// <summary>The overlay this component opened.</summary>
    public Node? helpObject;

    private Node? _setAside;

    public static string ModeHelpKey(GameMode mode) => PrefsModeHelpShownPrefix + mode;

    /// <summary>The help screen a mode explains itself with; none in CLASSIC, which the tutorial teaches.</summary>
    public static string? ModeHelpScreen(GameMode mode) => mode switch
    {
        GameMode.TIMED => HelpScreens.TimeMode,
        GameMode.BLAST => HelpScreens.BombMode,
        GameMode.ADVANCE => HelpScreens.AdvanceMode,
        // CHALLENGE has the clock of TIMED and the bombs of BLAST; its own help tells of both.
        GameMode.CHALLENGE => HelpScreens.ChallengeMode,
        _ => null,
    };

    /// <summary>The help screens a mode explains itself with, each with the mode whose key marks it seen.</summary>
    public static IReadOnlyList<(GameMode KeyMode, string Screen)> ModeHelpScreens(GameMode mode) =>
        ModeHelpScreen(mode) is { } screen ? [(mode, screen)] : [];

    /// <summary>Whether a game in this mode still has a help screen to show once.</summary>
    public static bool IsModeHelpDue(IPreferences preferences, GameMode mode) =>
        ModeHelpScreens(mode).Any(h => preferences.GetInt(ModeHelpKey(h.KeyMode), 0) == 0);

    public bool IsOverlayUp => helpObject is { IsDestroyed: false };

    // ---- the tutorial -------------------------------------------------------------------------

    /// <summary>Opens the overlay. Over a tutorial already running it starts again from its first step.</summary>
    public void ShowBasicHelp()
    {
        if (IsOverlayUp)
        {
            helpObject!.GetComponent<HelpClassic>()?.StartHelp();
            return;
        }
        World.Analytics.LogEvent(HelpScreens.TutorialBeginEvent,
            new Dictionary<string, object> { [HelpScreens.TutorialNameParameter] = HelpScreens.Classic });
        SetWaitingShapesAside();
        helpObject = StackManager.Instance.SpawnUIScreen(HelpScreens.Classic);
        if (helpObject == null)
        {
            // Without its overlay there is no tutorial: the game goes on with the normal supply.
            RestoreWaitingShapes();
            GamePlay.Instance.FillShapesAndPreview();
            Node.RemoveComponent(this);
            return;
        }
        helpObject.SetParent(Node);
        helpObject.SetAsLastSibling();
        helpObject.LocalScale = Vector3.One;
        helpObject.LocalPosition = Vector3.Zero;
        GamePlay.Instance.isHelpOnScreen = true;
        helpObject.SetActive(true);
    }

    /// <summary>Closes the overlay; a completed tutorial is marked as seen.</summary>
    public void StopHelp()
    {
        if (helpObject is { IsDestroyed: false } && helpObject.Name.Contains(HelpScreens.Classic, StringComparison.Ordinal))
        {
            helpObject.Destroy();
            World.Preferences.SetInt(GamePlay.PrefsBasicHelpShown, 1);
            World.Analytics.LogEvent(HelpScreens.TutorialCompleteEvent,
                new Dictionary<string, object> { [HelpScreens.TutorialNameParameter] = HelpScreens.Classic });
        }
        RestoreWaitingShapes();
        GamePlay.Instance.isHelpOnScreen = false;
        Node.RemoveComponent(this);
    }

    /// <summary>
    /// A replay teaches with its own shapes, one at a time: the shapes the player was offered wait
    /// out of sight, with any selection and preview taken off, and come back when the tutorial ends.
    /// </summary>
    private void SetWaitingShapesAside()
    {
        var play = GamePlay.Instance;
        play.StopHighlighting();
        play.currentShape = null;
        play.shapeSelectionArrow?.SetActive(false);
        var waiting = BlockShapeSpawner.Instance.GetPlayableShapes();
        if (waiting.Count == 0) return;
        _setAside = new Node(World, HelpScreens.SetAsideShapes);
        _setAside.SetParent(Node);
        _setAside.SetActive(false);
        foreach (var shape in waiting) shape.Node.SetParent(_setAside);
    }

    private void RestoreWaitingShapes()
    {
        if (_setAside == null || _setAside.IsDestroyed) return;
        var spawner = BlockShapeSpawner.Instance;
        foreach (var child in _setAside.Children.ToArray())
        {
            var empty = spawner.GetActiveShapeContainers().FirstOrDefault(c => BlockShapeSpawner.ShapeIn(c) == null);
            if (empty == null)
            {
                child.Destroy();
                continue;
            }
            child.SetParent(empty);
            child.LocalPosition = Vector3.Zero;
            child.LocalScale = BlockShapeSpawner.ShapeContainerLocalScale;
        }
        _setAside.Destroy();
        _setAside = null;
    }

    // ---- the help of each mode ----------------------------------------------------------------

    /// <summary>The mode's help, once the countdown of this game has started (so that pausing it holds).</summary>
    public void StartHelpAfterFirstFrame() => StartCoroutine(AfterFirstFrame());

    private IEnumerator AfterFirstFrame()
    {
        yield return null;
        StartHelp();
    }

    /// <summary>Help by mode: the tutorial in CLASSIC, else the mode's help screens not yet seen.</summary>
    public void StartHelp()
    {
        var mode = GameController.gameMode;
        if (mode == GameMode.CLASSIC)
        {
            ShowBasicHelp();
            return;
        }
        StartCoroutine(ShowModeHelp(mode));
    }

    private IEnumerator ShowModeHelp(GameMode mode)
    {
        var prefs = World.Preferences;
        // The clock waits while the player reads, through every screen the mode shows, and runs
        // again once the last one is closed.
        var holdsClock = GameModeRules.HasCountdown(mode);
        if (holdsClock) GamePlay.InstanceOrNull?.PauseCountdown?.Invoke();
        foreach (var (keyMode, screenName) in ModeHelpScreens(mode))
        {
            if (prefs.GetInt(ModeHelpKey(keyMode), 0) != 0) continue;
            var screen = StackManager.Instance.SpawnUIScreen(screenName);
            prefs.SetInt(ModeHelpKey(keyMode), 1);
            if (screen != null) yield return Tessera.Engine.Timing.Wait.Until(() => screen.IsDestroyed);
        }
        if (holdsClock) GamePlay.InstanceOrNull?.ResumeCountdown?.Invoke();
    }
}
