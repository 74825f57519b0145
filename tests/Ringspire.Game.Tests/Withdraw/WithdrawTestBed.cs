/*
 * Sets up the withdrawal tests' surroundings, so that a test can say exactly what time it is, what
 * was drawn and what the game announced. The constructor makes the runtime first, then the face,
 * the random source and the tables, which the game reaches through static members. It overwrites
 * WithdrawRandom.Current, so a test that wants its own source must set it afterwards. Recording
 * notices is a separate step, and Play is what moves the clock and the frames together.
 */
using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Loop;
using Ringspire.Game.Tests.Config;
using Ringspire.Game.Tests.Prizes;
using Ringspire.Game.Withdraw;

namespace Ringspire.Game.Tests.Withdraw;

/// <summary>Gives a fixed advance, or a fixed value for anything else asked.</summary>
public sealed class FixedWithdrawRandom(int advance, int queueStart = 9200) : IWithdrawRandom
{
    /// <summary>
    /// The lower bound alone marks the queue start draw, which is returned unclamped. Any other
    /// draw is held inside the half-open range: with advance 50, a range of 20 to 41 gives 40 and
    /// one of 60 to 90 gives 60.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        minInclusive == WithdrawPrefs.QueueStartMin ? queueStart : Math.Clamp(advance, minInclusive, maxExclusive - 1);
}

/// <summary>
/// A runtime on a hand-moved clock with small withdrawal tables (cards 1–3, tasks 1–5, a queue of
/// 60-second, 120-second and final stages), a recording face and every notice written to a list.
/// </summary>
public sealed class WithdrawTestBed : IDisposable
{
    /// <summary>
    /// Cards 1 to 3 have need equal to price; card 4 has another moneyType, and its price of 5 goes
    /// with a need of 500.
    /// </summary>
    public const string Cards = """
        [
          {"id": 1, "price": 10, "moneyType": 2, "need": 10},
          {"id": 2, "price": 20, "moneyType": 2, "need": 20, "showType": 2},
          {"id": 3, "price": 30, "moneyType": 2, "need": 30, "showType": 1},
          {"id": 4, "price": 5, "moneyType": 1, "need": 500, "showType": 1}
        ]
        """;
    public const string Tasks = """
        [
          {"id": 1, "need": 5, "timeLimit": 600},
          {"id": 2, "need": 8, "timeLimit": 600},
          {"id": 3, "need": 12, "timeLimit": 900},
          {"id": 4, "need": 20, "timeLimit": 900},
          {"id": 5, "need": 30, "timeLimit": 900}
        ]
        """;
    public const string Orders = """
        [
          {"id": 1, "stage": 9000, "time": 60, "deliveryNumMin": 20, "deliveryNumMax": 41},
          {"id": 2, "stage": 5000, "time": 120, "deliveryNumMin": 30, "deliveryNumMax": 61},
          {"id": 3, "stage": 0, "time": 60, "deliveryNumMin": 0, "deliveryNumMax": 0}
        ]
        """;

    private readonly LogCapture m_log = new();

    public WithdrawTestBed(string? prefsFile = null, DateTime? now = null, bool smallTables = true)
    {
        // From the default 9:30 a test can play up to 14.5 hours before the date changes.
        Game = new GameTestRuntime(prefsFile: prefsFile, now: now ?? new DateTime(2026, 12, 23, 9, 30, 0));
        Common.GameCore.AppFace.AssembleAppFace(Face);
        WithdrawRandom.Current = new WithdrawRandom(99);
        if (smallTables) SmallTables();
    }

    public GameTestRuntime Game { get; }

    public Runtime Runtime => Game.Runtime;

    public RecordingFace Face { get; } = new();

    public List<string> Notices { get; } = new();

    public IReadOnlyList<string> Lines => m_log.Lines;

    public WithdrawPrefs Prefs => WithdrawPrefs.Instance;

    public long NowMs => TimeUtil.ToTimeStamp(Game.Now);

    public bool Logged(string text) => m_log.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Loads all three tables each time; a test may pass one of its own and keep the defaults for
    /// the rest.
    /// </summary>
    public static void SmallTables(string cards = Cards, string tasks = Tasks, string orders = Orders)
    {
        ConfigMgr.Instance.InitCoinfig<CardCfg>(cards);
        ConfigMgr.Instance.InitCoinfig<TaskCfg>(tasks);
        ConfigMgr.Instance.InitCoinfig<OrderCfg>(orders);
    }

    /// <summary>Subscribes a recorder to all twelve notices.</summary>
    public WithdrawTestBed RecordNotices()
    {
        // Entries stand in the order raised. Call this once per bed, as a second call would list
        // each notice twice.
        WithdrawController.UpdateCoinNotice += () => Notices.Add("coin");
        WithdrawController.UpdateGemNotice += () => Notices.Add("gem");
        WithdrawController.UpdateSpecMoney1Notice += () => Notices.Add("spec1");
        WithdrawController.UpdateSpecMoney2Notice += () => Notices.Add("spec2");
        WithdrawController.UpdateOther1Notice += () => Notices.Add("other1");
        WithdrawController.UpdateOther2Notice += () => Notices.Add("other2");
        WithdrawController.UpdateTaskitemNotice += i => Notices.Add($"item {i}");
        WithdrawController.CreateNewTaskNotice += () => Notices.Add("new task");
        WithdrawController.TaskTimeOutNotice += i => Notices.Add($"timeout {i}");
        WithdrawController.UpdateTaskProgressNotice += () => Notices.Add("progress");
        WithdrawController.GetTaskCallBackNotice += (card, task) => Notices.Add($"charge {card.id} {task.id}");
        WithdrawController.CloseWithdrawComponentNotice += got => Notices.Add($"close {got}");
        return this;
    }

    /// <summary>Moves the device clock and runs frames of game time in step with it.</summary>
    public void Play(double seconds, double step = 0.1)
    {
        // Rounded because 0.3 / 0.1 is just under 3 in doubles and a plain cast would lose a
        // frame. Less than half a step runs no frame.
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++)
        {
            // The clock moves first, so code in the frame sees a time that already includes its
            // step.
            Game.Now = Game.Now.AddSeconds(step);
            Runtime.RunFrame(step);
        }
    }

    public int Position(int card) => Prefs.GetTaskProcessing(card);

    /// <summary>
    /// Reads the stored text by its key, without going through WithdrawPrefs; -1 means nothing is
    /// stored for the card.
    /// </summary>
    public long LastMove(int card) => long.Parse(Runtime.Prefs.GetString($"withdraw_task_Update_LastTime_{card}", "-1"), CultureInfo.InvariantCulture);

    public void Dispose() => m_log.Dispose();
}
