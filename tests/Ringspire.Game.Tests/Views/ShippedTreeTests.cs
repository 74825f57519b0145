/*
 * Loads the UI trees that ship with the game through a real runtime and checks the objects that
 * come out. ViewTestBed first copies a fixed list of them into a throw-away folder, so a path
 * added here must be in that list too. Both tests end by expecting no log line that starts with
 * "content: ".
 */
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Views;

public sealed class ShippedTreeTests
{
    [Theory]
    [InlineData("Common/UI/UIRoot")]
    [InlineData("Common/UI/Mask")]
    [InlineData("Common/UI/Blank")]
    [InlineData("Common/UI/Toast")]
    [InlineData("Common/UI/Banner")]
    [InlineData("UI/UIRoot")]
    [InlineData("UI/Mask")]
    [InlineData("UI/Blank")]
    [InlineData("UI/Toast")]
    [InlineData("UI/WaitingView")]
    public void Each_framework_tree_loads_and_comes_to_life_without_content_errors(string path)
    {
        using var bed = new ViewTestBed();
        var template = bed.Runtime.Resources.Load<SceneObject>(path);
        Assert.NotNull(template);
        // A tree with children is judged by its first child and a childless one by its own
        // transform.
        Assert.IsType<RectTransform>(template.Transform.ChildCount > 0 ? template.Transform.GetChild(0) : template.Transform);
        Instantiator.Instantiate(template);
        // Running two frames and a layout before reading the log also catches errors raised after
        // instantiation.
        bed.Frames(2);
        bed.Layout();
        Assert.Empty(bed.ContentErrors);
    }

    [Fact]
    public void The_framework_root_binds_all_ten_layer_canvases_in_drawing_order()
    {
        using var bed = new ViewTestBed();
        var mgr = bed.LoadFrameworkRoot();
        var canvases = new[]
        {
            mgr.GroundCanvas, mgr.InGameCanvas, mgr.MainCanvas, mgr.SubDialogCanvas, mgr.MiddleCanvas,
            mgr.DialogCanvas, mgr.GuideCanvas, mgr.TransitionCanvas, mgr.OtherCanvas, mgr.ToastCanvas,
        };
        Assert.All(canvases, c => Assert.Same(mgr.UICanvas!.Transform, c!.Parent));
        // Sibling indices 0 to 9 must follow the array, from ground to toast.
        Assert.Equal(Enumerable.Range(0, 10), canvases.Select(c => c!.GetSiblingIndex()));
        Assert.Equal("UI/Grey", mgr.mat_Grey!.ShaderName);
        Assert.Same(bed.Runtime.Scenes.Persistent, mgr.SceneObject.Scene);
        Assert.Empty(bed.ContentErrors);
    }
}
