/*
 * Checks what Instantiate copies, what it shares and where it puts the result. Tests build
 * templates from Part, Holder and Entry, copy them and compare the copy's fields with the
 * template's: references within the copied tree must lead to the copies, references out of it must
 * stay, and collections and records must be new objects. The tests that take a copiesBefore count
 * go through the private Instantiate helper, which first makes that many copies so that both ways
 * of copying members are covered. The rest call the engine directly.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Tests.Core;

public sealed class InstanceTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A plain record, not a component: a copy gets a new Entry, while the Part references in it
    /// are redirected like those of a component.
    /// </summary>
    [Serializable]
    public sealed class Entry
    {
        public List<Part> parts = new();
        public Part? main;
        public int score;
    }

    /// <summary>
    /// Has one field for each kind of reference: to another component, to a transform, to an object
    /// outside the tree, and through a list, records and a stored listener.
    /// </summary>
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

        /// <summary>
        /// Stored listeners find this method by its name, and the count shows which Part was
        /// called.
        /// </summary>
        public void Hit() => calls++;
    }

    /// <summary>Collections and records of every kind the copy treats its own way, filled in by the table below.</summary>
    public sealed class Holder : Behaviour
    {
        public int[] numbers = Array.Empty<int>();
        public string[] words = Array.Empty<string>();
        public Vector2[] points = Array.Empty<Vector2>();
        public int?[] maybeNumbers = Array.Empty<int?>();
        public Entry[] records = Array.Empty<Entry>();
        public Part?[] parts = Array.Empty<Part?>();
        public List<int> numberList = new();
        public List<string> wordList = new();
        public List<Vector3> pointList = new();
        public List<int?> maybeNumberList = new();
        public List<Entry> recordList = new();
        public List<Part> partList = new();
        /// <summary>
        /// Declared as object, so what happens to the value depends on what it holds: an array is
        /// copied, a text is shared.
        /// </summary>
        public object? boxed;
        public Entry? record;
        public Entry? sameRecord;
    }

    // A type's members are copied by reflection at first and, once the type has been copied a few hundred times, by a
    // method made for it: each case is checked on a copy made at once, and on one made after that many copies, which
    // the made method copies whatever ran before.
    private const int ManyCopies = 300;

    /// <summary>
    /// Thirteen members with two counts each give 26 cases. The names must match public fields of
    /// Holder, because the test looks them up by reflection, and each must hold an array or a list.
    /// That is why record and sameRecord are missing here and have a test of their own.
    /// </summary>
    public static TheoryData<string, int> CopiedMembers()
    {
        var data = new TheoryData<string, int>();
        foreach (var member in new[] { "numbers", "words", "points", "maybeNumbers", "records", "parts", "numberList", "wordList", "pointList", "maybeNumberList", "recordList", "partList", "boxed" })
        {
            data.Add(member, 0);
            data.Add(member, ManyCopies);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CopiedMembers))]
    public void Every_collection_of_a_copy_is_its_own_with_the_templates_items_and_references_to_the_copy(string member, int copiesBefore)
    {
        var root = SceneObject.CreateTemplate("holder");
        var holder = root.AddComponent<Holder>();
        var part = root.AddComponent<Part>();
        // One record is used in several places, so the test can tell a record copied once from one
        // copied at each place it is met.
        var shared = new Entry { score = 3, main = part };
        holder.numbers = new[] { 1, -2, 3 };
        // The nulls here and below check that empty places keep their position in the copy.
        holder.words = new[] { "a", null!, "c" };
        holder.points = new[] { new Vector2(1, 2), new Vector2(-3, 4) };
        holder.maybeNumbers = new int?[] { 5, null };
        holder.records = new[] { shared, shared, null! };
        holder.parts = new Part?[] { part, null };
        holder.numberList = new List<int>(8) { 4, 5 };
        holder.wordList = new List<string> { "x", "y", "z" };
        holder.pointList = new List<Vector3> { Vector3.UnitX };
        holder.maybeNumberList = new List<int?> { null, 6 };
        holder.recordList = new List<Entry> { shared, shared };
        holder.partList = new List<Part> { part, part };
        holder.boxed = new[] { 7, 8 };

        var copy = Instantiate(root, copiesBefore);
        var copied = copy.GetComponent<Holder>()!;
        var copiedPart = copy.GetComponent<Part>()!;
        var field = typeof(Holder).GetField(member)!;
        // Arrays and lists both implement IList, so one comparison serves all the cases.
        var before = (System.Collections.IList)field.GetValue(holder)!;
        var after = (System.Collections.IList)field.GetValue(copied)!;

        Assert.NotSame(before, after);
        Assert.Equal(before.GetType(), after.GetType());
        Assert.Equal(before.Count, after.Count);
        Entry? firstRecord = null;
        for (var i = 0; i < before.Count; i++)
        {
            // Type patterns do not match null, so null items land in the default branch and are
            // compared there as equal.
            switch (before[i])
            {
                case Part:
                    Assert.Same(copiedPart, after[i]);
                    break;
                case Entry entry:
                    // A record met twice is copied once, and its references point into the copy.
                    var copiedEntry = Assert.IsType<Entry>(after[i]);
                    Assert.NotSame(entry, copiedEntry);
                    Assert.Equal(entry.score, copiedEntry.score);
                    Assert.Same(copiedPart, copiedEntry.main);
                    // The first copied record is remembered and each later one must be that same
                    // object; this works because the template's collections hold a single record,
                    // repeated.
                    firstRecord ??= copiedEntry;
                    Assert.Same(firstRecord, copiedEntry);
                    break;
                default:
                    Assert.Equal(before[i], after[i]);
                    break;
            }
        }

        // Changing the copy's collection leaves the template's alone.
        var count = before.Count;
        // An array cannot be cleared to length zero through IList, so one item is overwritten
        // instead. SetValue turns null into the default for value types, which lets the same call
        // serve int and Vector2 arrays. The template's first item must not be null in any array
        // case.
        if (after is Array array)
        {
            array.SetValue(null, 0);
            Assert.NotNull(before[0]);
        }
        else
        {
            after.Clear();
            Assert.Equal(count, before.Count);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(ManyCopies)]
    public void A_record_held_by_two_members_is_copied_once_and_plain_values_and_text_stay_the_same(int copiesBefore)
    {
        var root = SceneObject.CreateTemplate("holder");
        var holder = root.AddComponent<Holder>();
        holder.record = new Entry { score = 9 };
        // Both fields hold the same object, so the copy's two fields must share one new record
        // too.
        holder.sameRecord = holder.record;
        holder.boxed = "text";

        var copied = Instantiate(root, copiesBefore).GetComponent<Holder>()!;

        Assert.NotSame(holder.record, copied.record);
        Assert.Same(copied.record, copied.sameRecord);
        Assert.Equal(9, copied.record!.score);
        // Strings are immutable, so the copy may share the reference.
        Assert.Same(holder.boxed, copied.boxed);
    }

    /// <summary>
    /// Builds a group with the children Left and Right, whose parts refer to each other. The left
    /// part also refers to itself, to the right transform and to the given outside object, so one
    /// template holds cycles, references within the tree and one that leaves it.
    /// </summary>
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
        // The braces after parts add to the list that Entry has already created; they do not
        // assign a new one.
        left.entries = new[] { new Entry { parts = { left, right }, main = right, score = 7 } };
        left.offset = new Vector3(1, 2, 3);
        left.note = "hello";
        left.clicked.Stored.Add(new StoredListener { target = right, method = nameof(Part.Hit) });
        return (root, left, right);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(ManyCopies)]
    public void References_inside_the_copy_point_to_the_copies_and_outside_ones_stay(int copiesBefore)
    {
        var outside = new SceneObject("outside");
        var (root, left, right) = BuildTemplate(outside);

        var copy = Instantiate(root, copiesBefore);
        // The copies are found by name below the copied root, independently of the references
        // under test.
        var cLeft = copy.Transform.Find("Left")!.SceneObject.GetComponent<Part>()!;
        var cRight = copy.Transform.Find("Right")!.SceneObject.GetComponent<Part>()!;

        Assert.NotSame(left, cLeft);
        Assert.Same(cRight, cLeft.other);
        Assert.Same(cLeft, cRight.other);
        Assert.Same(cRight.Transform, cLeft.anchor);
        Assert.Same(outside, cLeft.outside);
        // The template lists right before left, and the copy must keep that order.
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
        // Clearing the copied record's list leaves the template's two parts, so the list inside
        // the record was copied too.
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

        // The listener's target was the template's right part; the call must reach the copied
        // right part once and leave the template's count at zero.
        cLeft.clicked.Invoke();
        Assert.Equal(1, cRight.calls);
        Assert.Equal(0, right.calls);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var (root, left, _) = BuildTemplate(new SceneObject("outside"));
        // Given a component from the middle of a tree, the copy starts at that component's object
        // and the template keeps its place under its own parent.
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
        // The template has both an offset and a quarter turn, so each overload shows whether it
        // keeps or replaces them.
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        template.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var plain = _f.Engine.Instantiate(template);
        Assert.Equal(new Vector3(1, 0, 0), plain.Transform.Position);

        var underParent = _f.Engine.Instantiate(template, parent.Transform);
        // Without worldPositionStays the template's position is taken as local to the parent: 10 +
        // 1 = 11.
        Assert.Equal(new Vector3(11, 0, 0), underParent.Transform.Position);
        Assert.Same(parent.Transform, underParent.Transform.Parent);

        // Here the world position stays at 1, which under a parent at 10 means a local x of -9.
        var keptWorld = _f.Engine.Instantiate(template, parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 0, 0), keptWorld.Transform.Position);

        // The given position and rotation replace the template's own, so the quarter turn is gone.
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

    /// <summary>
    /// An instance of <paramref name="root"/> in the scene, made after that many detached copies of it; after many, once
    /// the methods for the copied types are made (on a worker thread), so that the instance is copied by them.
    /// </summary>
    private SceneObject Instantiate(SceneObject root, int copiesBefore)
    {
        for (var i = 0; i < copiesBefore; i++)
        {
            // These copies are not put in the scene; they only raise the number of times the types
            // have been copied.
            new InstanceBuilder().Copy(root);
        }

        if (copiesBefore >= ManyCopies)
        {
            var types = new[] { typeof(Holder), typeof(Part), typeof(Entry) };
            // Without this wait the instance could still be copied by reflection, and the row
            // would check the same path as the row with 0. The wait polls and fails the test after
            // a minute.
            Assert.True(SpinWait.SpinUntil(() => Array.TrueForAll(types, InstanceBuilder.CopiesDirectly), TimeSpan.FromMinutes(1)), "a type copied often gets a method made for its copies");
        }

        return _f.Engine.Instantiate(root);
    }

    /// <summary>
    /// Allows for rounding where a position or rotation is calculated back through a parent or a
    /// quaternion.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
