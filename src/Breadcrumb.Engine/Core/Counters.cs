namespace Breadcrumb.Engine.Core;

/// <summary>Named event counters that the game bumps (shots, kills...) and the runners print.</summary>
public sealed class Counters
{
    // Counts are kept in small objects of their own: a map of reference types runs on the
    // runtime's precompiled code, where a sorted map of longs is generic code compiled at start.
    private readonly Dictionary<string, Count> values = new(StringComparer.Ordinal);

    private sealed class Count
    {
        public long Value;
    }

    public void Add(string name, long amount = 1)
    {
        if (!values.TryGetValue(name, out Count? count))
        {
            values[name] = count = new Count();
        }
        count.Value += amount;
    }

    public long Get(string name) => values.TryGetValue(name, out Count? count) ? count.Value : 0;

    /// <summary>Every counter, in ordinal order of its name.</summary>
    public IEnumerable<KeyValuePair<string, long>> All
    {
        get
        {
            var names = new string[values.Count];
            values.Keys.CopyTo(names, 0);
            Array.Sort(names, StringComparer.Ordinal);
            var all = new KeyValuePair<string, long>[names.Length];
            for (int i = 0; i < names.Length; i++)
            {
                all[i] = new KeyValuePair<string, long>(names[i], values[names[i]].Value);
            }
            return all;
        }
    }

    /// <summary>Makes sure a counter shows in summaries even while it is 0.</summary>
    public void Declare(string name)
    {
        if (!values.ContainsKey(name))
        {
            values[name] = new Count();
        }
    }
}
