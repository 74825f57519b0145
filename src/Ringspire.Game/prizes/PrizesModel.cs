using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Ringspire.Engine.Logging;
using Ringspire.Game.Prizes;

/// <summary>
/// State and rule book of the puzzle-prize mini game: the bag of collected pieces, the lots waiting
/// in the bubbles and on the wheel, the draws that fill them, the exchange, and storage.
/// </summary>
public sealed class PrizesModel : Common.GameCore.MVC.BaseModel<PrizesModel>
{
    /// <summary>Ids the prize feature uses on its own: a data-update code and a notice-center id.</summary>
    public enum ENotice
    {
        UpdatePuzzleList = 1001,
        PassPuzzleReward = 1002,
    }

    public const int PrizesNumber = 6;
    public const int RefershCD = 3600;
    public const string MysticPuzzleIcon = "img_fragment";
    public const string MysticPuzzleName = "Lucky Puzzle";
    public const int DefaultMysticGoodsId = 2001;

    // A real lot moves a goods by at most a few hundred percent; more than this is damaged data.
    private const int MaxReportsPerAddition = 1000;

    private static readonly Vector3 s_defaultStartPos = new(130, 302, 0);

    public readonly List<int> mysticPuzzles = new() { DefaultMysticGoodsId };
    public readonly List<PuzzleInfo> bagGoodsInfos = new();
    public readonly List<PuzzleInfo> bubbleInfos = new();
    public readonly List<PuzzleInfo> spinInfos = new();
    public PuzzleInfo? bubbleInfo;
    public PuzzleInfo? boxInfo;
    public readonly List<PuzzleInfo> extraPuzzleInfos = new();
    public readonly List<int> FirstLuckyBubble = new();
    public readonly List<Vector3> startPosition = new(10);
    public Action<int, int>? giveRewardsCallBack;

    private readonly PuzzleTables m_tables = new();
    private readonly PuzzleDrawer m_drawer;
    private readonly PrizesStorage m_storage;

    public PrizesModel()
    {
        m_drawer = new PuzzleDrawer(m_tables, GetGamePuzzlePrizesCount);
        m_storage = new PrizesStorage(this);
    }

    // ---- set-up and storage -----------------------------------------------------------------

    public void InitPrizesModel(Action<int, int>? callback)
    {
        giveRewardsCallBack = callback;
        ReadPuzzlePrizesModel();
    }

    /// <summary>Restores the lucky-bubble list, the bag, the bubble lots and the wheel lots, in that order.</summary>
    public void ReadPuzzlePrizesModel()
    {
        m_storage.ReadLuckyBubbles();
        m_storage.ReadBag();
        m_storage.ReadBubbles();
        m_storage.ReadSpins();
    }

    public void ExitPrizesModel() => SavePuzzlePrizesModel();

    /// <summary>Stores the bag, the bubble lots, the wheel lots and the lucky-bubble list; an empty list leaves its stored value.</summary>
    public void SavePuzzlePrizesModel()
    {
        m_storage.SaveBag();
        m_storage.SaveBubbles();
        m_storage.SaveSpins();
        m_storage.SaveLuckyBubbles();
    }

    public void SetRewardCallBack(Action<int, int>? callback) => giveRewardsCallBack = callback;

