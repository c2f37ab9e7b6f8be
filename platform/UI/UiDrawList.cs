using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// The live graphics of a scene in the order they are drawn: canvases by sorting order (scene order
/// among equals), each canvas's elements in hierarchy order, a parent before its children and an
/// object's graphics in component order. Root elements outside any canvas count as order 0. A
/// canvas below another canvas is drawn as part of it. Collecting reuses its lists, so it
/// allocates nothing once they have grown.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<Graphic> _graphics = new(64);
    private readonly List<(SceneObject Root, int Order)> _groups = new(8);

    /// <summary>The graphics found by the last <see cref="Collect"/>, first drawn first.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>Finds the graphics to draw in <paramref name="scene"/> now.</summary>
    public void Collect(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _graphics.Clear();
        _groups.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || root.IsDestroyed)
            {
                continue;
            }

            if (root.GetComponent<Canvas>() is null && root.GetComponent<RectTransform>() is not null)
            {
                AddGroup(root, 0);
            }
            else
            {
                FindCanvases(root);
            }
        }

        for (var g = 0; g < _groups.Count; g++)
        {
            Walk(_groups[g].Root);
        }
    }

    private void FindCanvases(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            if (canvas.IsActiveAndEnabled)
            {
                AddGroup(obj, canvas.SortingOrder);
            }

            return;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindCanvases(children[i].SceneObject);
        }
    }

    // Insertion keeps equal orders in scene order, which a plain sort would not promise.
    private void AddGroup(SceneObject root, int order)
    {
        var index = _groups.Count;
        while (index > 0 && _groups[index - 1].Order > order)
        {
            index--;
        }

        _groups.Insert(index, (root, order));
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null && !canvas.IsActiveAndEnabled)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                _graphics.Add(graphic);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].SceneObject);
        }
    }
}
