/*
 * Pins down the order and the shading in which UiSystem hands out items for drawing, first item at
 * the back. The tests build canvases and panels through the helpers and compare the collected
 * items, either as short strings from Drawn or directly by shade and opacity. Items are collected
 * anew after each change, so sort order and button state show up in the next collection.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Ui;

public sealed class DrawOrderTests : SceneTest
{
    private SceneObject Canvas(string name, int sortOrder, SceneObject? parent = null)
    {
        var root = Runtime.CreateObject(name, parent);
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return root;
    }

    private SceneObject Panel(string name, SceneObject parent)
    {
        var target = Runtime.CreateObject(name, parent);
        target.AddComponent<Panel>();
        return target;
    }

    /// <summary>
    /// Turns each item into "Kind:Name" in drawing order and leaves out ButtonArea items, so
    /// buttons don't add entries for their areas.
    /// </summary>
    private string[] Drawn() =>
        [.. UiSystem.Of(Runtime).CollectItems().Where(i => i.Kind != UiItemKind.ButtonArea).Select(i => $"{i.Kind}:{i.Source.Name}")];

    [Fact]
    public void Canvases_draw_by_sort_order_and_their_elements_in_hierarchy_order()
    {
        var front = Canvas("front", 5);
        var window = Panel("window", front);
        Panel("title", window);
        Panel("footer", front);
        var back = Canvas("back", 0);
        Panel("sky", back);
        // A canvas inside another sorts on its own number, not with its parent: -1 puts map before
        // sky on the canvas at 0, although window is drawn later.
        var nested = Canvas("nested", -1, parent: window);
        Panel("map", nested);
        Panel("hidden", front).SetActive(false);

        Assert.Equal(["Panel:map", "Panel:sky", "Panel:window", "Panel:title", "Panel:footer"], Drawn());

        // The order is now -5, -1, 0, so all of front moves ahead while nested stays where its own
        // number puts it.
        front.GetComponent<Canvas>()!.SortOrder = -5;
        Assert.Equal(["Panel:window", "Panel:title", "Panel:footer", "Panel:map", "Panel:sky"], Drawn());
    }

    [Fact]
    public void Held_buttons_darken_what_is_on_them_and_disabled_ones_fade_it_with_the_hint_on_top()
    {
        var canvas = Canvas("hud", 0);
        var fly = Panel("fly", canvas);
        fly.AddComponent<UiRect>().Place(Anchors.TopLeft, Vector2.Zero, new Vector2(100f, 100f));
        var button = fly.AddComponent<Button>(b => b.ShortcutKey = Key.F);
        var icon = Runtime.CreateObject("icon", fly);
        icon.AddComponent<Image>();

        // The hint belongs to fly, yet it comes after fly's child icon so that the child can't
        // cover it.
        Assert.Equal(["Panel:fly", "Image:icon", "ShortcutHint:fly"], Drawn());
        Assert.Equal("F", button.ShortcutLabel);

        // The point lies inside the 100 by 100 button at the top left; the frame that follows
        // turns it into a press.
        Host.Input.SetPointer(0, new Vector2(50f, 50f));
        Frames(1);
        var items = UiSystem.Of(Runtime).CollectItems();
        Check(items.All(i => i.Shade == button.PressedShade && i.Opacity == 1f), "Everything on a held button is drawn darker.");

        // The press has to end first, or the darker shade would still apply when the disabled look
        // is checked.
        Host.Input.LiftPointer(0);
        Frames(1);
        button.Interactable = false;
        items = UiSystem.Of(Runtime).CollectItems();
        Check(items.All(i => i.Shade == 1f && i.Opacity == button.DisabledOpacity), "Everything on a disabled button is faded.");
    }
}
