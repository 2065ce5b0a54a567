namespace Breadcrumb.Game.Zombies;

/// <summary>
/// Going back and forth over a row of points with an index and a climbing flag. At every arrival
/// the index climbs while the flag is set, the flag drops once the index has reached the count,
/// and then the index steps down until it is back at 0, where the flag rises again. The index
/// itself never stays at the count: the points come as 0, 1, …, n − 1, n − 1, n − 2, …, 1, 0, 1, …
/// and a single point is aimed at again at every arrival.
/// </summary>
public static class PatrolIndex
{
    /// <summary>Moves <paramref name="index"/> on after an arrival and returns the point to aim at now.</summary>
    public static int Advance(ref int index, ref bool climbing, int count)
    {
        // Points removed since the last arrival must not leave the index past the end of the row.
        if (index > count)
        {
            index = count;
        }
        if (climbing)
        {
            if (index < count)
            {
                index++;
            }
            if (index == count)
            {
                climbing = false;
            }
        }
        if (!climbing)
        {
            if (index > 0)
            {
                index--;
            }
            if (index == 0)
            {
                climbing = true;
            }
        }
        return index;
    }
}
