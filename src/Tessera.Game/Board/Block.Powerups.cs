using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Game.Effects;
using Tessera.Game.Powerups;
using Tessera.Game.Shapes;
using Tessera.Game.Core;

namespace Tessera.Game.Board;

// The powerup marks of a cell: the conversions that set them (each shows the powerup's icon on the
// cell), the effects a cell plays when its powerup acts, and the removals.
public sealed partial class Block
{
    /// <summary>The blast shown on the cell when its placement's bomb goes off.</summary>
    public Func<World, float, Node>? explosionEffectTemplate = PlacementEffects.Explosion;
    public Func<World, float, Node>? colorCoderActivationTemplate = PlacementEffects.ColorCoderActivation;
    public Func<World, float, Node>? floodActivationTemplate = PlacementEffects.FloodActivation;
    public Func<World, float, Node>? quakeActivationTemplate = PlacementEffects.QuakeActivation;
    public Func<World, float, Node>? dandelionActivationTemplate = PlacementEffects.DandelionActivation;
    public Func<World, float, Node>? frenzyEffectTemplate = PlacementEffects.FrenzyEffect;
    public Func<World, float, Node>? lagEffectTemplate = PlacementEffects.LagEffect;
    public Func<World, float, Node>? avalancheEffectTemplate = PlacementEffects.AvalancheEffect;

    /// <summary>Name of the icon node that shows powerup <paramref name="powerupId"/> on a cell.</summary>
    public static string IconNameOf(int powerupId) => PowerupIcons.IconName + "-" + powerupId;

    public static readonly string BombIconName = IconNameOf((int)ShapeInfo.Powerups.Bomb);

    /// <summary>Whether any powerup mark (not a seed) lies on the cell.</summary>
    public bool HasPowerupMark =>
        isBombPowerup || isDandelionPowerup || isColorCoderPowerup || isSticksGalorePowerup || isLagPowerup
        || isStormPowerup || isQuakePowerup || isAvalanchePowerup || isFrenzyPowerup || isDoublePoints || isOmnicolorBlock;

    // ---- conversions --------------------------------------------------------------------------

