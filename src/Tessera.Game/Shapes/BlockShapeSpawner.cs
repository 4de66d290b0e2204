using System.Globalization;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.Rules;

namespace Tessera.Game.Shapes;

/// <summary>
/// Decides which shapes the player is offered: the containers under the board, a weighted
/// shuffled bag of catalogue entries, one colour per shape, powerups on normal bodies, stick
/// rounds and Storm floods, and the first game's fixed shapes.
/// </summary>
public sealed partial class BlockShapeSpawner : Singleton<BlockShapeSpawner>
{
    /// <summary>
    /// A catalogue square of 98 units measures 58.8 at this waiting scale and 117.6 at the pick-up
    /// scale.
    /// </summary>
    public static readonly Vector3 ShapeContainerLocalScale = Vector3.One * 0.6f;
    public static readonly Vector3 ShapePickupLocalScale = Vector3.One * 1.2f;
    public static readonly Vector2 ShapeSizeDelta = new(333, 333);

    public int shapeBlockPoolCount = 1;
    public List<ShapeBlockSpawn>? ActiveShapeBlocks;
    public int firstHelpShapeId = 8;
    public bool isNextRoundSticksGaloreBlocks;
    public bool keepFilledAlways;
    /// <summary>The powerup catalogue; its entries are offered once equipped.</summary>
    public IReadOnlyList<ShapeBlockSpawn>? powerupList;

    /// <summary>The loadout the equipped powerups are read from, asked for when needed.</summary>
    public Func<IPowerupLoadout>? Loadout;

    /// <summary>Whether each equipped powerup goes into the bag twice (a developer's switch).</summary>
    public Func<bool>? DoublesPowerups;

    /// <summary>Lifts a shape above the other trays while it glides (the play screen's drawing layer).</summary>
    public Action<Node>? LiftWhileGliding;
    public int secondHelpShapeId = 14;
    public ShapeBlockList? shapeBlockList;
    /// <summary>
    /// Ids still to be drawn, taken from index 0; when null or empty, the next draw rebuilds it.
    /// </summary>
    public List<int>? shapeBlockProbabilityPool;
    public string[] shapeColors = [];
    public Node[] ShapeContainers = [];
    /// <summary>
    /// Takes effect only above 0 and while isNextRoundSticksGaloreBlocks is set.
    /// </summary>
    public int sticksGaloreColorId = -1;
    public int thirdHelpPowerupId = (int)ShapeInfo.Powerups.Doubler;
    public int thirdHelpShapeId = 4;
    /// <summary>
    /// Floods still owed. The count drops by one for each Flood placed, so what finds no empty
    /// container waits for a later fill.
    /// </summary>
    public int stormFloodBlocksToSpawn;

    private bool _started;

