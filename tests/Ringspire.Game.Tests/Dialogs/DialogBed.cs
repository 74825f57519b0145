using Ringspire.Engine.Resources;
using Ringspire.Game.Tests.Views;

namespace Ringspire.Game.Tests.Dialogs;

/// <summary>The view test bed with the shipped dialog trees, atlases and tables, and links captured.</summary>
internal sealed class DialogBed : IDisposable
{
    private static readonly string[] s_trees =
    [
        "UI/SettingView.json", "UI/CashRewardView.json", "UI/CashIntroView.json", "UI/NetTipDialog.json",
        "UI/Dialog/RateDialog.json", "UI/Dialog/RateFeedbackDialog.json",
    ];


    public DialogBed()
    {
        Bed = new ViewTestBed(addContent: Add);
        Utils.OpenUrl = Opened.Add;
    }

    public ViewTestBed Bed { get; }
    public List<string> Opened { get; } = new();

    /// <summary>Lets every tween and close animation finish.</summary>
    public void Settle() => Bed.Seconds(1.5);

    // The opener is the bed's run's own: nothing to restore.
    public void Dispose() => Bed.Dispose();

    private static void Add(string folder)
    {
        var shipped = ResourceStore.LocateContentFolder();
        foreach (var file in s_trees.Concat(Files(shipped, "UI/Atlas")).Concat(Files(shipped, "Data")))
        {
            var target = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(shipped, file), target, overwrite: true);
        }
    }

    private static IEnumerable<string> Files(string root, string folder) =>
        Directory.EnumerateFiles(Path.Combine(root, folder)).Select(f => Path.GetRelativePath(root, f));
}
