using System.Reflection;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Content;

/// <summary>
/// The component types content may create, by their class name: every public, non-abstract
/// component class of the engine and of the assemblies the game registers. A file can never name
/// any other type.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> assemblies = [];
    private readonly Dictionary<FieldInfo, RangeAttribute?> ranges = [];

    public ComponentTypes(IEnumerable<Assembly> componentAssemblies)
    {
        Register(typeof(Component).Assembly);
        foreach (Assembly a in componentAssemblies)
        {
            Register(a);
        }
    }

    public IReadOnlyCollection<string> Names => byName.Keys;

    public bool TryGet(string name, out Type type) => byName.TryGetValue(name, out type!);

    /// <summary>True for types declared in the engine or a registered assembly (plain data classes may be bound).</summary>
    public bool IsOwnType(Type t) => assemblies.Contains(t.Assembly);

    /// <summary>
    /// The authored bounds of a number field, looked up once per field: a scene binds the same
    /// fields thousands of times, and reading attributes from metadata is slow.
    /// </summary>
    internal RangeAttribute? RangeOf(FieldInfo field)
    {
        if (!ranges.TryGetValue(field, out RangeAttribute? range))
        {
            ranges[field] = range = field.GetCustomAttribute<RangeAttribute>();
        }
        return range;
    }

    private void Register(Assembly assembly)
    {
        if (!assemblies.Add(assembly))
        {
            return;
        }
        foreach (Type t in assembly.GetExportedTypes())
        {
            if (t.IsAbstract || !t.IsSubclassOf(typeof(Component)) || t.GetConstructor(Type.EmptyTypes) is null)
            {
                continue;
            }
            if (byName.TryGetValue(t.Name, out Type? other) && other != t)
            {
                throw new InvalidOperationException($"two component classes are named '{t.Name}': {other.FullName} and {t.FullName}");
            }
            byName[t.Name] = t;
        }
    }
}
