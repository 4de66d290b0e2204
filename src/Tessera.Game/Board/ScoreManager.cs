using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Timing;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Screens;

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
    public const string BestScorePrefix = "BestScore_";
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

    protected override void Start()
    {
        if (txtScore != null) txtScore.Content = Score.ToString(CultureInfo.InvariantCulture);
        if (txtBestScore != null)
        {
            var key = BestScoreKey(GameController.gameMode);
            var best = World.Preferences.HasKey(key) ? World.Preferences.GetInt(key, Score) : Score;
            txtBestScore.Content = best.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int GetScore() => Score;

    public void AddScore(int scoreToAdd, int comboMultiplier, bool doAnimate)
    {
        if (scoreToAdd == 0) return;
        var last = Score;
        Score = unchecked(Score + (scoreToAdd * comboMultiplier));
        StartCoroutine(SetScore(last, Score));
        if (!doAnimate) return;
        var p = World.Input.PointerPosition;
        StartCoroutine(AddScoreAlert(scoreToAdd * comboMultiplier, comboMultiplier, new Vector3(p, 0)));
    }

    public static string Format(int value) => string.Format(CultureInfo.InvariantCulture, ScoreFormat, value);

    public IEnumerator SetScore(int lastScore, int currentScore)
    {
        var step = (currentScore - lastScore) / 10;
        var last = lastScore;
        for (var i = 0; i < 9; i++)
        {
            yield return Wait.EndOfFrame;
            last += step;
            if (txtScore != null) txtScore.Content = Format(last);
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

    /// <summary>How far from the canvas centre the middle of a floating points text may go.</summary>
    public const float AlertSideLimit = (World.CanvasWidth / 2) - 180;

    public IEnumerator AddScoreAlert(int newScore, int comboMultiplier, Vector3 position)
    {
        if (scoreAlertTemplate == null) yield break;
        var alert = scoreAlertTemplate(World);
        alert.SetParent(Node);
        var text = alert.GetComponent<ScoreTextAlert>()?.scoreText ?? alert.GetComponentInChildren<Text>();
        const float unit = World.UnitsPerWorldUnit;
        if (newScore < 0)
        {
            var at = txtScore?.Node.Position ?? position;
            alert.Position = new Vector3(at.X, at.Y - unit, 0);
            if (text != null) text.Content = newScore.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var x = comboMultiplier >= 3 ? position.X - unit : position.X;
            // A finger near the side of the window must not push the points out of sight.
            x = Math.Clamp(x, -AlertSideLimit, AlertSideLimit);
            alert.Position = new Vector3(x, position.Y, 0);
            if (text != null) text.Content = "+" + newScore.ToString(CultureInfo.InvariantCulture);
        }
        if (text != null) text.Color = ColorFor(newScore);
        yield return null;

        var rise = World.Tweens.Sequence().SetTarget(alert);
        rise.AppendInterval(newScore <= 0 ? 0.8f : 0.4f);
        rise.Append(alert.DoMove(new Vector3(alert.Position.X, position.Y + (2 * unit), 0), 0.8f));
        rise.AppendCallback(alert.Destroy);
        StartCoroutine(SpawnComboMultiplierAlert(comboMultiplier, position));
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
        badge.Position = position;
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
        seq.Append(badge.DoMove(new Vector3(badge.Position.X, position.Y + (10 * World.UnitsPerWorldUnit), 0), 0.8f));
        seq.AppendCallback(badge.Destroy);
        yield return seq;
    }
}