    public void SetMysticPuzzle(IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            if (!mysticPuzzles.Contains(id)) mysticPuzzles.Add(id);
        }
    }

    // ---- lots ---------------------------------------------------------------------------------

    public List<PuzzleInfo> GetBubbleInfos()
    {
        if (bubbleInfos.Count == 0) m_storage.ReadBubbles();
        return bubbleInfos;
    }

    public List<PuzzleInfo> GetSpinInfos()
    {
        if (spinInfos.Count == 0) m_storage.ReadSpins();
        return spinInfos;
    }

    public void RefreshSpinInfos()
    {
        spinInfos.Clear();
        spinInfos.AddRange(GetRandomPuzzle(PrizesNumber, false));
        m_storage.SaveSpins();
    }

    /// <summary>
    /// One lot. <paramref name="mysticGoodsId"/> and <paramref name="mysticGoodsCount"/> name a lot
    /// being converted, whose pieces do not count towards its own goods' progress (0 and 0 for none).
    /// </summary>
    public PuzzleInfo RandomOncePuzzle(int mysticGoodsId, double mysticGoodsCount) =>
        m_drawer.DrawOnce(mysticGoodsId, mysticGoodsCount, FallbackGoodsId());

    /// <summary><paramref name="count"/> new lots; an ordinary goods appears at most once per batch.</summary>
    public List<PuzzleInfo> GetRandomPuzzle(int count, bool isBubble) => m_drawer.DrawBatch(count, FallbackGoodsId());

    public PuzzleInfo GenBubbleInfo() => bubbleInfo = RandomOncePuzzle(0, 0);

    public PuzzleInfo GenBoxInfo() => boxInfo = RandomOncePuzzle(0, 0);

    public PuzzleInfo GetExtraPuzzleInfo()
    {
        var info = RandomOncePuzzle(0, 0);
        extraPuzzleInfos.Add(info);
        return info;
    }

    public double GetBubbleNumber(int goodsId) => PendingPieces(bubbleInfo, goodsId);

    public double GetBoxNumber(int goodsId) => PendingPieces(boxInfo, goodsId);

    /// <summary>Goods weights in goods-table order at each goods' current stage.</summary>
    public int[] GetCurPuzzleTypeWeights(int mysticGoodsId, double mysticGoodsCount) =>
        m_drawer.GoodsWeights(mysticGoodsId, mysticGoodsCount);

    public float RandomPuzzleNumber(int goodsId, int mysticGoodsId, double mysticGoodsCount) =>
        m_drawer.PieceAmount(goodsId, mysticGoodsId, mysticGoodsCount);

    // ---- bag ----------------------------------------------------------------------------------

    /// <summary>
    /// Adds pieces (negative to take away). An ordinary goods is never allowed to reach its target
    /// through an existing bag entry; the mystic goods may. Views hear of the bag in every case.
    /// </summary>
    public void AddGoods2BagList(int goodsId, double goodsNum)
    {
        if (!double.IsFinite(goodsNum))
        {
            Log.Error($"PrizesModel: refused {goodsNum} pieces of goods {goodsId}");
            return;
        }
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);
        if (row is null) return;
        var entry = FindBagEntry(goodsId);
        if (entry is not null)
        {
            var capped = !IsMysticPuzzle(goodsId) && (row.param1 <= 0 || (entry.GoodsNum + goodsNum) / row.param1 >= 1.0);
            if (!capped)
            {
                entry.GoodsNum += goodsNum;
                entry.GetMaxNum += Math.Max(goodsNum, 0);
            }
        }
        else
        {
            entry = new PuzzleInfo { GoodsId = goodsId, GoodsNum = goodsNum, GetMaxNum = Math.Max(goodsNum, 0), GoodsType = row.type };
            bagGoodsInfos.Add(entry);
        }
        UploadProgress(entry);
        DataUpdate((int)ENotice.UpdatePuzzleList);
    }

    /// <summary>Takes whole pieces away; an entry that falls to 0 or below leaves the bag.</summary>
    public void RemoveGoodsByBagList(int goodsId, int goodsNum)
    {
        if (ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId) is null) return;
        var entry = FindBagEntry(goodsId);
        if (entry is null) return;
        entry.GoodsNum -= goodsNum;
        if (entry.GoodsNum <= 0) bagGoodsInfos.Remove(entry);
        DataUpdate((int)ENotice.UpdatePuzzleList);
    }

    public float GetGoodsNumByGoodsId(int goodsId)
    {
        var sum = 0f;
        foreach (var entry in bagGoodsInfos)
        {
            if (entry.GoodsId == goodsId) sum += (float)entry.GoodsNum;
        }
        return sum;
    }

    public List<PuzzleInfo> GetGoodsByGoodsType(int goodsType)
    {
        var result = new List<PuzzleInfo>();
        foreach (var entry in bagGoodsInfos)
        {
            if (entry.GoodsId > 0 && entry.GoodsType == goodsType) result.Add(entry);
        }
        return result;
    }

    /// <summary>
    /// Exchanges a completed goods: takes its target's worth of pieces, pays the reward through the
    /// host's callback and stores the bag. Nothing is paid unless the pieces were really taken.
    /// </summary>
    public void GiveOutRewards(int goodsId, int num, int condition)
    {
        var have = GetGoodsNumByGoodsId(goodsId);
        if (condition <= 0 || have < condition)
        {
            Log.Error($"PrizesModel: goods {goodsId} holds {have} of {condition} pieces; nothing exchanged");
            return;
        }
        AddGoods2BagList(goodsId, -condition);
        if (GetGoodsNumByGoodsId(goodsId) > have - condition + 1e-3f)
        {
            Log.Error($"PrizesModel: the bag kept the pieces of goods {goodsId}; nothing paid");
            return;
        }
        try
        {
            giveRewardsCallBack?.Invoke(goodsId, num);
        }
        catch (Exception e)
        {
            // The reward did not arrive, so the pieces go back rather than vanish.
            Log.Error($"PrizesModel: the reward callback for goods {goodsId} failed, pieces returned: {e}");
            var entry = FindBagEntry(goodsId);
            if (entry is not null) entry.GoodsNum += condition;
            DataUpdate((int)ENotice.UpdatePuzzleList);
        }
        m_storage.SaveBag();
    }

    /// <summary>
    /// Pieces of a goods that count for its next draws: the bag plus every lot of it drawn but not
    /// yet collected (mystic lots in the bubble row and on the wheel excepted).
    /// </summary>
    public float GetGamePuzzlePrizesCount(int goodsId)
    {
        var count = GetGoodsNumByGoodsId(goodsId);
        count += (float)PendingPieces(bubbleInfo, goodsId);
        if (!IsMysticPuzzle(goodsId))
        {
            count += PendingPieces(bubbleInfos, goodsId);
            count += PendingPieces(spinInfos, goodsId);
        }
        count += (float)PendingPieces(boxInfo, goodsId);
        count += PendingPieces(extraPuzzleInfos, goodsId);
        return count;
    }

    // ---- display ------------------------------------------------------------------------------

    public bool IsMysticPuzzle(int goodsId) => mysticPuzzles.Contains(goodsId);

    /// <summary>The goods' name; a mystic goods shows as "Lucky Puzzle" unless its own name is asked for.</summary>
    public string GetGoodsNameByGoodsId(int goodsId, bool isLucky)
    {
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);
        if (row is null) return string.Empty;
        if (!isLucky && IsMysticPuzzle(goodsId)) return MysticPuzzleName;
        return PuzzleUtils.GetMessage(row.name);
    }

    public string GetGoodsIconByGoodsId(int goodsId, bool isLucky)
    {
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);
        if (row is null) return string.Empty;
        if (!isLucky && IsMysticPuzzle(goodsId)) return MysticPuzzleIcon;
        return row.icon;
    }

    // ---- lucky bubbles ------------------------------------------------------------------------

    public void AddStartPosition(IEnumerable<Vector3> positions) => startPosition.AddRange(positions);

    public Vector3 RandomStartPos() =>
        startPosition.Count == 0 ? s_defaultStartPos : startPosition[PuzzleUtils.Random.Range(0, startPosition.Count)];

    public void AddLuckyBubble(int goodsId)
    {
        if (!FirstLuckyBubble.Contains(goodsId)) FirstLuckyBubble.Add(goodsId);
    }

    public bool IsFirstLuckyBubble(int goodsId) => !FirstLuckyBubble.Contains(goodsId);

    // ---- progress reports ---------------------------------------------------------------------

    /// <summary>Reports every whole percent of collection the entry newly reached, once each and in order.</summary>
    public void UploadProgress(PuzzleInfo entry)
    {
        if (entry.GoodsId == 0) return;
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(entry.GoodsId);
        if (row is null || row.param1 <= 0) return;
        var target = (int)Math.Min(MathF.Floor((float)entry.GetMaxNum * 100f / row.param1), int.MaxValue);
        if (entry.Progress >= target) return;
        if (target - entry.Progress > MaxReportsPerAddition)
        {
            // Only damaged stored data jumps this far; report the last steps instead of flooding the host.
            Log.Error($"PrizesModel: goods {entry.GoodsId} jumped from {entry.Progress} % to {target} %; reporting the last {MaxReportsPerAddition} steps");
            entry.Progress = target - MaxReportsPerAddition;
        }
        var tab = GetGoodsNameByGoodsId(entry.GoodsId, false);
        while (entry.Progress < target)
        {
            entry.Progress++;
            Common.GameCore.AppFace.Instance.Upload("puzzle_balance", entry.Progress.ToString(CultureInfo.InvariantCulture), tab, string.Empty, string.Empty);
        }
    }

    // ---- helpers ------------------------------------------------------------------------------

    internal PuzzleTables Tables => m_tables;

    private PuzzleInfo? FindBagEntry(int goodsId)
    {
        foreach (var entry in bagGoodsInfos)
        {
            if (entry.GoodsId == goodsId) return entry;
        }
        return null;
    }

    private int FallbackGoodsId()
    {
        if (mysticPuzzles.Count > 0) return mysticPuzzles[0];
        Log.Error("PrizesModel: no mystic goods to fall back to; the lot is empty");
        return 0;
    }

    private static double PendingPieces(PuzzleInfo? info, int goodsId) =>
        info is not null && info.GoodsId == goodsId && !info.IsGained ? info.GoodsNum : 0;

    private static float PendingPieces(List<PuzzleInfo> infos, int goodsId)
    {
        var sum = 0f;
        foreach (var info in infos)
        {
            if (info.GoodsId == goodsId && !info.IsGained) sum += (float)info.GoodsNum;
        }
        return sum;
    }
}
