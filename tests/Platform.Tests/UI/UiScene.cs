using Platform.Scene;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>
/// An engine with helpers to place rectangular elements in pixels and drive the pointer one frame
/// at a time. The pointer starts away from the screen so no element is hovered before a test moves it.
/// </summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Fixture = new EngineFixture(width, height);
        Engine.Pointer.IsPresent = false;
    }

    public EngineFixture Fixture { get; }

    public Engine Engine => Fixture.Engine;

    /// <summary>Every probe made by <see cref="Probe"/> writes here.</summary>
    public List<string> Journal { get; } = new();

    /// <summary>An element with an image covering (x, y, w, h) of its parent's rectangle (or of the screen).</summary>
    public SceneObject Element(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new(0f, 0f);
        rect.anchoredPosition = new(x, y);
        rect.sizeDelta = new(w, h);
        obj.AddComponent<Image>();
        return obj;
    }

    public PointerProbe Probe(SceneObject obj, string? label = null)
    {
        var probe = obj.AddComponent<PointerProbe>();
        probe.Label = label ?? obj.Name;
        probe.Journal = Journal;
        return probe;
    }

    /// <summary>Puts the pointer down at a pixel and runs a frame.</summary>
    public void Press(float x, float y)
    {
        Engine.Pointer.Position = new(x, y);
        Engine.Pointer.IsPresent = true;
        Engine.Pointer.IsPressed = true;
        Fixture.Frame();
    }

    /// <summary>Moves the pointer (held or not) to a pixel and runs a frame.</summary>
    public void MoveTo(float x, float y)
    {
        Engine.Pointer.Position = new(x, y);
        Engine.Pointer.IsPresent = true;
        Fixture.Frame();
    }

    /// <summary>Lifts the pointer where it is and runs a frame.</summary>
    public void Release()
    {
        Engine.Pointer.IsPressed = false;
        Fixture.Frame();
    }

    /// <summary>The journal so far, then empties it.</summary>
    public string[] Take()
    {
        var entries = Journal.ToArray();
        Journal.Clear();
        return entries;
    }

    public void Dispose() => Fixture.Dispose();
}
