/*
 * Checks the list and sequence extension methods: shuffling, random picks, the empty test and
 * ForEach. The random tests share one static generator, so each seeds it before the operation it
 * checks. To count draws, a test first asks ValueAfter what the generator yields after the
 * expected number of draws, then seeds again with the same number, runs the operation and compares
 * the generator's next value. ForEach is checked against a small sequence that counts how often
 * its enumeration was closed.
 */
using Platform.Mathematics;

namespace Quillon.Tests.Math;

public sealed class ListExtensionsTests
{
    // The value the generator gives after `draws` draws from `seed`: shows how many draws an operation took.
    private static float ValueAfter(int seed, int draws)
    {
        // Seeding here resets the shared generator, so a test must call this helper before its own
        // Seed call, not between that call and the operation.
        GameRandom.Seed(seed);
        for (var i = 0; i < draws; i++)
        {
            GameRandom.Range(0, 2);
        }

        return GameRandom.Value;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(40)]
    public void A_shuffle_keeps_every_element_and_takes_one_draw_fewer_than_the_count(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        // For 5 elements the generator must stand where 4 draws leave it: the last element left
        // has no partner to choose, so it costs no draw.
        var expectedNext = ValueAfter(17, count - 1);

        GameRandom.Seed(17);
        list.Shuffle();

        Assert.Equal(expectedNext, GameRandom.Value);
        // Sorting the result must give 0 to count - 1 again, which a lost or duplicated element
        // would break.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_list_of_fewer_than_two_elements_is_left_alone_without_a_draw(int count)
    {
        var list = Enumerable.Repeat("only", count).ToList();
        var expectedNext = ValueAfter(4, 0);

        GameRandom.Seed(4);
        list.Shuffle();

        Assert.Equal(expectedNext, GameRandom.Value);
        Assert.Equal(Enumerable.Repeat("only", count), list);
    }

    [Fact]
    public void Every_order_of_three_comes_out_about_equally_often()
    {
        // A swap partner drawn from the whole list, or only from the later places, would skew or drop orders.
        GameRandom.Seed(2024);
        // Six orders over 6000 rounds make about 1000 each. The list is reset to a, b, c every
        // round, so each count comes from a single shuffle and not from a chain of them.
        var counts = new Dictionary<string, int>();
        var list = new char[3];
        for (var i = 0; i < 6000; i++)
        {
            (list[0], list[1], list[2]) = ('a', 'b', 'c');
            list.Shuffle();
            var key = new string(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // An order that never came up has no entry, so the range check below could not notice it;
        // the number of keys does.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));
    }

    [Fact]
    public void A_random_pick_of_an_absent_or_empty_list_is_the_default_without_a_draw()
    {
        var expectedNext = ValueAfter(9, 0);
        GameRandom.Seed(9);

        // The cast gives null a static type, which the compiler needs to find the extension
        // method.
        Assert.Null(((List<string>?)null).GetRandom());
        Assert.Null(new List<string>().GetRandom());
        Assert.Equal(0, Array.Empty<int>().GetRandom());
        Assert.Equal(expectedNext, GameRandom.Value);
    }

    [Fact]
    public void A_random_pick_reaches_every_element()
    {
        GameRandom.Seed(1);
        var list = new List<int> { 10, 20, 30 };
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            seen.Add(list.GetRandom());
        }

        Assert.Equal([10, 20, 30], seen.Order());
    }

    [Fact]
    public void An_absent_or_empty_list_is_null_or_empty()
    {
        Assert.True(((IList<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        // The single element is 0, the default of int, so the test must look at the count and not
        // at the content.
        Assert.False(new[] { 0 }.IsNullOrEmpty());
    }

    [Fact]
    public void ForEach_visits_in_order_and_closes_the_enumeration_also_when_the_action_throws()
    {
        var visited = new List<int>();
        var sequence = new ClosingSequence(3);

        sequence.ForEach(visited.Add);
        Assert.Equal([0, 1, 2], visited);
        Assert.Equal(1, sequence.Closed);

        // The action throws on the first element, so the message ends in 0, and the exception must
        // reach the caller unchanged.
        var thrown = Assert.Throws<InvalidOperationException>(() => sequence.ForEach(i => throw new InvalidOperationException("at " + i)));
        Assert.Equal("at 0", thrown.Message);
        Assert.Equal(2, sequence.Closed);
    }

    private sealed class ClosingSequence(int count) : IEnumerable<int>
    {
        public int Closed { get; private set; }

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                for (var i = 0; i < count; i++)
                {
                    yield return i;
                }
            }
            finally
            {
                // Runs when the loop ends or when the consumer disposes the enumerator early. A
                // ForEach that left without disposing after a throw would leave the count at 1
                // instead of 2.
                Closed++;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
