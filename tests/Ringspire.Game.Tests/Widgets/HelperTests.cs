/*
 * Covers three small UI helpers: a per-image material copy that carries the sprite's atlas
 * rectangle, an animation event relay, and a show/hide extension. The tests share no state; each
 * creates its own WidgetBed and calls the helper directly. The bed also collects the log lines in
 * which a caught handler failure shows up.
 */
using System.Numerics;
using Common;
using Common.GameCore.MVC;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

public sealed class HelperTests
{
    [Fact]
    public void A_custom_sprite_material_is_the_images_own_copy_and_learns_the_sprites_place()
    {
        using var bed = new WidgetBed();
        var shared = new UIMaterial("UI/Shine");
        shared.SetFloat("_Speed", 2f);
        var atlas = new SpriteAtlas("UI/Atlas/Test", "/nonexistent/Test.png", 256, 256);
        var rt = bed.Box("Icon", Vector2.Zero, new Vector2(64, 64));
        var image = rt.SceneObject.AddComponent<Image>();
        image.Material = shared;
        image.Sprite = new Sprite(atlas, "icon", 128, 64, 64, 32);
        var custom = bed.Inactive<global::CustomSpriteMaterial>(rt, _ => { });

        custom.UpdateMaterial();

        Assert.NotSame(shared, custom.material);
        Assert.Same(custom.material, image.Material);
        Assert.Equal(2f, custom.material!.GetFloat("_Speed"));
        var scope = custom.material.GetColor("_uvScope");
        // The scope is the sprite's rectangle as fractions of the 256 × 256 atlas, minimum then
        // maximum: 128/256, 64/256, (128 + 64)/256 and (64 + 32)/256.
        Assert.Equal(new Vector4(0.5f, 0.25f, 0.75f, 0.375f), new Vector4(scope.R, scope.G, scope.B, scope.A));
        // Other images may use the shared material, so one sprite's scope must not reach it.
        Assert.False(shared.Colours.ContainsKey("_uvScope"));
    }

    [Fact]
    public void An_animation_event_reaches_the_handler_and_a_failing_handler_is_only_logged()
    {
        using var bed = new WidgetBed();
        var listener = new Ringspire.Engine.Core.SceneObject("Anim").AddComponent<AnimationEventListener>();
        var seen = new List<string>();

        listener.SetEvent(seen.Add).OnEvent("hit");
        // SetEvent replaces the earlier handler, so "again" never reaches the list. An exception
        // escaping OnEvent would fail the test here.
        listener.SetEvent(_ => throw new InvalidOperationException("broken")).OnEvent("again");

        Assert.Equal(["hit"], seen);
        Assert.Contains(bed.LogLines, l => l.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Set_ui_active_shows_and_hides_and_ignores_a_missing_object()
    {
        using var bed = new WidgetBed();
        var rt = bed.Box("Panel", Vector2.Zero, new Vector2(10, 10));

        rt.SceneObject.SetUIActive(false);
        Assert.False(rt.SceneObject.ActiveSelf);
        rt.SceneObject.SetUIActive(true);
        Assert.True(rt.SceneObject.ActiveSelf);
        ((Ringspire.Engine.Core.SceneObject?)null).SetUIActive(true);
    }
}
