/*
 * Keeps two id lists in memory, purchased and equipped, and stores each as comma-separated text in
 * the world's preferences. Enabling the component loads both, replacing whatever the lists held.
 * Adding or removing an id changes memory only, so a caller must run the matching save method
 * afterwards for the change to outlast the next load.
 */
using System.Globalization;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Shapes;

namespace Tessera.Game.Powerups;

/// <summary>The powerups the player owns and the ones equipped for the next games (at most three).</summary>
public sealed class PowerupController : Singleton<PowerupController>, IPowerupLoadout
{
    public const string PurchasedKey = PreferenceKeys.PurchasedPowerups;
    public const string EquippedKey = PreferenceKeys.EquippedPowerups;
    public const int MaxEquipped = 3;

    public PowerupList availablePowerups = PowerupList.Build();
    public List<int> equippedPowerupIds = [];
    public List<int> purchasedPowerupIds = [];

    public static string PurchasedPowerupPrefsKey() => PurchasedKey;
    public static string EquippedPowerupPrefsKey() => EquippedKey;

    protected override void OnEnable()
    {
        LoadSavedEquippedPowerups();
        LoadSavedPurchasedPowerups();
    }

    public void LoadSavedPurchasedPowerups() => LoadSavedPowerups(PurchasedKey, out purchasedPowerupIds);

    public void LoadSavedEquippedPowerups() => LoadSavedPowerups(EquippedKey, out equippedPowerupIds);

    /// <summary>A stored list that does not parse, even in one piece, reads as empty.</summary>
    public void LoadSavedPowerups(string prefsKey, out List<int> list)
    {
        // Assigned first so that each early return below leaves the caller an empty list.
        list = [];
        var prefs = World.Preferences;
        if (!prefs.HasKey(prefsKey)) return;
        // Ids gather in a separate list, so one bad piece discards them all: "3,x" loads as empty,
        // not as 3.
        var parsed = new List<int>();
        foreach (var piece in prefs.GetString(prefsKey, "").Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) return;
            parsed.Add(id);
        }
        list = parsed;
    }

    public void SavePurchasedPowerups() => SavePowerups(PurchasedKey, purchasedPowerupIds);

    public void SaveEquippedPowerups() => SavePowerups(EquippedKey, equippedPowerupIds);

    public void SavePowerups(string prefsName, List<int> list)
    {
        // An empty list is written as empty text, whose single blank piece fails to parse on
        // loading and so gives an empty list again.
        World.Preferences.SetString(prefsName, string.Join(",", list.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        World.Preferences.Save();
    }

    public bool AddPurchasedPowerupId(int blockId)
    {
        if (!ShapeInfo.IsPowerupId(blockId))
        {
            World.Log.Info("Do not know powerup id " + blockId.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        // Duplicates are kept, so owning two of a powerup means its id appears twice.
        purchasedPowerupIds.Add(blockId);
        return true;
    }

    public bool AddEquippedPowerupId(int blockId)
    {
        // A full list gives up its last id to make room: 1, 2, 3 plus 4 becomes 1, 2, 4.
        if (equippedPowerupIds.Count == MaxEquipped) equippedPowerupIds.Remove(equippedPowerupIds[^1]);
        equippedPowerupIds.Add(blockId);
        return true;
    }

    IReadOnlyList<int> IPowerupLoadout.EquippedIds => equippedPowerupIds;

    void IPowerupLoadout.Equip(int powerupId) => AddEquippedPowerupId(powerupId);

    public bool RemoveEquippedPowerupId(int equippedPowerup)
    {
        // Takes out the first match only; the result is true even when the id was not equipped.
        equippedPowerupIds.Remove(equippedPowerup);
        return true;
    }
}
