using System.Collections.Concurrent;
using System.Reflection;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Timing;

/// <summary>
/// Operations called by name (delayed calls, event lists, clip events): each name is looked up
/// once per component type and kept as a delegate, never searched again while the game runs.
/// </summary>
public static class Operations
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Plain = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Action<Component, object?>?> WithArgument = new();

    /// <summary>The parameterless public or private instance operation <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static Action<Component>? Find(Type type, string name) => Plain.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    /// <summary>Like <see cref="Find"/> but throws a message naming the type and the operation.</summary>
    public static Action<Component> Require(Type type, string name) =>
        Find(type, name) ?? throw new UnknownOperationException(type, name);

    /// <summary>An operation taking one argument assignable from <paramref name="argumentType"/>, or null.</summary>
    public static Action<Component, object?>? FindWithArgument(Type type, string name, Type argumentType) =>
        WithArgument.GetOrAdd((type, name, argumentType), static key => BuildWithArgument(key.Item1, key.Item2, key.Item3));

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly MethodInfo WrapPlainMethod = typeof(Operations).GetMethod(nameof(WrapPlain), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo WrapArgumentMethod = typeof(Operations).GetMethod(nameof(WrapArgument), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component> WrapPlain<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)(object)c);
    }

    private static Action<Component, object?> WrapArgument<T, TArg>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T, TArg>>();
        return (c, arg) => d((T)(object)c, (TArg)arg!);
    }

    private static Action<Component>? Build(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters)
            {
                return (Action<Component>)WrapPlainMethod.MakeGenericMethod(t).Invoke(null, [m])!;
            }
        }
        return null;
    }

    private static Action<Component, object?>? BuildWithArgument(Type type, string name, Type argumentType)
    {
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                ParameterInfo[] ps = m.GetParameters();
                if (m.Name == name && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType) && !m.ContainsGenericParameters)
                {
                    if (m.ReturnType != typeof(void))
                    {
                        continue;
                    }
                    return (Action<Component, object?>)WrapArgumentMethod.MakeGenericMethod(t, ps[0].ParameterType).Invoke(null, [m])!;
                }
            }
        }
        return null;
    }
}

/// <summary>An operation name that no component of the given type has.</summary>
public sealed class UnknownOperationException(Type type, string name)
    : Exception($"{type.Name} has no operation '{name}'")
{
    public Type ComponentType { get; } = type;

    public string OperationName { get; } = name;
}
