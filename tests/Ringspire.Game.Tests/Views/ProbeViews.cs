/*
 * Supplies the probe views that the tests open, one family for the framework's base classes (Fw)
 * and one for the game's global ones (Gm). Abstract probes override the hooks to append their
 * names to Calls, and small sealed classes vary a single trait such as layer, order or delay. A
 * test fetches a sealed class from the matching UIMgr, drives it, and compares Calls with the
 * expected sequence. Prefab paths mostly come from ViewTestBed, so many classes share one prefab.
 */
using Fw = Common.GameCore;
using FwMvc = Common.GameCore.MVC;

namespace Ringspire.Game.Tests.Views;

// Views for the tests: each records the hooks the framework calls on it, in order.

internal abstract class FwProbeView : FwMvc.BaseView
{
    /// <summary>
    /// Grows for the life of the instance and is not reset by closing, so a test that wants just
    /// the later hooks must clear it.
    /// </summary>
    public readonly List<string> Calls = new();
    public int Count(string hook) => Calls.Count(c => c == hook);
    public override string Path => ViewTestBed.PlainPath;
    public override Fw.EViewType ViewType => Fw.EViewType.Transition;
    public override void Init() => Calls.Add("Init");
    public override void OnShow() => Calls.Add("OnShow");
    public override void OnLanguage() => Calls.Add("OnLanguage");
    /// <summary>
    /// The code is joined to the name, so UpdateData(3) is recorded as UpdateData3 and Count needs
    /// that full text.
    /// </summary>
    public override void UpdateData(int code) => Calls.Add("UpdateData" + code);
    public override void Update() => Calls.Add("Update");
    /// <summary>
    /// Records without calling the base, unlike the dialog and full probes, whose base OnBack must
    /// still run.
    /// </summary>
    public override void OnBack() => Calls.Add("OnBack");
    public override void OnClose() => Calls.Add("OnClose");
    public override void OnDestroy() => Calls.Add("OnDestroy");
}

internal abstract class FwProbeDialog : FwMvc.Dialog
{
    public readonly List<string> Calls = new();
    public int Count(string hook) => Calls.Count(c => c == hook);
    public override string Path => ViewTestBed.DialogPath;
    public override void Init() => Calls.Add("Init");
    public override void OnLanguage() => Calls.Add("OnLanguage");
    public override void OnShow() => Calls.Add("OnShow");
    /// <summary>
    /// Recording comes first, then the base does its normal back handling; without that call the
    /// probe would replace the behaviour under test.
    /// </summary>
    public override void OnBack()
    {
        Calls.Add("OnBack");
        base.OnBack();
    }
    public override void OnClose() => Calls.Add("OnClose");
    public override void OnDestroy() => Calls.Add("OnDestroy");
    public override void AfterOpenTween() => Calls.Add("AfterOpenTween");
    /// <summary>
    /// Makes the inherited m_Frame and m_Blank fields readable by tests. Each read builds a new
    /// pair from their current values, so a pair kept from before they were set would still hold
    /// the old ones.
    /// </summary>
    public FwScene Parts => new(m_Frame, m_Blank);
}

/// <summary>
/// Leaves ViewType to FullView, so the layer is the base class's choice.
/// </summary>
internal abstract class FwProbeFull : FwMvc.FullView
{
    public readonly List<string> Calls = new();
    public int Count(string hook) => Calls.Count(c => c == hook);
    public override string Path => ViewTestBed.FullPath;
    public override void Init() => Calls.Add("Init");
    public override void OnShow() => Calls.Add("OnShow");
    public override void UpdateData(int code) => Calls.Add("UpdateData" + code);
    public override void OnBack()
    {
        Calls.Add("OnBack");
        base.OnBack();
    }
    public override void OnClose() => Calls.Add("OnClose");
    public override void OnDestroy() => Calls.Add("OnDestroy");
}

/// <summary>
/// Shared by the framework and game dialog probes; either part may be null.
/// </summary>
internal readonly record struct FwScene(Ringspire.Engine.Core.SceneObject? Frame, Ringspire.Engine.Core.SceneObject? Blank);

