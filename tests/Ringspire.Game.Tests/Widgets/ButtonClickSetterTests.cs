/*
 * Pins down how a button's two click routes combine: the action given to the fluent OnClick setter
 * and the listeners on the platform's OnClick event. The framework button runs the event first and
 * the game button runs the action first, so the tests compare the whole log in order.
 */
using System.Numerics;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

public sealed class ButtonClickSetterTests
{
    // The fluent click setter and the platform's click event share a name; a click must reach both.
    [Fact]
    public void The_framework_button_runs_the_platform_click_event_then_its_action_once_per_tap()
    {
        using var bed = new WidgetBed();
        var button = Make<global::UIButton>(bed);
        var log = new List<string>();
        Assert.Same(button, button.OnClick(b => log.Add("action:" + b.SceneObject.Name)));
        // Added after the action yet logged before it, so the order comes from the button and not
        // from registration.
        button.OnClick.AddListener(() => log.Add("platform"));
        bed.Frames(2);

        bed.Tap(0, 0);

        Assert.Equal(["platform", "action:Btn"], log);
    }

    [Fact]
    public void The_game_button_runs_its_action_before_the_platform_click_event_once_per_tap()
    {
        using var bed = new WidgetBed();
        var button = Make<NexaExtension.UIButton>(bed);
        var log = new List<string>();
        Assert.Same(button, button.OnClick(b => log.Add("action:" + b.SceneObject.Name)));
        button.OnClick.AddListener(() => log.Add("platform"));
        bed.Frames(2);

        bed.Tap(0, 0);
        // Passing null removes the action, so the second tap adds just "platform".
        button.OnClick((Action<NexaExtension.UIButton>?)null);
        bed.Tap(0, 0);

        Assert.Equal(["action:Btn", "platform", "platform"], log);
    }

    private static T Make<T>(WidgetBed bed) where T : Button, new()
    {
        var rt = bed.Box("Btn", Vector2.Zero, new Vector2(200, 100));
        // The image gives the pointer something to hit.
        rt.SceneObject.AddComponent<Image>();
        return bed.Inactive<T>(rt, static _ => { });
    }
}