    /// <summary>A bomb mark (the modes' bombs and the Bomb powerup): the mark and its icon; the cell stays as it is.</summary>
    public void ConvertToBomb()
    {
        isBombPowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.Bomb);
        // However the icon came (the mark, or the Bomb shape's own icon), it breathes while it waits.
        if (blockImage?.Node.Children.FirstOrDefault(c => c.Name == BombIconName && !c.IsDestroyed) is { } icon) BombMarkPulse.Attach(icon);
    }

    public void ConvertToDandelion()
    {
        isDandelionPowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.Dandelion);
    }

    public void ConvertToColorCoder()
    {
        isColorCoderPowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.ColorCoder);
    }

    public void ConvertToSticksGalore()
    {
        isSticksGalorePowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.SticksGalore);
    }

    public void ConvertToLagBlock()
    {
        isLagPowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.Lag);
    }

    public void ConvertToDoublerBlock()
    {
        isDoublePoints = true;
        AddMarkIcon((int)ShapeInfo.Powerups.Doubler);
    }

    public void ConvertToStormBlock()
    {
        isStormPowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.Storm);
    }

    public void ConvertToQuakeBlock()
    {
        isQuakePowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.Quake);
    }

    public void ConvertToAvalancheBlock()
    {
        isAvalanchePowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.Avalanche);
    }

    public void ConvertToFrenzyBlock()
    {
        isFrenzyPowerup = true;
        AddMarkIcon((int)ShapeInfo.Powerups.Frenzy);
    }

    /// <summary>A filled cell that matches every colour; its own sprite stays under the omnicolour sheen.</summary>
    public void ConvertToOmnicolorBlock()
    {
        blockID = 0;
        isExploding = false;
        isFilled = true;
        isOmnicolorBlock = true;
        if (blockImage == null || HasChildNamed(GamePlay.OmnicolorName)) return;
        var template = GamePlay.InstanceOrNull?.omnicolorTemplate;
        if (template == null) return;
        // The sheen lies over the whole block, under any icon the cell shows.
        var sheen = template(World);
        sheen.Name = GamePlay.OmnicolorName;
        sheen.Size = blockImage.Node.Size;
        sheen.SetParent(blockImage.Node);
        // Behind the icons, but after the counter, which the cell finds as its image's first child.
        var counter = blockImage.Node.Children.Any(c => c.Name == CounterTextName) ? 1 : 0;
        sheen.SetSiblingIndex(counter);
        sheen.LocalPosition = Vector3.Zero;
        sheen.LocalScale = Vector3.One;
    }

    public void ConvertToFrenziedBlock()
    {
        ConvertToFilledBlock(0);
        ConvertToDoublerBlock();
    }

    /// <summary>A seed grows into a block: the cell fills and gives a small bounce.</summary>
    public Tween ConvertToSeedSproutBlock()
    {
        ClearExtraChildren();
        ConvertToFilledBlock(0);
        Node.LocalScale = Vector3.One;
        return Node.DoPunchScale(new Vector3(1.05f, 1.05f, 1.05f), 0.8f, 1, 0.1f);
    }

    /// <summary>A seed flies from the Dandelion cell onto this cell, where it waits for the next refill.</summary>
    public Tween? ConvertToDandelionSeed(Block dandelionPowerup)
    {
        isDandelionSeed = true;
        var template = GamePlay.InstanceOrNull?.dandelionSeedTemplate;
        if (blockImage == null || template == null) return null;
        var seed = template(World, GameBoardGenerator.CellPitchIn(World));
        if (!seed.Name.Contains(DandelionSeedName, StringComparison.Ordinal)) seed.Name = DandelionSeedName + "-" + seed.Name;
        var from = (dandelionPowerup.blockImage?.Node ?? dandelionPowerup.Node).Position;
        seed.SetParent(blockImage.Node);
        seed.LocalRotation = 0f;
        seed.LocalScale = Vector3.One;
        seed.Position = from;
        return seed.DoLocalMove(Vector3.Zero, 0.4f).SetEase(Ease.OutQuad);
    }

    public void ConvertToExplosion() => AddEffect(explosionEffectTemplate, Vector3.Zero);

    public void ConvertToExplodingBlock() => isExploding = true;

    // ---- activation effects -------------------------------------------------------------------

    public void ActivateColorCoder() => AddEffect(colorCoderActivationTemplate, Vector3.Zero);

    public void ActivateFloodParticles() => AddEffect(floodActivationTemplate, Vector3.Zero);

    public void ActivateDandelionParticles() => AddEffect(dandelionActivationTemplate, Vector3.Zero);

    public void ActivateLagParticles() => AddEffect(lagEffectTemplate, Vector3.Zero);

    public void ActivateFrenzyParticles() => AddEffect(frenzyEffectTemplate, Vector3.Zero);

    /// <summary>The quake's two shock waves, one on each side of the cell.</summary>
    public void ActivateQuakeParticles()
    {
        var dx = 1.33f * Node.Size.X;
        AddEffect(quakeActivationTemplate, new Vector3(-dx, 0, 0));
        AddEffect(quakeActivationTemplate, new Vector3(dx, 0, 0));
    }

    /// <summary>The avalanche comes down from above the board, over the whole play screen.</summary>
    public void ActivateAvalancheParticles()
    {
        var play = GamePlay.InstanceOrNull;
        if (avalancheEffectTemplate == null || play == null) return;
        var board = GameBoardGenerator.InstanceOrNull?.BoardContent;
        var height = board?.Size.Y ?? 0f;
        if (height <= 0f && GameBoardGenerator.InstanceOrNull is { } gen)
            height = gen.TotalRows * (gen.blockHeight + gen.blockSpace);
        var effect = avalancheEffectTemplate(World, GameBoardGenerator.CellPitchIn(World));
        effect.SetParent(play.Node);
        effect.LocalPosition = new Vector3(0, 1.2f * height, 0);
    }

    // ---- removing marks -----------------------------------------------------------------------

    /// <summary>
    /// Takes the powerup off a cell that a powerup shape filled; marks that effects laid on ordinary
    /// cells go with the block when it is cleared instead.
    /// </summary>
    public void RemovePowerup()
    {
        if (blockID < 1000) return;
        RemovePowerupIcon();
        ClearPowerupMarks();
        blockID = 0;
    }

    /// <summary>Destroys every icon under the block image except the seeds and the counter.</summary>
    public void RemovePowerupIcon()
    {
        if (blockImage == null) return;
        foreach (var child in blockImage.Node.Children.ToArray())
            if (!child.Name.Contains(DandelionSeedName, StringComparison.Ordinal) && child.Name != CounterTextName) child.Destroy();
    }

    public void ClearDandelionSeedIcon()
    {
        isDandelionSeed = false;
        if (blockImage == null) return;
        foreach (var child in blockImage.Node.Children.ToArray())
            if (child.Name.Contains(DandelionSeedName, StringComparison.Ordinal)) child.Destroy();
    }

    /// <summary>Every powerup mark off; seeds and the blast flag are left to their own rules.</summary>
    private void ClearPowerupMarks()
    {
        isBombPowerup = false;
        isDandelionPowerup = false;
        isDoublePoints = false;
        isColorCoderPowerup = false;
        isAvalanchePowerup = false;
        isSticksGalorePowerup = false;
        isStormPowerup = false;
        isFrenzyPowerup = false;
        isLagPowerup = false;
        isOmnicolorBlock = false;
        isQuakePowerup = false;
    }

    // ---- icons --------------------------------------------------------------------------------

    public bool HasBombMarkIcon() => HasChildNamed(BombIconName);

    private bool HasChildNamed(string name) =>
        blockImage != null && blockImage.Node.Children.Any(c => c.Name == name && !c.IsDestroyed);

    /// <summary>Shows powerup <paramref name="powerupId"/>'s icon on the cell, once.</summary>
    private void AddMarkIcon(int powerupId)
    {
        if (blockImage == null) return;
        var name = IconNameOf(powerupId);
        if (HasChildNamed(name)) return;
        var icon = BlockShapeSpawner.InstanceOrNull?.FindPowerupById(powerupId)?.powerupBlockIcon;
        if (icon == null) return;
        PowerupIcons.Create(icon, blockImage.Node, World).Name = name;
    }

    /// <summary>Whether an image child shows a mark the cell still carries (and must keep showing).</summary>
    private bool ShowsCarriedMark(Node child)
    {
        if (child.Name == GamePlay.OmnicolorName) return isOmnicolorBlock;
        const string Prefix = PowerupIcons.IconName + "-";
        if (!child.Name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        return Extentions.TryParseInt(child.Name[Prefix.Length..]) switch
        {
            (int)ShapeInfo.Powerups.Bomb => isBombPowerup,
            (int)ShapeInfo.Powerups.Dandelion => isDandelionPowerup,
            (int)ShapeInfo.Powerups.ColorCoder => isColorCoderPowerup,
            (int)ShapeInfo.Powerups.SticksGalore => isSticksGalorePowerup,
            (int)ShapeInfo.Powerups.Lag => isLagPowerup,
            (int)ShapeInfo.Powerups.Doubler => isDoublePoints,
            (int)ShapeInfo.Powerups.Storm => isStormPowerup,
            (int)ShapeInfo.Powerups.Quake => isQuakePowerup,
            (int)ShapeInfo.Powerups.Avalanche => isAvalanchePowerup,
            (int)ShapeInfo.Powerups.Frenzy => isFrenzyPowerup,
            _ => false,
        };
    }

    private void AddEffect(Func<World, float, Node>? template, Vector3 localPosition)
    {
        if (template == null) return;
        var effect = template(World, GameBoardGenerator.CellPitchIn(World));
        effect.SetParent(Node);
        effect.LocalPosition = localPosition;
    }
}