/// <summary>
/// The manager keeps one view per class, so having two views of a kind open together takes two
/// classes, even with empty bodies.
/// </summary>
internal sealed class FwPlainA : FwProbeView { }
internal sealed class FwPlainB : FwProbeView { }
internal sealed class FwDialogA : FwProbeDialog { }
internal sealed class FwDialogB : FwProbeDialog { }
/// <summary>
/// Waits 0.3 s before opening, which separates the delay from the animation when time is stepped.
/// </summary>
internal sealed class FwDelayedDialog : FwProbeDialog { public override float OpenDelay => 0.3f; }
/// <summary>
/// Turns the default animation off, for comparison with the dialogs that keep it.
/// </summary>
internal sealed class FwStillDialog : FwProbeDialog { public override bool ApplyDefaultAni => false; }
internal sealed class FwFullA : FwProbeFull { }
internal sealed class FwFullB : FwProbeFull { public override bool ShowBanner => true; }
internal sealed class FwHome : FwProbeFull { public override bool IsHome => true; }
internal sealed class FwMiddle : FwProbeView { public override Fw.EViewType ViewType => Fw.EViewType.Middle; }
/// <summary>
/// Shares the Other layer with FwOrder20, so the two differ just in their order value.
/// </summary>
internal sealed class FwOrder10 : FwProbeView { public override Fw.EViewType ViewType => Fw.EViewType.Other; public override int order => 10; }
internal sealed class FwOrder20 : FwProbeView { public override Fw.EViewType ViewType => Fw.EViewType.Other; public override int order => 20; }
/// <summary>
/// Pairs with FwQuiet on the Ground layer: this one asks for updates, while FwQuiet keeps the
/// inherited NeedUpdate.
/// </summary>
internal sealed class FwTicking : FwProbeView { public override Fw.EViewType ViewType => Fw.EViewType.Ground; public override bool NeedUpdate => true; }
internal sealed class FwQuiet : FwProbeView { public override Fw.EViewType ViewType => Fw.EViewType.Ground; }
/// <summary>
/// Replaces the shared prefab path with one of its own, while the type and hooks stay those of the
/// plain probe.
/// </summary>
internal sealed class FwMissing : FwProbeView { public override string Path => "Test/Nothing"; }

/// <summary>
/// Game-side counterpart of FwProbeView, built on the global BaseView and EViewType; it has no
/// OnLanguage hook to record.
/// </summary>
internal abstract class GmProbeView : global::BaseView
{
    public readonly List<string> Calls = new();
    public int Count(string hook) => Calls.Count(c => c == hook);
    public override string Path => ViewTestBed.PlainPath;
    public override global::EViewType ViewType => global::EViewType.Transition;
    public override void Init() => Calls.Add("Init");
    public override void OnShow() => Calls.Add("OnShow");
    public override void UpdateData(int code) => Calls.Add("UpdateData" + code);
    public override void Update() => Calls.Add("Update");
    public override void OnBack() => Calls.Add("OnBack");
    public override void OnClose() => Calls.Add("OnClose");
    public override void OnDestroy() => Calls.Add("OnDestroy");
}

internal abstract class GmProbeDialog : global::Dialog
{
    public readonly List<string> Calls = new();
    public int Count(string hook) => Calls.Count(c => c == hook);
    public override string Path => ViewTestBed.DialogPath;
    public override void Init() => Calls.Add("Init");
    public override void OnShow() => Calls.Add("OnShow");
    /// <summary>
    /// The base call starts the animated close, so OnBack is recorded at once while OnClose can
    /// follow later.
    /// </summary>
    public override void OnBack()
    {
        Calls.Add("OnBack");
        base.OnBack();
    }
    public override void OnClose() => Calls.Add("OnClose");
    public override void OnDestroy() => Calls.Add("OnDestroy");
    /// <summary>
    /// Marks the end of the opening animation, letting a test tell a dialog that was shown from one
    /// that has finished opening.
    /// </summary>
    public override void AfterOpenTween() => Calls.Add("AfterOpenTween");
    public FwScene Parts => new(m_Frame, m_Blank);
}

/// <summary>
/// Full views take part in the Main layer's history, so closing one can show another again and add
/// an OnShow that the test did not ask for directly.
/// </summary>
internal abstract class GmProbeFull : global::FullView
{
    public readonly List<string> Calls = new();
    public override string Path => ViewTestBed.FullPath;
    public override void Init() => Calls.Add("Init");
    public override void OnShow() => Calls.Add("OnShow");
    public override void UpdateData(int code) => Calls.Add("UpdateData" + code);
    public override void OnBack()
    {
        Calls.Add("OnBack");
        base.OnBack();
    }
    public override void OnClose() => Calls.Add("OnClose");
    public override void OnDestroy() => Calls.Add("OnDestroy");
}

internal sealed class GmPlain : GmProbeView { }
internal sealed class GmDialogA : GmProbeDialog { }
internal sealed class GmDialogB : GmProbeDialog { }
internal sealed class GmFullA : GmProbeFull { }
internal sealed class GmFullB : GmProbeFull { }
/// <summary>
/// Being a home view makes it restart the history when it opens, which GmFullA and GmFullB do not
/// do.
/// </summary>
internal sealed class GmHome : GmProbeFull { public override bool IsHome => true; }
/// <summary>
/// Combines the home flag with the Guide type on purpose: the two point to different layers, and
/// the flag has to win.
/// </summary>
internal sealed class GmGuideHome : GmProbeFull { public override bool IsHome => true; public override global::EViewType ViewType => global::EViewType.Guide; }
/// <summary>
/// Asks for per-frame updates, so Calls gains one Update for each frame until the view is deleted.
/// </summary>
internal sealed class GmTicking : GmProbeView { public override global::EViewType ViewType => global::EViewType.Other; public override bool NeedUpdate => true; }
