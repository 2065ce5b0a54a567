/*
 * Checks how Counters sums, declares, lists and looks up named counts.
 */
using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Tests.Core;

public class CountersTests
{
    [Fact]
    public void Counts_add_up_declared_ones_show_at_zero_and_all_come_in_ordinal_order_of_name()
    {
        var counters = new Counters();
        counters.Add("shots");
        counters.Add("kills", 2);
        counters.Add("shots", 3);
        counters.Declare("Zones");
        counters.Declare("kills");
        // Ordinal order puts capital Z before k; declaring "kills" again keeps its 2, and shots is
        // 1 + 3.
        Assert.Equal([new("Zones", 0), new("kills", 2), new("shots", 4)], counters.All.ToArray());
        Assert.Equal((4L, 0L), (counters.Get("shots"), counters.Get("falls")));
    }
}
