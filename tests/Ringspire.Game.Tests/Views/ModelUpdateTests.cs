/*
 * Checks how models pass a data code to their listeners, for the game's BaseModel and the
 * framework's. Listeners register with a model, DataUpdate sends the code round, and the tests
 * change the list or throw in the middle of a pass. Recorded names and codes then show who heard
 * which pass.
 */
namespace Ringspire.Game.Tests.Views;

public sealed class ModelUpdateTests
{
    [Fact]
    public void Every_registered_game_listener_hears_the_code_even_when_one_leaves_or_fails_during_the_pass()
    {
        using var bed = new ViewTestBed();
        var model = GameProbeModel.Instance;
        var heard = new List<string>();
        var leaving = new Listener("leaving", heard);
        // Set after construction because the lambda uses the variable leaving itself.
        leaving.OnUpdate = () => model.UnRegisterDataUpdate(leaving);
        var failing = new Listener("failing", heard) { OnUpdate = () => throw new InvalidOperationException("broken") };
        var last = new Listener("last", heard);
        var late = new Listener("late", heard);
        last.OnUpdate = () => model.RegisterDataUpdate(late);
        model.RegisterDataUpdate(leaving);
        model.RegisterDataUpdate(failing);
        // The repeated listener and the null below must add nothing: leaving7 appears once in the
        // first pass.
        model.RegisterDataUpdate(leaving);
        model.RegisterDataUpdate(null);
        model.RegisterDataUpdate(last);

        model.DataUpdate(7);
        // A listener added during a pass waits for the next one, so late first appears with code
        // 8. The exception from failing is logged and does not keep last from hearing the code.
        Assert.Equal(["leaving7", "failing7", "last7"], heard);

        heard.Clear();
        model.DataUpdate(8);
        Assert.Equal(["failing8", "last8", "late8"], heard);
        Assert.Contains(bed.LogLines, l => l.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Framework_views_registered_with_a_model_hear_its_updates_while_one_unregisters_itself()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var model = FrameworkProbeModel.Instance;
        var a = Common.GameCore.UIMgr.GetView<FwPlainA>();
        var b = Common.GameCore.UIMgr.GetView<FwPlainB>();
        model.RegisterDataUpdate(a);
        model.RegisterDataUpdate(b);
        // Drops hooks recorded while the view was being set up, leaving just the updates to
        // compare.
        a.Calls.Clear();
        model.RegisterDataUpdate(new SelfRemoving(model));

        model.DataUpdate(3);
        model.DataUpdate(4);
        Assert.Equal(["UpdateData3", "UpdateData4"], a.Calls);
        Assert.Equal(["UpdateData3", "UpdateData4"], b.Calls);
    }

    private sealed class Listener(string name, List<string> heard) : global::IDataUpdate
    {
        public Action? OnUpdate { get; set; }

        public void UpdateData(int code)
        {
            // Recorded before OnUpdate runs, so a listener that throws or leaves still counts as
            // having heard the code.
            heard.Add(name + code);
            OnUpdate?.Invoke();
        }
    }

    /// <summary>
    /// Takes itself off the model's list on its first update, so the list changes while the model
    /// is working through it.
    /// </summary>
    private sealed class SelfRemoving(FrameworkProbeModel model) : FwProbeView
    {
        public override void UpdateData(int code) => model.UnRegisterDataUpdate(this);
    }
}

internal sealed class GameProbeModel : global::BaseModel<GameProbeModel>
{
}

internal sealed class FrameworkProbeModel : Common.GameCore.MVC.BaseModel<FrameworkProbeModel>
{
}
