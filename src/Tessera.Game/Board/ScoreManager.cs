using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Timing;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Rules;

namespace Tessera.Game.Board;

/// <summary>The text of one floating points alert.</summary>
public sealed class ScoreTextAlert : Component
{
    public Text? scoreText;
}

/// <summary>
/// The score of the game in progress: counts it up on screen, floats the points gained near the
/// finger and pops a badge for big multipliers. The shown value never writes the real one.
/// </summary>
public sealed class ScoreManager : Singleton<ScoreManager>
{
    public const string BestScorePrefix = PreferenceKeys.BestScorePrefix;
    public const string ScoreFormat = "{0:#,#.}";

    public int bestScore;
    public Color lowScoreColor = Color.FromHex(0x7CE38B);
    public Color mediumScoreColor = Color.FromHex(0xFFC94A);
    public Color highScoreColor = Color.FromHex(0xFF6FD8);
    public Color minusScoreColor = Color.FromHex(0xFF5A5A);
    public int Score;
    public Func<World, Node>? scoreAlertTemplate;
    public Text? txtBestScore;
    public Text? txtScore;

    /// <summary>Badges for multipliers 3, 4, 5 and the mega badge for 6 and more.</summary>
    public Func<World, Node>?[] comboBadgeTemplates = new Func<World, Node>?[4];

    public static string BestScoreKey(GameMode mode) => BestScorePrefix + mode;

    /// <summary>The crown beside the best score, which pops as the best rises.</summary>
    public Node? bestIcon;

    /// <summary>The mode's best score as it stood when this game began; a new record beats it.</summary>
    public int BestBeforeGame { get; private set; }

