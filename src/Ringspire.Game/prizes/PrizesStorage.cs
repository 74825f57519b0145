using Ringspire.Engine.Logging;

namespace Ringspire.Game.Prizes;

/// <summary>
/// Reads and writes the model's lists through <see cref="PuzzlePrizesPrefs"/>. A list that already
/// holds entries is written instead of read; an empty list is never written over a stored one.
/// Stored text that is not a list is logged and dropped (the bag's is kept aside under its own key,
/// so collected pieces can still be recovered by hand).
/// </summary>
internal sealed class PrizesStorage
{
    public const string BagBackupKey = "_bag_goods_info_unreadable";

    private readonly PrizesModel m_model;

    public PrizesStorage(PrizesModel model) => m_model = model;

    private static PuzzlePrizesPrefs Prefs => PuzzlePrizesPrefs.Instance;

    public void ReadLuckyBubbles()
    {
        var ids = m_model.FirstLuckyBubble;
        if (ids.Count > 0)
        {
            SaveLuckyBubbles();
            return;
        }
        var stored = Prefs.LuckyBubbleInfo;
        if (stored.Length == 0) return;
        if (!PuzzleInfoJson.TryReadIds(stored, ids, out var skipped))
        {
            Log.Error("PrizesModel: the stored lucky-bubble list is not a JSON array of ids; starting with none");
            return;
        }
        if (skipped > 0) Log.Error($"PrizesModel: skipped {skipped} unreadable lucky-bubble ids");
    }

    public void ReadBag()
    {
        var bag = m_model.bagGoodsInfos;
        if (bag.Count > 0)
        {
            SaveBag();
            return;
        }
        var stored = Prefs.BagGoodsInfo;
        if (stored.Length == 0) return;
        if (!PuzzleInfoJson.TryRead(stored, bag, out var skipped))
        {
            Prefs.SetString(BagBackupKey, stored);
            Log.Error($"PrizesModel: the stored bag is not a JSON list; kept it under \"{PuzzlePrizesPrefs.GetKey(BagBackupKey)}\" and started empty");
            return;
        }
        if (skipped == 0) return;
        Prefs.SetString(BagBackupKey, stored);
        Log.Error($"PrizesModel: skipped {skipped} unreadable bag entries; the stored text is kept under \"{PuzzlePrizesPrefs.GetKey(BagBackupKey)}\"");
    }

    public void ReadBubbles() => ReadLots(m_model.bubbleInfos, PuzzlePrizesPrefs.BubbleGoodsInfoKey, isBubble: true);

    public void ReadSpins() => ReadLots(m_model.spinInfos, PuzzlePrizesPrefs.SpinGoodsInfoKey, isBubble: false);

    public void SaveBag() => Save(m_model.bagGoodsInfos, PuzzlePrizesPrefs.BagGoodsInfoKey);

    public void SaveBubbles() => Save(m_model.bubbleInfos, PuzzlePrizesPrefs.BubbleGoodsInfoKey);

    public void SaveSpins() => Save(m_model.spinInfos, PuzzlePrizesPrefs.SpinGoodsInfoKey);

    public void SaveLuckyBubbles()
    {
        var ids = m_model.FirstLuckyBubble;
        if (ids.Count > 0) Prefs.LuckyBubbleInfo = PuzzleInfoJson.WriteIds(ids);
    }

    /// <summary>Bubble and wheel lots: restored when stored, else six fresh lots kept in memory until the next save.</summary>
    private void ReadLots(List<PuzzleInfo> lots, string key, bool isBubble)
    {
        if (lots.Count > 0)
        {
            Save(lots, key);
            return;
        }
        var stored = Prefs.GetString(key, string.Empty);
        if (stored.Length > 0)
        {
            if (!PuzzleInfoJson.TryRead(stored, lots, out var skipped))
            {
                // Lots on offer are not earned yet: redrawing them loses nothing.
                Log.Error($"PrizesModel: the stored lots under \"{key}\" are not a JSON list; drawing new ones");
            }
            else if (skipped > 0)
            {
                Log.Error($"PrizesModel: skipped {skipped} unreadable lots under \"{key}\"");
            }
        }
        if (lots.Count == 0) lots.AddRange(m_model.GetRandomPuzzle(PrizesModel.PrizesNumber, isBubble));
    }

    private static void Save(List<PuzzleInfo> lots, string key)
    {
        if (lots.Count > 0) Prefs.SetString(key, PuzzleInfoJson.Write(lots));
    }
}
