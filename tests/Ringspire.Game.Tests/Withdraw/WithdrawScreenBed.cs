/*
 * Builds a running withdrawal screen for the tests. The constructor goes in a fixed order: content
 * is copied and the framework root loaded, the recording face is installed, the currency table and
 * the fixed random source are set, and then WithdrawController is initialised and its notices are
 * subscribed to. A test next sets the balance and stores tasks with Hold, calls Open, and reads
 * cards and labels back through View and Card. Time passes through Play, which moves the clock and
 * the frames together. Settings live in shared singletons such as WithdrawPrefs.Instance, so tests
 * change them there directly.
 */
using Common.GameCore;
using Ringspire.Engine.Device;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Game.Tests.Views;
using FrameworkUi = Common.GameCore.UIMgr;
using Ringspire.Game.Withdraw;

namespace Ringspire.Game.Tests.Withdraw;

/// <summary>A face that records uploads and answers texts from the shipped message table.</summary>
internal sealed class MessageFace : IAppFace
{
    public readonly List<(string Code, string Entrance, string Tab)> Uploads = new();

    public int Count(string code) => Uploads.Count(u => u.Code == code);

    /// <summary>
    /// Reports success at once, on the caller's own stack, so code after a video runs without
    /// waiting for a frame.
    /// </summary>
    public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject) => callback?.Invoke(true);
    public void ShowBanner(bool show) { }
    public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) =>
        Uploads.Add((operationCode, entrance, tab));
    public void UploadSensor(string name, object? obj) { }
    public int GetVersionCode() => 1;
    /// <summary>
    /// A key without a text, or a missing lookup, gives an empty string rather than null.
    /// </summary>
    public string GetLanguageMessage(string key) => AppFace.DefaultMessageLookup?.Invoke(key) ?? string.Empty;
    public SystemLanguage GetLanguage() => SystemLanguage.English;
}

/// <summary>
/// The withdrawal screen over the shipped trees, atlases, cards and tasks on a hand-moved clock,
/// with a small currency table: 1 dollars (services 1, 2, 22) and 5 rupees at 75 a dollar
/// (services 28, 31, 29). Every notice the host would hear is written to <see cref="Notices"/>.
/// </summary>
internal sealed class WithdrawScreenBed : IDisposable
{
    public const int Rupees = 5;
    /// <summary>
    /// The spaces in the second country_method are deliberate input: the list still has to parse to
    /// 28, 31, 29.
    /// </summary>
    public const string Currencies = """
        [
          {"key": 1, "country_code": "US", "currency_symbol": "$", "from_dollar_ratio": 1, "country_method": "1,2,22"},
          {"key": 5, "country_code": "IN", "currency_symbol": "₹", "from_dollar_ratio": 75, "country_method": "28, 31, 29"}
        ]
        """;

    public WithdrawScreenBed(int currency = Rupees, string currencies = Currencies, string? campaign = null)
    {
        Bed = new ViewTestBed(addContent: AddShipped);
        Bed.LoadFrameworkRoot();
        AppFace.AssembleAppFace(Face);
        ConfigMgr.Instance.InitCoinfig<CurrencyCfg>(currencies);
        // The queue tests depend on both numbers: a queue starts at 9200 and its first advance is
        // 20, which gives 9180.
        WithdrawRandom.Current = new FixedWithdrawRandom(20, 9200);
        var controller = WithdrawController.Instance;
        controller.Init(currency, null);
        if (campaign is not null) controller.SetCampaign(campaign);
        // Subscribed after Init and SetCampaign, so whatever those raise is not in Notices.
        WithdrawController.CreateNewTaskNotice += () => Notices.Add("new task");
        WithdrawController.TaskTimeOutNotice += i => Notices.Add($"timeout {i}");
        WithdrawController.UpdateTaskitemNotice += i => Notices.Add($"item {i}");
        WithdrawController.GetTaskCallBackNotice += (card, task) => Notices.Add($"charge {card.id} {task.id}");
        WithdrawController.CloseWithdrawComponentNotice += got => Notices.Add($"close {got}");
    }

    public ViewTestBed Bed { get; }
    public MessageFace Face { get; } = new();
    public List<string> Notices { get; } = new();

    public WithdrawComponentView View => FrameworkUi.GetView<WithdrawComponentView>();
    public WithdrawSubmitDialog Submit => FrameworkUi.GetView<WithdrawSubmitDialog>();
    public WithdrawSuccessDialog Approval => FrameworkUi.GetView<WithdrawSuccessDialog>();

    public long NowMs => TimeUtil.ToTimeStamp(Bed.Game.Now);

    /// <summary>Gives card <paramref name="card"/> task <paramref name="task"/>, accepted <paramref name="agoSeconds"/> before now, with a stored service.</summary>
    public void Hold(int card, int task, double agoSeconds, int payType)
    {
        // Writes the record directly instead of asking GetNewTask, so a test picks the task and
        // its start. Times are in milliseconds: 3600 seconds ago is NowMs - 3600000, and a
        // negative value puts the start in the future.
        WithdrawPrefs.Instance.SaveWithDrawTask(new WithdrawTaskData { ItemIndex = card, TaskId = task, TaskStartTime = NowMs - (long)(agoSeconds * 1000) });
        WithdrawPrefs.Instance.SetCachePayType(card, payType);
    }

    /// <summary>Opens the screen and lets its cards start.</summary>
    public WithdrawComponentView Open()
    {
        var view = View;
        view.Open();
        Bed.Frames(2);
        return view;
    }

    /// <summary>
    /// Single throws unless exactly one card has the id, so the cards must have been built first.
    /// </summary>
    public WithdrawTaskItem Card(int id) => View.itemTasks.Single(c => c.Card!.id == id);

    public static string SpriteOf(Image? image) => image?.Sprite?.Name ?? "(none)";

    /// <summary>Moves the device clock and runs frames in step with it.</summary>
    public void Play(double seconds, double step = 0.1)
    {
        // Rounding matters: 1.2 / 0.1 comes out just under 12 in floating point, and a plain cast
        // would run 11 steps.
        for (var i = 0; i < (int)Math.Round(seconds / step); i++)
        {
            // The clock moves before the frame runs, so code in that frame already reads the new
            // time.
            Bed.Game.Now = Bed.Game.Now.AddSeconds(step);
            Bed.Runtime.RunFrame(step);
        }
    }

    /// <summary>Types an account into the open submit dialog.</summary>
    public void TypeAccount(string account) => Submit.Find<InputField>("Panel/InputField")!.Text = account;

    public void Dispose() => Bed.Dispose();

    private static void AddShipped(string folder)
    {
        var shipped = ResourceStore.LocateContentFolder();
        // Takes the withdrawal prefabs alone but the whole top level of the other folders;
        // subfolders are not searched.
        var files = Directory.EnumerateFiles(Path.Combine(shipped, "Prefabs"), "Withdraw*.json")
            .Concat(Directory.EnumerateFiles(Path.Combine(shipped, "Altas")))
            .Concat(Directory.EnumerateFiles(Path.Combine(shipped, "UI", "Atlas")))
            .Concat(Directory.EnumerateFiles(Path.Combine(shipped, "Data")));
        foreach (var file in files)
        {
            // Keeps the path below the content root, so a file from Data lands in Data under the
            // test folder.
            var target = Path.Combine(folder, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
