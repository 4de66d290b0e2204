using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Core;


namespace Tessera.Game.Board;

/// <summary>
/// One board cell and the block in it. Every rule reads and writes cells only through this
/// record and its operations; the images under the cell show what it holds.
/// </summary>
public sealed partial class Block : Component, IComparable, Rules.IBoardCell, Effects.LineClearEffects.IClearedCell
{
    public const string CounterTextName = "Text-Counter";
    public const string DandelionSeedName = Effects.PlacementEffects.SeedName;
    public const string EmptyCounterSprite = SpriteNames.EmptyCounter;

    public const string LineGlowName = "LineGlow";

    public Node? autoMoveHighlight;

    /// <summary>Shown while the cell lies in a line the preview would complete.</summary>
    public Node? lineGlow;
    public int blockID = -1;
    public Image? blockImage;
    public int bombCounter;
    public int colorId = -1;
    public int columnID;
    public bool isAvalanchePowerup;
    public bool isBomb;
    public bool isBombPowerup;
    public bool isColorCoderPowerup;
    public bool isDandelionPowerup;
    public bool isDandelionSeed;
    public bool isDoublePoints;
    public bool isEdge;
    public bool isExploding;

    /// <summary>The cell holds a block. A change is told to the board's rules, whose answers it may change.</summary>
    public bool isFilled
    {
        get => _filled;
        set
        {
            if (_filled == value) return;
            _filled = value;
            board?.CellChanged(this);
        }
    }

    private bool _filled;

    /// <summary>The rules of the board this cell belongs to, once the board is indexed.</summary>
    internal Rules.BoardState<Block>? board;

    int Rules.IBoardCell.Row => rowID;
    int Rules.IBoardCell.Column => columnID;
    bool Rules.IBoardCell.IsFilled => _filled;
    bool Rules.IBoardCell.IsExploding => isExploding;
    bool Effects.LineClearEffects.IClearedCell.IsFilled => isFilled;
    string? Effects.LineClearEffects.IClearedCell.ShownSprite => blockImage?.Sprite;
    public bool isFrenzyPowerup;
    public bool isLagPowerup;
    public bool isOmnicolorBlock;
    public bool isQuakePowerup;
    public bool isSticksGalorePowerup;
    public bool isStormPowerup;
    public int moveID;
    public string? prevBlockImageSprite;
    public int rowID;
    public Text? txtCounter;

    /// <summary>The cell's own background picture.</summary>
    public Image? background;

    /// <summary>Opacity of the background when the cell shows as empty.</summary>
    private const float _backgroundAlpha = 1f;

    protected override void OnEnable()
    {
        if (GameModeRules.HasBombs(GameController.gameMode))
            txtCounter = blockImage?.Node.Children.Count > 0 ? blockImage.Node.Children[0].GetComponent<Text>() : null;
    }

    public int CompareTo(object? obj)
    {
        if (obj == null) return 1;
        if (obj is not Block other) throw new ArgumentException("Object is not a Block");
        return (rowID + columnID).CompareTo(other.rowID + other.columnID);
    }

    // ---- preview ------------------------------------------------------------------------------

    public const float PreviewAlpha = 0.38f;

    public void SetHighlightImage(ShapeInfo shapeInfo)
    {
        if (blockImage == null) return;
        if (blockImage.Sprite != null) prevBlockImageSprite = blockImage.Sprite;
        blockImage.Sprite = shapeInfo.blockImage;
        // Well below a placed block's opacity: with the pulsing outline a preview can never pass for one.
        blockImage.Color = Color.White.WithAlpha(PreviewAlpha);
        autoMoveHighlight?.SetActive(true);
        var powerup = BlockShapeSpawner.InstanceOrNull?.FindPowerupById(shapeInfo.ShapeID);
        if (powerup?.powerupBlockIcon != null && !HasChildNamed(IconNameOf(shapeInfo.ShapeID)))
            PowerupIcons.Create(powerup.powerupBlockIcon, blockImage.Node, World).Name = IconNameOf(shapeInfo.ShapeID);
    }

    public void StopHighlighting()
    {
        autoMoveHighlight?.SetActive(false);
        if (blockImage == null) return;
        if (prevBlockImageSprite != null && isFilled)
        {
            blockImage.Sprite = prevBlockImageSprite;
            blockImage.Color = Color.White;
            prevBlockImageSprite = null;
        }
        else
        {
            blockImage.Sprite = null;
            blockImage.Color = Color.White.WithAlpha(0f);
        }
    }

    // ---- filling ------------------------------------------------------------------------------

    public void SetBlockImage(string? sprite, int _blockID, int moveCount)
    {
        if (blockImage != null)
        {
            blockImage.Sprite = sprite;
            blockImage.Color = Color.White;
        }
        colorId = Extentions.TryParseInt(sprite ?? "");
        blockID = _blockID;
        moveID = moveCount;
        isExploding = false;
        isFilled = true;
    }

    public void ConvertToFilledBlock(int _blockID)
    {
        if (blockImage != null)
        {
            if (blockImage.Sprite == null || blockImage.Sprite == EmptyCounterSprite)
                blockImage.Sprite = BlockShapeSpawner.InstanceOrNull?.NextColorSprite();
            blockImage.Color = Color.White;
        }
        blockID = _blockID;
        isExploding = false;
        isFilled = true;
    }

