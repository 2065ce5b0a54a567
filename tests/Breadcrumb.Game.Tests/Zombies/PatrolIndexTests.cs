/*
 * Checks the order in which PatrolIndex.Advance walks a row of points, with index and direction
 * held by the caller.
 */
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

public class PatrolIndexTests
{
    [Theory]
    [InlineData(1, "0 0 0 0 0 0 0")]
    [InlineData(2, "0 1 1 0 1 1 0")]
    [InlineData(3, "0 1 2 2 1 0 1 2 2 1")]
    public void Points_go_up_and_back_with_the_top_point_aimed_at_twice(int count, string expected)
    {
        // The starting index counts as the first aim, so seven expected numbers take six calls.
        int index = 0;
        bool climbing = true;
        var aimed = new List<int> { index };
        while (aimed.Count < expected.Split(' ').Length)
        {
            aimed.Add(PatrolIndex.Advance(ref index, ref climbing, count));
        }
        Assert.Equal(expected, string.Join(' ', aimed));
    }

    [Fact]
    public void An_index_left_past_a_shortened_row_comes_back_inside_it()
    {
        // Index 4 lies outside a row of two; the first call gives 1, the next 0.
        int index = 4;
        bool climbing = true;
        Assert.Equal(1, PatrolIndex.Advance(ref index, ref climbing, 2));
        Assert.Equal(0, PatrolIndex.Advance(ref index, ref climbing, 2));
    }
}
