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
                Register(library, t);
            }
        }
    }

    private static void Register(ContentLibrary library, Type readerType)
    {
        Type[] assetTypes = AssetTypesOf(readerType);
        if (assetTypes.Length == 1)
        {
            // A reader of one asset type is reached through the covariant interface as it is: a
            // generic method made and invoked by reflection would cost a start several milliseconds.
            library.AddAssetReader(assetTypes[0], (IAssetReader<object>)Activator.CreateInstance(readerType)!);
            return;
        }
        foreach (Type assetType in assetTypes)
        {
            // A class reading several asset types has one Read per type, which only its own
            // interfaces tell apart.
            AddReader.MakeGenericMethod(assetType).Invoke(library, [Activator.CreateInstance(readerType)]);
        }
    }

    private static Type[] AssetTypesOf(Type readerType)
    {
        var found = new List<Type>();
        foreach (Type i in readerType.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IAssetReader<>))
            {
                found.Add(i.GetGenericArguments()[0]);
            }
        }
        return [.. found];
    }
}