    /// <summary>
    /// Destroys the icons under the block image, keeping the counter text, the seeds and the icons
    /// of the marks the cell still carries: a mark must never turn invisible while it can still act.
    /// </summary>
    public void ClearExtraChildren()
    {
        if (blockImage == null) return;
        foreach (var child in blockImage.Node.Children.ToArray())
        {
            if (child.Name == CounterTextName || child.Name.Contains(DandelionSeedName, StringComparison.Ordinal)) continue;
            if (ShowsCarriedMark(child)) continue;
            child.Destroy();
        }
    }

    // ---- clearing -----------------------------------------------------------------------------

    /// <summary>Empties the cell; animated, it returns the 0.4 s sequence that the caller waits for.</summary>
    public Sequence? ClearBlock(bool animate)
    {
        // Only a block leaving takes the marks with it: an empty cell keeps a bomb mark laid on it
        // until a block covers it and is cleared in turn.
        var hadBlock = isFilled;
        if (!animate)
        {
            SetBackgroundAlpha(_backgroundAlpha);
            if (blockImage != null)
            {
                blockImage.Color = Color.White.WithAlpha(0f);
                blockImage.Node.LocalScale = Vector3.One;
                blockImage.Sprite = null;
            }
            ResetAfterClear(hadBlock);
            return null;
        }

        SetBackgroundAlpha(0f);
        var seq = World.Tweens.Sequence().SetTarget(Node);
        if (blockImage != null)
        {
            seq.Append(blockImage.Node.DoScale(0f, 0.4f).SetEase(Ease.InBack));
            seq.Join(blockImage.DoFade(0f, 0.4f));
        }
        if (background != null)
            seq.Join(World.Tweens.ToValue(0f, _backgroundAlpha, 0.4f, SetBackgroundAlpha).SetTarget(background));
        seq.OnComplete(() => ResetAfterClear(hadBlock));
        return seq;
    }

    private void SetBackgroundAlpha(float a)
    {
        if (background != null) background.Color = background.Color.WithAlpha(a);
    }

    private void ResetAfterClear(bool hadBlock)
    {
        if (blockImage != null)
        {
            blockImage.Color = Color.White.WithAlpha(0f);
            blockImage.Node.LocalScale = Vector3.One;
            blockImage.Sprite = null;
        }
        // Marks that effects laid on ordinary cells (doubled points, any colour, a bomb covered by a
        // shape) would otherwise stay, unseen, and act again once the cell is filled anew.
        if (hadBlock) ClearPowerupMarks();
        RemovePowerup();
        ClearExtraChildren();
        blockID = -1;
        moveID = -1;
        isFilled = false;
        isBomb = false;
        isExploding = false;
        prevBlockImageSprite = null;
        if (GameModeRules.HasBombs(GameController.gameMode)) RemoveCounter();
    }

    // ---- copying and neighbours ---------------------------------------------------------------

    public void Copy(Block b)
    {
        moveID = b.moveID;
        blockID = b.blockID;
        isBombPowerup = b.isBombPowerup;
        isBomb = b.isBomb;
        isDandelionSeed = b.isDandelionSeed;
        isDandelionPowerup = b.isDandelionPowerup;
        isDoublePoints = b.isDoublePoints;
        isExploding = b.isExploding;
        isSticksGalorePowerup = b.isSticksGalorePowerup;
        isColorCoderPowerup = b.isColorCoderPowerup;
        isLagPowerup = b.isLagPowerup;
        isStormPowerup = b.isStormPowerup;
        isQuakePowerup = b.isQuakePowerup;
        isAvalanchePowerup = b.isAvalanchePowerup;
        isFrenzyPowerup = b.isFrenzyPowerup;
        isOmnicolorBlock = b.isOmnicolorBlock;
        if (blockImage == null || b.blockImage == null) return;
        blockImage.Sprite = b.blockImage.Sprite;
        blockImage.Color = b.blockImage.Color;
        foreach (var child in b.blockImage.Node.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            NodeCopier.Copy(child, blockImage.Node);
        }
    }

    /// <summary>Orthogonal neighbour, or the cell itself.</summary>
    public bool IsTouching(Block nextBlock) =>
        (rowID == nextBlock.rowID && Math.Abs(columnID - nextBlock.columnID) < 2)
        || (columnID == nextBlock.columnID && Math.Abs(rowID - nextBlock.rowID) < 2);

    // ---- counter bombs ------------------------------------------------------------------------

    public void ConvertToBomb(int counterValue)
    {
        if (blockImage != null)
        {
            blockImage.Sprite = GamePlay.Instance.BombSprite;
            blockImage.Color = Color.White;
        }
        isBomb = true;
        isFilled = true;
        SetCounter(counterValue);
    }

    public void SetCounter(int counterValue)
    {
        bombCounter = counterValue;
        if (txtCounter == null) return;
        txtCounter.Content = counterValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        txtCounter.Node.SetActive(true);
    }

    public void DecreaseCounter()
    {
        bombCounter = GameLimits.Decrement(bombCounter);
        if (txtCounter != null) txtCounter.Content = bombCounter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (bombCounter == 0) GamePlay.Instance.OnBombCounterOver();
    }

    public void RemoveCounter()
    {
        if (txtCounter != null)
        {
            txtCounter.Content = "";
            txtCounter.Node.SetActive(false);
        }
        isBomb = false;
        bombCounter = 0;
    }
}