    protected override void Start()
    {
        if (txtScore != null) txtScore.Content = Score.ToString(CultureInfo.InvariantCulture);
        var key = BestScoreKey(GameController.gameMode);
        var best = World.Preferences.HasKey(key) ? World.Preferences.GetInt(key, Score) : Score;
        BestBeforeGame = best;
        if (txtBestScore != null) txtBestScore.Content = best.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// In a mode that never ends by itself, a game that is left never reaches game over, so its
    /// best would be lost: the best is stored as soon as the score passes it, once a move has
    /// played out. Modes with an end keep it for game over alone.
    /// </summary>
    public void KeepRisingBest()
    {
        var mode = GameController.gameMode;
        if (GameModeRules.HasEnd(mode)) return;
        var prefs = World.Preferences;
        var key = BestScoreKey(mode);
        var best = prefs.HasKey(key) ? prefs.GetInt(key, 0) : 0;
        if (Score <= best) return;
        prefs.SetInt(key, Score);
        if (txtBestScore != null) txtBestScore.Content = Format(Score);
        if (bestIcon == null) return;
        World.Tweens.KillTweensOf(bestIcon);
        bestIcon.LocalScale = Vector3.One;
        bestIcon.DoPunchScale(new Vector3(0.3f, 0.3f, 0f), 0.35f, 6);
    }

    public int GetScore() => Score;

    public void AddScore(int scoreToAdd, int comboMultiplier, bool doAnimate) =>
        AddScore(scoreToAdd, comboMultiplier, doAnimate, joinMovePoints: false);

    /// <param name="joinMovePoints">The points count into the points text of the same move that is
    /// still floating, rather than float a second one beside it: a move that ends a round earns its
    /// placement points once more, and two texts for one move read as points counted twice.</param>
    public void AddScore(int scoreToAdd, int comboMultiplier, bool doAnimate, bool joinMovePoints)
    {
        if (scoreToAdd == 0) return;
        var last = Score;
        // A score at its ceiling stays there: wrapping round would show and save a negative one.
        var amount = GameLimits.Points(scoreToAdd, comboMultiplier);
        Score = GameLimits.AddScore(Score, amount);
        StartCoroutine(SetScore(last, Score));
        if (!doAnimate) return;
        if (joinMovePoints && amount > 0 && JoinMoveAlert(amount)) return;
        var p = GamePlay.InstanceOrNull?.KeyPlacementPoint ?? World.Input.PointerPosition;
        StartCoroutine(AddScoreAlert(amount, comboMultiplier, new Vector3(p, 0)));
    }

    // The last points text of a move, while it floats, and what it shows.
    private Node? _moveAlert;
    private int _moveAlertMove = -1;
    private int _moveAlertAmount;
    private Sequence? _moveAlertRise;
    private float _moveAlertTop;

    private static int CurrentMove => GamePlay.InstanceOrNull?.MoveCount ?? 0;

    private static Text? TextOf(Node alert) => alert.GetComponent<ScoreTextAlert>()?.scoreText ?? alert.GetComponentInChildren<Text>();

    private bool JoinMoveAlert(int amount)
    {
        if (_moveAlert is not { IsDestroyed: false } alert || _moveAlertMove != CurrentMove) return false;
        _moveAlertAmount = GameLimits.AddScore(_moveAlertAmount, amount);
        if (TextOf(alert) is { } text)
        {
            text.Content = "+" + _moveAlertAmount.ToString(CultureInfo.InvariantCulture);
            text.Color = ColorFor(_moveAlertAmount);
        }
        // It holds again before it rises on, so that the new sum can be read.
        if (_moveAlertRise is { IsActive: true } rising)
        {
            rising.Kill();
            var top = _moveAlertTop;
            var left = Math.Clamp((top - alert.Position.Y) / AlertRise, 0f, 1f);
            _moveAlertRise = Rise(alert, 0.4f, top, 0.8f * left);
        }
        return true;
    }

    /// <summary>Holds a points text, floats it up to a height and lets it go.</summary>
    private Sequence Rise(Node alert, float hold, float top, float seconds)
    {
        var rise = World.Tweens.Sequence().SetTarget(alert);
        rise.AppendInterval(hold);
        rise.Append(alert.DoMove(new Vector3(alert.Position.X, top, 0), seconds));
        rise.AppendCallback(alert.Destroy);
        return rise;
    }

    public static string Format(int value) => string.Format(CultureInfo.InvariantCulture, ScoreFormat, value);

    public IEnumerator SetScore(int lastScore, int currentScore)
    {
        // Worked in 64 bits: the two ends may lie a whole score range apart.
        var step = ((long)currentScore - lastScore) / 10;
        long last = lastScore;
        for (var i = 0; i < 9; i++)
        {
            yield return Wait.EndOfFrame;
            last += step;
            if (txtScore != null) txtScore.Content = Format((int)last);
        }
        if (txtScore != null) txtScore.Content = Format(currentScore);
        yield return Wait.Seconds(1f);
    }

    public Color ColorFor(int amount) => amount switch
    {
        > 99999 => highScoreColor,
        > 9999 => mediumScoreColor,
        >= 1000 => lowScoreColor,
        <= 0 => minusScoreColor,
        _ => Color.White,
    };

    /// <summary>How far from the canvas centre the middle of a floating points text may go on a canvas this wide.</summary>
    public static float AlertSideLimit(float canvasWidth) => (canvasWidth / 2) - AlertHalfSize.X;

    /// <summary>Half the room a floating points text takes, across and up.</summary>
    public static readonly Vector2 AlertHalfSize = new(180, 55);

    /// <summary>Half the room a combo badge takes.</summary>
    public static readonly Vector2 BadgeHalfSize = new(210, 100);

    /// <summary>How far a points text rises before it goes.</summary>
    public const float AlertRise = 2 * World.UnitsPerWorldUnit;

    /// <summary>
    /// The board, whose area floating points and badges never leave: above it are the score and
    /// the best score they would hide. None leaves them free (the canvas is their area).
    /// </summary>
    public Node? playArea;

    private int _alertMove = -1;
    private int _alertsThisMove;

    /// <summary>The play area's corners in canvas space.</summary>
    public (Vector2 Min, Vector2 Max) PlayBounds()
    {
        if (playArea == null) return (-Vector2.One * 1e6f, Vector2.One * 1e6f);
        var c = new Vector2(playArea.Position.X, playArea.Position.Y);
        // As drawn: a wide window draws the board larger.
        var half = playArea.Size * new Vector2(playArea.LossyScale.X, playArea.LossyScale.Y) / 2f;
        return (c - half, c + half);
    }

    /// <summary>A centre kept so that a box of the given half size stays in the play area, rising included.</summary>
    public Vector2 KeepInPlayArea(Vector2 centre, Vector2 halfSize, float rise = 0f)
    {
        var (min, max) = PlayBounds();
        var x = Math.Clamp(centre.X, Math.Min(min.X + halfSize.X, max.X - halfSize.X), Math.Max(min.X + halfSize.X, max.X - halfSize.X));
        var top = max.Y - halfSize.Y - rise;
        var bottom = min.Y + halfSize.Y;
        var y = Math.Clamp(centre.Y, Math.Min(bottom, top), Math.Max(bottom, top));
        return new Vector2(x, y);
    }

    public IEnumerator AddScoreAlert(int newScore, int comboMultiplier, Vector3 position)
    {
        if (scoreAlertTemplate == null) yield break;
        var alert = scoreAlertTemplate(World);
        alert.SetParent(Node);
        var text = TextOf(alert);
        if (newScore > 0)
        {
            _moveAlert = alert;
            _moveAlertMove = CurrentMove;
            _moveAlertAmount = newScore;
            _moveAlertRise = null;
        }
        const float unit = World.UnitsPerWorldUnit;
        if (newScore < 0)
        {
            // Under the score it is taken from, as high on the board as its rise allows.
            var at = txtScore?.Node.Position ?? position;
            alert.Position = new Vector3(KeepInPlayArea(new Vector2(at.X, at.Y - unit), AlertHalfSize, AlertRise), 0);
            if (text != null) text.Content = newScore.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var x = comboMultiplier >= 3 ? position.X - unit : position.X;
            // A finger near the side of the window must not push the points out of sight.
            var side = AlertSideLimit(World.Canvas.X);
            x = Math.Clamp(x, -side, side);
            alert.Position = new Vector3(StackedInMove(new Vector2(x, position.Y)), 0);
            if (text != null) text.Content = "+" + newScore.ToString(CultureInfo.InvariantCulture);
        }
        if (text != null) text.Color = ColorFor(newScore);
        yield return null;

        var top = alert.Position.Y + AlertRise;
        var rise = Rise(alert, newScore <= 0 ? 0.8f : 0.4f, top, 0.8f);
        if (alert == _moveAlert)
        {
            _moveAlertRise = rise;
            _moveAlertTop = top;
        }
        // The badge sits over its points, not on them.
        var badgeAt = new Vector2(alert.Position.X, alert.Position.Y + AlertHalfSize.Y + BadgeHalfSize.Y);
        if (newScore >= 0 && badgeAt.Y + BadgeHalfSize.Y > PlayBounds().Max.Y)
            badgeAt.Y = alert.Position.Y - AlertHalfSize.Y - BadgeHalfSize.Y;
        StartCoroutine(SpawnComboMultiplierAlert(comboMultiplier, newScore < 0 ? position : new Vector3(badgeAt, 0)));
    }

    /// <summary>
    /// Where a points text of the current move goes: at the finger for the move's first, each
    /// later one a line lower (or higher, where the board ends), so two never cover each other.
    /// </summary>
    private Vector2 StackedInMove(Vector2 at)
    {
        var move = GamePlay.InstanceOrNull?.MoveCount ?? 0;
        if (move != _alertMove)
        {
            _alertMove = move;
            _alertsThisMove = 0;
        }
        var n = _alertsThisMove++;
        var first = KeepInPlayArea(at, AlertHalfSize, AlertRise);
        var step = 2f * AlertHalfSize.Y;
        var (min, _) = PlayBounds();
        var below = first.Y - (n * step);
        if (below - AlertHalfSize.Y >= min.Y) return first with { Y = below };
        return KeepInPlayArea(first with { Y = first.Y + (n * step) }, AlertHalfSize, AlertRise);
    }

    public Func<World, Node>? BadgeFor(int multiplier) => multiplier switch
    {
        < 3 => null,
        3 => comboBadgeTemplates[0],
        4 => comboBadgeTemplates[1],
        5 => comboBadgeTemplates[2],
        _ => comboBadgeTemplates[3],
    };

    public IEnumerator SpawnComboMultiplierAlert(int comboMultiplier, Vector3 position)
    {
        var template = BadgeFor(comboMultiplier);
        if (template == null) yield break;
        var badge = template(World);
        badge.SetParent(Node);
        var at = KeepInPlayArea(new Vector2(position.X, position.Y), BadgeHalfSize);
        badge.Position = new Vector3(at, 0);
        badge.LocalRotation = 0;
        yield return null;
        var seq = World.Tweens.Sequence().SetTarget(badge);
        var image = badge.GetComponent<Image>();
        if (comboMultiplier > 5 && image != null)
        {
            for (var i = 0; i < 3; i++)
            {
                seq.Append(image.DoColor(lowScoreColor, 0.1f));
                seq.Append(image.DoColor(mediumScoreColor, 0.1f));
                seq.Append(image.DoColor(highScoreColor, 0.1f));
            }
        }
        else
        {
            seq.AppendInterval(0.9f);
        }
        // It rises ten units at most, and never past the top of the board onto the score.
        var top = PlayBounds().Max.Y - BadgeHalfSize.Y;
        var riseTo = Math.Max(at.Y, Math.Min(at.Y + (10 * World.UnitsPerWorldUnit), top));
        seq.Append(badge.DoMove(new Vector3(at.X, riseTo, 0), 0.8f));
        seq.AppendCallback(badge.Destroy);
        yield return seq;
    }
}
