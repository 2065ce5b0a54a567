using System.Reflection;

namespace Breadcrumb.Engine.Content;

/// <summary>Registers every asset reader class (public, with a parameterless constructor) of the engine and the given assemblies.</summary>
internal static class AssetReaderDiscovery
{
    private static readonly MethodInfo AddReader = typeof(ContentLibrary).GetMethod(nameof(ContentLibrary.AddAssetReader))!;

    public static void RegisterAll(ContentLibrary library, IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly a in assemblies.Prepend(typeof(ContentLibrary).Assembly).Distinct())
        {
            foreach (Type t in a.GetExportedTypes())
            {
                // The reader interface is covariant over classes, so one type test finds every
                // reader; only those few are asked for their constructor and interfaces, which
                // reflection answers slowly the first time for each of the assembly's types.
                if (t.IsAbstract || t.IsInterface || !typeof(IAssetReader<object>).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }
                foreach (Type i in t.GetInterfaces())
                {
                    if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IAssetReader<>))
                    {
                        AddReader.MakeGenericMethod(i.GetGenericArguments()[0]).Invoke(library, [Activator.CreateInstance(t)]);
                    }
                }
            }
        }
    }
}
