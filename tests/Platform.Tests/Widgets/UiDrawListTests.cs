/*
 * Checks which graphics UiDrawList collects from a scene and in which order. Each test builds a
 * small hierarchy with the Canvas and Element helpers, calls Collect on the engine's active scene
 * and compares the object names that Names reads from the list.
 */
using System.Numerics;
using Platform.Scene;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.Widgets;

public sealed class UiDrawListTests
{
    [Fact]
    public void Canvases_draw_by_sorting_order_then_scene_order_and_elements_in_hierarchy_order()
    {
        // Made before the objects: they are given no scene, yet Collect finds them in this
        // engine's active scene.
        using var f = new EngineFixture();
        var top = Canvas("top", 5);
        Element("top.a", top);
        var late = Canvas("late", 0);
        var lateParent = Element("late.parent", late);
        Element("late.child", lateParent);
        Element("late.sibling", late);
        // Has no canvas above it, but is still drawn: after the order 0 canvas made before it and
        // ahead of the order 5 one.
        Element("loose", null);
        var world = new SceneObject("world");
        var nested = Canvas("nested", -3);
        // The canvas sits below a plain object, so canvases must be found at depth and not just
        // among the roots. Its order of -3 then puts it first.
        nested.Transform.SetParent(world.Transform, false);
        Element("nested.a", nested);

        var list = new UiDrawList();
        list.Collect(f.Engine.ActiveScene);

        Assert.Equal(
            new[] { "nested.a", "late.parent", "late.child", "late.sibling", "loose", "top.a" },
            Names(list));
    }

    [Fact]
    public void Disabled_canvases_inactive_objects_and_disabled_graphics_are_left_out()
    {
        using var f = new EngineFixture();
        var shown = Canvas("shown", 0);
        Element("kept", shown);
        var hiddenObject = Element("inactive", shown);
        Element("below.inactive", hiddenObject);
        // Only the parent is switched off; "below.inactive" stays active itself and must drop out
        // because of what is above it.
        hiddenObject.SetActive(false);
        Element("disabled", shown).GetComponent<Image>()!.Enabled = false;
        var off = Canvas("off", 1);
        Element("off.a", off);
        off.GetComponent<Canvas>()!.Enabled = false;

        var list = new UiDrawList();
        list.Collect(f.Engine.ActiveScene);

        Assert.Equal(new[] { "kept" }, Names(list));
    }

    private static SceneObject Canvas(string name, int order)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortingOrder = order;
        return obj;
    }

    private static SceneObject Element(string name, SceneObject? parent)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        obj.AddComponent<RectTransform>().sizeDelta = new Vector2(10f, 10f);
        obj.AddComponent<Image>();
        return obj;
    }

    private static string[] Names(UiDrawList list)
    {
        var names = new string[list.Graphics.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = list.Graphics[i].Name;
        }

        return names;
    }
}
