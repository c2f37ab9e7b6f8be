/*
 * Covers Value: when a set tells its listeners, how the previous value shifts, what a filter may
 * change and which equality decides. No engine fixture is needed, since nothing here depends on a
 * clock or a log. Listeners add what they are handed to a list, or count their calls, so a silent
 * set shows as a missing entry.
 */
namespace Quillon.Tests.Events;

public sealed class ValueTests
{
    private readonly List<int> _heard = new();

    [Fact]
    public void Setting_the_value_already_held_tells_no_one_but_still_shifts_it_into_the_previous_value()
    {
        var value = new Value<int>(3);
        value.AddChangeListener(_heard.Add);
        value.Set(5);
        // The first set moves 3 into the previous value and tells 5. This one moves 5 there too,
        // so current and previous are equal and no one is told.
        value.Set(5);

        Assert.Equal([5], _heard);
        Assert.Equal(5, value.CurrentValue);
        Assert.Equal(5, value.PreviousValue);
        Assert.Equal(5, value.GetPreviousValue());
    }

    [Fact]
    public void The_three_setters_differ_only_in_when_listeners_are_told()
    {
        var value = new Value<int>();
        value.AddChangeListener(_heard.Add);

        // Starting from 0, this stores 4 silently; the plain set then sees 4 equal to 4 and stays
        // silent, the forced one tells 4 regardless, and 6 is a real change.
        value.SetAndDontUpdate(4);
        value.Set(4);
        value.SetAndForceUpdate(4);
        value.Set(6);

        Assert.Equal([4, 6], _heard);
        Assert.Equal(6, value.Get());
        Assert.Equal(4, value.PreviousValue);
    }

    [Fact]
    public void A_filter_that_returns_the_previous_value_refuses_the_change()
    {
        var value = new Value<int>(10);
        value.AddChangeListener(_heard.Add);
        // The filter gets the held value first and the new one second. Returning the held value
        // makes the filtered result equal to it, so a plain set tells no one.
        value.SetFilter((previous, _) => previous);

        value.Set(20);
        Assert.Empty(_heard);
        Assert.Equal(10, value.CurrentValue);

        // Forcing tells the listeners even so, but with the filtered 10, not the 30 passed in.
        value.SetAndForceUpdate(30);
        Assert.Equal([10], _heard);
    }

    [Fact]
    public void A_clamping_filter_hands_listeners_the_clamped_value_and_removing_it_lets_raw_values_through()
    {
        var value = new Value<int>();
        value.AddChangeListener(_heard.Add);
        value.SetFilter((_, next) => System.Math.Clamp(next, 0, 100));

        value.Set(250);
        value.Set(-4);
        // Null removes the filter, so the same 250 that was clamped to 100 now arrives unchanged.
        value.SetFilter(null);
        value.Set(250);

        Assert.Equal([100, 0, 250], _heard);
    }

    [Fact]
    public void A_failing_filter_leaves_the_raw_value_stored_and_the_previous_one_shifted()
    {
        var value = new Value<int>(1);
        value.AddChangeListener(_heard.Add);
        value.SetFilter((_, _) => throw new InvalidOperationException("filter broke"));

        // The raw value is stored and the old one shifted before the filter runs, so its exception
        // leaves both changes in place and comes before any listener.
        Assert.Throws<InvalidOperationException>(() => value.Set(2));

        Assert.Equal(2, value.CurrentValue);
        Assert.Equal(1, value.PreviousValue);
        Assert.Empty(_heard);
    }

    /// <summary>
    /// The row with new string('a', 1) holds equal text in a separate instance, so it passes only
    /// if values, not references, are compared.
    /// </summary>
    public static TheoryData<string?, string?, bool> ReferenceChanges => new()
    {
        { null, null, false },
        { null, "a", true },
        { "a", null, true },
        { "a", new string('a', 1), false },
        { "a", "b", true },
    };

    [Theory]
    [MemberData(nameof(ReferenceChanges))]
    public void For_a_reference_value_absent_counts_as_its_own_value(string? from, string? to, bool told)
    {
        var value = new Value<string?>(from);
        var calls = 0;
        value.AddChangeListener(_ => calls++);

        value.Set(to);

        Assert.Equal(told ? 1 : 0, calls);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(null, "a", false)]
    [InlineData("a", null, false)]
    [InlineData("a", "a", true)]
    [InlineData("a", "b", false)]
    public void Is_is_false_while_the_value_is_absent_and_otherwise_compares_by_value(string? held, string? asked, bool expected)
    {
        Assert.Equal(expected, new Value<string?>(held).Is(asked));
    }

    [Fact]
    public void A_nullable_number_without_a_value_counts_as_absent()
    {
        var value = new Value<int?>();
        // Even null asked of an absent value gives false, whereas 0 is a value like any other.
        Assert.False(value.Is(null));

        value.Set(0);
        Assert.True(value.Is(0));
    }

    [Fact]
    public void Change_is_decided_by_the_previous_values_own_equality_test()
    {
        var asked = new List<string>();
        var value = new Value<Probe>(new Probe("old", equalsAnything: true, asked));
        var calls = 0;
        value.AddChangeListener(_ => calls++);

        // The old value claims equality with anything, the new one with nothing; asked of the old value: unchanged.
        value.Set(new Probe("new", equalsAnything: false, asked));
        Assert.Equal(0, calls);
        Assert.Equal(["old"], asked);

        // Now the one that says no is the previous value.
        asked.Clear();
        value.Set(new Probe("newer", equalsAnything: true, asked));
        Assert.Equal(1, calls);
        Assert.Equal(["new"], asked);
    }

    /// <summary>
    /// Adds its name to the shared list whenever its Equals runs and gives a fixed answer whatever
    /// it is compared with, so the list shows which side was asked.
    /// </summary>
    private sealed class Probe(string name, bool equalsAnything, List<string> asked)
    {
        public override bool Equals(object? obj)
        {
            asked.Add(name);
            return equalsAnything;
        }

        /// <summary>
        /// A constant hash agrees with any claim of equality a probe makes.
        /// </summary>
        public override int GetHashCode() => 0;
    }
}