    protected override void OnAwake() => SetActiveShapeBlocks();

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        SetBlockShapeToSix();
        createShapeBlockProbabilityList();
    }

    private IPowerupLoadout TheLoadout() =>
        Loadout?.Invoke() ?? throw new InvalidOperationException("The shape supply has no powerup loadout to read.");

    public void SetActiveShapeBlocks()
    {
        if (shapeBlockList == null) return;
        var list = new List<ShapeBlockSpawn>(shapeBlockList.ShapeBlocks);
        if (powerupList != null)
        {
            var equipped = TheLoadout().EquippedIds;
            var chosen = powerupList.Where(p => equipped.Contains(p.BlockID)).ToList();
            list.AddRange(chosen);
            if (DoublesPowerups?.Invoke() == true) list.AddRange(chosen);
        }
        ActiveShapeBlocks = list;
    }

    public void createShapeBlockProbabilityList()
    {
        shapeBlockProbabilityPool = [];
        if (ActiveShapeBlocks == null) return;
        foreach (var entry in ActiveShapeBlocks) AddShapeInProbabilityPool(entry.BlockID, entry.spawnProbability);
        // Entries were added in runs of equal ids, and draws come from the front, so without the
        // shuffle the shapes would arrive in catalogue order.
        shapeBlockProbabilityPool.Shuffle(World.Random);
    }

    public void AddShapeInProbabilityPool(int blockID, int probability)
    {
        shapeBlockProbabilityPool ??= [];
        // A weight of zero or less adds nothing. Ids go to the end of the pool, unshuffled.
        var count = probability * shapeBlockPoolCount;
        for (var i = 0; i < count; i++) shapeBlockProbabilityPool.Add(blockID);
    }

    /// <summary>
    /// Includes ids 0 and 1, which NextNormalShape leaves out.
    /// </summary>
    public List<ShapeBlockSpawn> NormalShapes() => ActiveShapeBlocks?.Where(e => e.BlockID < 100).ToList() ?? [];

    public List<ShapeBlockSpawn> SticksGaloreBlocks() =>
        ActiveShapeBlocks?.Where(e => e.BlockID is 10 or 11).ToList() ?? [];

    // ---- filling ------------------------------------------------------------------------------

    /// <summary>
    /// Packs the waiting shapes forward, places owed floods and fills the empty trays when too few
    /// shapes wait. True when a shape was drawn. Whether the board still has room is the board's
    /// question, asked by whoever told the trays to refill.
    /// </summary>
    public bool FillShapeContainer()
    {
        ReorderShapes();
        SpawnStormFloodRound();

        var active = GetActiveShapeContainers();
        var filled = active.Count(c => HoldsShape(c));
        bool fill;
        if (keepFilledAlways) fill = true;
        else if (active.Count <= 3) fill = filled == 0;
        else fill = filled == 0 || filled < 3;

        var added = false;
        if (fill)
        {
            foreach (var container in active)
            {
                if (HoldsShape(container)) continue;
                AddRandomShapeToContainer(container);
                added = true;
            }
        }
        return added;
    }

    public ShapeInfo AddRandomShapeToContainer(Node container)
    {
        var shape = NextShapeBlock(container);
        var info = shape.GetComponent<ShapeInfo>()!;
        PrepShapeForPlay(info);
        return info;
    }

    public Node NextShapeBlock(Node container)
    {
        if (shapeBlockProbabilityPool == null || shapeBlockProbabilityPool.Count == 0) createShapeBlockProbabilityList();
        ShapeBlockSpawn entry;
        var sticks = isNextRoundSticksGaloreBlocks ? SticksGaloreBlocks() : null;
        // A catalogue without sticks gives ordinary shapes (still in the forced colour) rather than none.
        if (sticks is { Count: > 0 })
        {
            entry = sticks[World.Random.Range(0, sticks.Count)];
        }
        else
        {
            // Drawing without replacement means each id comes up exactly as often as its weight
            // allows before the bag is rebuilt.
            var id = shapeBlockProbabilityPool![0];
            shapeBlockProbabilityPool.RemoveAt(0);
            // Throws if the id has left ActiveShapeBlocks, which is why list and pool are rebuilt
            // together.
            entry = ActiveShapeBlocks!.First(e => e.BlockID == id);
        }

        // The template is built first because its ShapeInfo may carry a different id from the
        // entry.
        var probe = entry.shapeBlock!(World);
        var templateId = probe.GetComponent<ShapeInfo>()?.ShapeID ?? entry.BlockID;
        if (ShapeInfo.IsPowerupId(templateId))
        {
            // A powerup's template only supplies the id. Its node is dropped and a random normal
            // body takes that id, so a powerup can come in any normal form.
            probe.Destroy();
            var body = NextNormalShape()!(World);
            body.GetComponent<ShapeInfo>()!.ShapeID = templateId;
            body.SetParent(container);
            return body;
        }
        probe.SetParent(container);
        return probe;
    }

    /// <summary>A random normal body (ids 2 to 99), weights ignored.</summary>
    public Func<World, Node>? NextNormalShape()
    {
        var bodies = ActiveShapeBlocks?.Where(e => e.BlockID is >= 2 and <= 99).ToList() ?? [];
        return bodies.Count == 0 ? null : bodies[World.Random.Range(0, bodies.Count)].shapeBlock;
    }

    public string? NextColorSprite()
    {
        if (shapeColors.Length == 0) return null;
        if (isNextRoundSticksGaloreBlocks && sticksGaloreColorId > 0)
        {
            // Sprites are matched by the number their name parses to; with no match the colour is
            // random as usual.
            var forced = shapeColors.FirstOrDefault(s => Extentions.TryParseInt(s) == sticksGaloreColorId);
            if (forced != null) return forced;
        }
        return shapeColors[World.Random.Range(0, shapeColors.Length)];
    }

    public void PrepShapeForPlay(ShapeInfo shape)
    {
        var entry = PowerupEntry(shape.ShapeID);
        shape.Node.LocalScale = ShapeContainerLocalScale;
        shape.Node.Size = ShapeSizeDelta;
        shape.CreateBlockList();
        if (entry != null && shape.IsPowerup()) entry.Dress(shape);
        var color = NextColorSprite();
        foreach (var img in shape.Node.GetComponentsInChildren<Image>(includeInactive: true))
            if (img.Sprite != null && Extentions.TryParseInt(img.Sprite) > 0) img.Sprite = color;
        shape.Node.LocalPosition = Vector3.Zero;
        shape.TakeAnchor();
    }

    public void CreateShapeWithID(Node container, int shapeID)
    {
        var entry = ActiveShapeBlocks?.FirstOrDefault(e => e.BlockID == shapeID);
        // An unknown id, or a powerup that is not equipped, leaves the container as it is.
        if (entry?.shapeBlock == null) return;
        var shape = entry.shapeBlock(World);
        shape.SetParent(container);
        shape.LocalScale = ShapeContainerLocalScale;
        shape.Size = ShapeSizeDelta;
        PrepShapeForPlay(shape.GetComponent<ShapeInfo>()!);
    }

    /// <summary>Moves waiting shapes into the first containers, keeping their order.</summary>
    public void ReorderShapes()
    {
        var empty = new Queue<Node>();
        foreach (var container in GetActiveShapeContainers())
        {
            var shape = ShapeIn(container);
            if (shape == null)
            {
                empty.Enqueue(container);
                continue;
            }
            if (empty.Count == 0) continue;
            var target = empty.Dequeue();
            var drawnAt = shape.Node.Position;
            shape.Node.SetParent(target);
            shape.Node.LocalPosition = Vector3.Zero;
            GlideIn(shape.Node, drawnAt);
            empty.Enqueue(container);
        }
    }

    /// <summary>How long a waiting shape takes to slide into the container packing gave it.</summary>
    public const float TrayGlideSeconds = 0.2f;

    /// <summary>The id of that slide among the shape's tweens: a pick by key or tap lets it run on.</summary>
    public const string TrayGlideId = "tray-glide";

    /// <summary>
    /// The shape belongs to its new container at once, but is drawn sliding there from where it
    /// was, above the other trays, so a press lands on the shape the player sees under the finger.
    /// </summary>
    private void GlideIn(Node shape, Vector3 drawnAt)
    {
        // A shape still on its way back from a drag was heading for the old container's centre.
        World.Tweens.KillTweensOf(shape);
        if (shape.LocalScale != ShapeContainerLocalScale) shape.DoScale(ShapeContainerLocalScale, TrayGlideSeconds);
        shape.Position = drawnAt;
        if (shape.LocalPosition == Vector3.Zero) return;
        LiftWhileGliding?.Invoke(shape);
        shape.DoLocalMove(Vector3.Zero, TrayGlideSeconds).SetEase(Ease.OutCubic).SetId(TrayGlideId);
    }

    /// <summary>The slide of a shape into its container, while it runs.</summary>
    public Tween? GlideOf(Node shape) =>
        World.Tweens.TweensOf(shape).Find(t => Equals(t.Id, TrayGlideId) && t.IsActive);

    public List<Node> GetActiveShapeContainers() => ShapeContainers.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();

    public List<ShapeInfo> GetPlayableShapes()
    {
        // A fresh list, so callers may destroy the shapes while looping over it.
        var list = new List<ShapeInfo>(ShapeContainers.Length);
        foreach (var c in ShapeContainers)
        {
            if (!c.ActiveSelf) continue;
            var s = ShapeIn(c);
            if (s != null) list.Add(s);
        }
        return list;
    }

    /// <summary>The shape waiting in a container: its only child.</summary>
    public static ShapeInfo? ShapeIn(Node container)
    {
        foreach (var child in container.Children)
        {
            var s = child.GetComponent<ShapeInfo>();
            if (s != null) return s;
        }
        return null;
    }

    private static bool HoldsShape(Node container) => ShapeIn(container) != null;

    /// <summary>The powerup catalogue's entry of an id; none for an id it does not hold.</summary>
    public ShapeBlockSpawn? PowerupEntry(int id)
    {
        if (powerupList == null) return null;
        for (var i = 0; i < powerupList.Count; i++)
            if (powerupList[i].BlockID == id) return powerupList[i];
        return null;
    }

    // ---- special rounds -----------------------------------------------------------------------

    public void DeactivateSticksGalore()
    {
        sticksGaloreColorId = -1;
        isNextRoundSticksGaloreBlocks = false;
    }

    /// <summary>Floods a Storm owes the supply.</summary>
    public const int StormFloods = 6;

    public const float FloodArrivalSeconds = 0.3f;

    public void ActivateStormFloodRound()
    {
        // Added rather than set, so a second Storm stacks on what the first still owes.
        stormFloodBlocksToSpawn += StormFloods;
        ReorderShapes();
        // Mid-move, while the lines still clear, the floods the storm brings pop into the trays.
        foreach (var flood in SpawnStormFloodRound())
        {
            // PrepShapeForPlay has already set the full waiting scale, so it is reset to zero for
            // the tween to grow from.
            flood.Node.LocalScale = Vector3.Zero;
            flood.Node.DoScale(ShapeContainerLocalScale, FloodArrivalSeconds).SetEase(Ease.OutBack).SetTarget(flood.Node);
        }
    }

    /// <summary>Puts owed Floods into the empty containers, in order; returns the ones it placed.</summary>
    public List<ShapeInfo> SpawnStormFloodRound()
    {
        var placed = new List<ShapeInfo>();
        if (stormFloodBlocksToSpawn <= 0) return placed;
        foreach (var container in GetActiveShapeContainers())
        {
            if (stormFloodBlocksToSpawn <= 0) break;
            if (HoldsShape(container)) continue;
            var template = NextNormalShape();
            // With no normal body to use, the debt is kept.
            if (template == null) break;
            var shape = template(World);
            shape.SetParent(container);
            var info = shape.GetComponent<ShapeInfo>()!;
            // Set before PrepShapeForPlay so that the Flood icon is found and laid on the squares.
            info.ShapeID = (int)ShapeInfo.Powerups.Flood;
            PrepShapeForPlay(info);
            placed.Add(info);
            stormFloodBlocksToSpawn--;
        }
        return placed;
    }

    // ---- the first game's fixed shapes --------------------------------------------------------

    public void FillShapesForFirstStepHelp() => PlaceHelpShape(firstHelpShapeId, null);

    public void FillShapesForSecondStepHelp() => PlaceHelpShape(secondHelpShapeId, null);

    public void FillShapesForThirdStepHelp()
    {
        PlaceHelpShape(thirdHelpShapeId, thirdHelpPowerupId);
        TheLoadout().Equip(thirdHelpPowerupId);
        SetActiveShapeBlocks();
        createShapeBlockProbabilityList();
    }

    private void PlaceHelpShape(int shapeId, int? powerupId)
    {
        var container = GetActiveShapeContainers().FirstOrDefault();
        var entry = ActiveShapeBlocks?.FirstOrDefault(e => e.BlockID == shapeId);
        // Placing nothing is allowed: the tutorial then finds no playable shape and skips the
        // step.
        if (container == null || entry?.shapeBlock == null) return;
        var shape = entry.shapeBlock(World);
        shape.SetParent(container);
        var info = shape.GetComponent<ShapeInfo>()!;
        // The body keeps the squares of shapeId and only its id changes, so the third step's row
        // of three acts as a Doubler.
        if (powerupId is { } p) info.ShapeID = p;
        PrepShapeForPlay(info);
    }

    /// <summary>Every container laid out on the play screen takes part from the first fill on.</summary>
    public void SetBlockShapeToSix()
    {
        // Must run before the first fill, because GetActiveShapeContainers passes over inactive
        // containers.
        foreach (var child in Node.Children)
            if (!child.ActiveSelf) child.SetActive(true);
    }
}
