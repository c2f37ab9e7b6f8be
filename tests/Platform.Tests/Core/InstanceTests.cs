using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Core;

public sealed class InstanceTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Serializable]
    public sealed class Entry
    {
        public List<Part> parts = new();
        public Part? main;
        public int score;
    }

    public sealed class Part : Behaviour
    {
        public Part? other;
        public Transform? anchor;
        public SceneObject? outside;
        public List<Part> partners = new();
        public Entry[] entries = Array.Empty<Entry>();
        public Vector3 offset;
        public string note = "";
        public PlatformEvent clicked = new();
        public int calls;

        public void Hit() => calls++;
    }

    private static (SceneObject Root, Part Left, Part Right) BuildTemplate(SceneObject outside)
    {
        var root = SceneObject.CreateTemplate("group");
        var leftObj = SceneObject.CreateTemplate("Left");
        leftObj.Transform.SetParent(root.Transform);
        var rightObj = SceneObject.CreateTemplate("Right");
        rightObj.Transform.SetParent(root.Transform);
        var left = leftObj.AddComponent<Part>();
        var right = rightObj.AddComponent<Part>();
        left.other = right;
        right.other = left;
        left.anchor = rightObj.Transform;
        left.outside = outside;
        left.partners.Add(right);
        left.partners.Add(left);
        left.entries = new[] { new Entry { parts = { left, right }, main = right, score = 7 } };
        left.offset = new Vector3(1, 2, 3);
        left.note = "hello";
        left.clicked.Stored.Add(new StoredListener { target = right, method = nameof(Part.Hit) });
        return (root, left, right);
    }

    [Fact]
    public void References_inside_the_copy_point_to_the_copies_and_outside_ones_stay()
    {
        var outside = new SceneObject("outside");
        var (root, left, right) = BuildTemplate(outside);

        var copy = _f.Engine.Instantiate(root);
        var cLeft = copy.Transform.Find("Left")!.SceneObject.GetComponent<Part>()!;
        var cRight = copy.Transform.Find("Right")!.SceneObject.GetComponent<Part>()!;

        Assert.NotSame(left, cLeft);
        Assert.Same(cRight, cLeft.other);
        Assert.Same(cLeft, cRight.other);
        Assert.Same(cRight.Transform, cLeft.anchor);
        Assert.Same(outside, cLeft.outside);
        Assert.Equal(new[] { cRight, cLeft }, cLeft.partners);
        Assert.NotSame(left.partners, cLeft.partners);
        Assert.Equal(new Vector3(1, 2, 3), cLeft.offset);
        Assert.Equal("hello", cLeft.note);

        var entry = Assert.Single(cLeft.entries);
        Assert.NotSame(left.entries[0], entry);
        Assert.Equal(new[] { cLeft, cRight }, entry.parts);
        Assert.Same(cRight, entry.main);
        Assert.Equal(7, entry.score);

        // The template keeps its own data.
        entry.parts.Clear();
        Assert.Equal(2, left.entries[0].parts.Count);
        Assert.Same(right, left.other);
    }

    [Fact]
    public void A_stored_listener_calls_the_copy_not_the_template()
    {
        var (root, _, right) = BuildTemplate(new SceneObject("outside"));
        var copy = _f.Engine.Instantiate(root);
        var cLeft = copy.Transform.Find("Left")!.SceneObject.GetComponent<Part>()!;
        var cRight = copy.Transform.Find("Right")!.SceneObject.GetComponent<Part>()!;

        cLeft.clicked.Invoke();
        Assert.Equal(1, cRight.calls);
        Assert.Equal(0, right.calls);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var (root, left, _) = BuildTemplate(new SceneObject("outside"));
        var copyOfLeft = _f.Engine.Instantiate(left);
        Assert.Equal("Left", copyOfLeft.Name);
        Assert.Null(copyOfLeft.Transform.Parent); // only the component's object and below are copied
        Assert.Same(root, left.Transform.Parent!.SceneObject);
        Assert.NotSame(left, copyOfLeft);
    }

    [Fact]
    public void Placement_follows_the_overload()
    {
        var template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        template.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var plain = _f.Engine.Instantiate(template);
        Assert.Equal(new Vector3(1, 0, 0), plain.Transform.Position);

        var underParent = _f.Engine.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(11, 0, 0), underParent.Transform.Position);
        Assert.Same(parent.Transform, underParent.Transform.Parent);

        var keptWorld = _f.Engine.Instantiate(template, parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 0, 0), keptWorld.Transform.Position);

        var placed = _f.Engine.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        AssertNear(Vector3.Zero, placed.Transform.EulerAngles);
    }

    [Fact]
    public void Instances_join_the_loaded_scene_and_templates_stay_out_of_it()
    {
        var template = SceneObject.CreateTemplate("t");
        Assert.True(template.IsTemplate);
        var copy = _f.Engine.Instantiate(template);
        Assert.False(copy.IsTemplate);
        Assert.Contains(copy, _f.Engine.ActiveScene.Roots);
        Assert.DoesNotContain(template, _f.Engine.ActiveScene.Roots);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
