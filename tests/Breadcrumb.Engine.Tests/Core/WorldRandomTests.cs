/*
 * Draws large samples from WorldRandom with fixed seeds and checks their bounds, their
 * repeatability and their spread, so a run gives the same verdict each time.
 */
using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Tests.Core;

public class WorldRandomTests
{
    [Fact]
    public void Ranges_keep_their_ends_as_promised_and_a_seed_repeats()
    {
        var r = new WorldRandom(7);
        var ints = new HashSet<int>();
        float min = float.MaxValue;
        float max = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            ints.Add(r.Range(0, 3));
            float f = r.Range(-1f, 1f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
        }
        Assert.Equal([0, 1, 2], ints.Order());  // the top of an integer range is never drawn
        // About one draw in 2000 falls within 0.001 of an end of this range of width 2, so 200,000
        // draws put some 100 there.
        Assert.InRange(min, -1f, -0.999f);
        Assert.InRange(max, 0.999f, 1f);
        Assert.Equal(5, r.Range(5, 5));

        var a = new WorldRandom(42);
        var b = new WorldRandom(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }
    }

    [Fact]
    public void Points_inside_the_unit_sphere_are_spread_over_the_ball()
    {
        var r = new WorldRandom(3);
        int inner = 0;
        const int n = 100_000;
        for (int i = 0; i < n; i++)
        {
            if (r.InsideUnitSphere().Length() < 0.5f)
            {
                inner++;
            }
        }
        // A radius drawn evenly from 0 to 1 would put half of the points in here; by volume it is
        // 0.5³ = 0.125, and chance moves that by only about 0.001.
        Assert.InRange(inner / (double)n, 0.115, 0.135); // a ball of radius 0.5 holds 1/8 of the volume
    }
}
