namespace Breadcrumb.Engine.Core;

/// <summary>Named event counters that the game bumps (shots, kills...) and the runners print.</summary>
public sealed class Counters
{
    private readonly SortedDictionary<string, long> values = new(StringComparer.Ordinal);

    public void Add(string name, long amount = 1)
    {
        values.TryGetValue(name, out long v);
        values[name] = v + amount;
    }

    public long Get(string name) => values.TryGetValue(name, out long v) ? v : 0;

    public IEnumerable<KeyValuePair<string, long>> All => values;

    /// <summary>Makes sure a counter shows in summaries even while it is 0.</summary>
    public void Declare(string name) => values.TryAdd(name, 0);
}
