using System.Collections.Concurrent;
using System.Reflection;

namespace Ringline.Engine.Core;

/// <summary>
/// The per-type cache behind calls by method name (scheduled calls, messages, animation events):
/// each type's methods are looked up once; calls without a parameter go through a typed delegate.
/// </summary>
public static class NamedCalls
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, NamedCall>> Cache = new();

    private const BindingFlags Lookup = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>The method of that name with no parameter or one, or null when the type has none.</summary>
    public static NamedCall? Find(Type type, string methodName)
    {
        var table = Cache.GetOrAdd(type, Build);
        return table.TryGetValue(methodName, out var call) ? call : null;
    }

    private static Dictionary<string, NamedCall> Build(Type type)
    {
        var table = new Dictionary<string, NamedCall>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Lookup | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                int n = m.GetParameters().Length;
                if (n > 1) continue;
                // The most derived declaration wins; among overloads, the one without a parameter.
                if (table.TryGetValue(m.Name, out var existing) && (existing.ParameterType == null || n == 1)) continue;
                bool returnsNothing = m.ReturnType == typeof(void);
                table[m.Name] = new NamedCall(m, n == 0 && returnsNothing ? MakeDelegate(type, m) : null,
                    n == 1 && returnsNothing ? MakeOneArgumentDelegate(m) : null);
            }
        }
        return table;
    }

    private static Action<Behaviour>? MakeDelegate(Type type, MethodInfo method)
    {
        try
        {
            var open = typeof(NamedCalls).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(method.DeclaringType!);
            // A delegate to the wrapper, not MethodInfo.Invoke: an invoke makes the runtime emit and compile a stub
            // for each type, on the game thread, the first time the type's calls are looked up.
            return open.CreateDelegate<Func<MethodInfo, Action<Behaviour>>>()(method);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static Action<Behaviour, object?>? MakeOneArgumentDelegate(MethodInfo method)
    {
        var parameter = method.GetParameters()[0].ParameterType;
        if (parameter.IsByRef || parameter.IsPointer || parameter.IsByRefLike) return null;
        try
        {
            var open = typeof(NamedCalls).GetMethod(nameof(WrapOne), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(method.DeclaringType!, parameter);
            return open.CreateDelegate<Func<MethodInfo, Action<Behaviour, object?>>>()(method);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    // A missing argument is the parameter's default, as the reflection path gives.
    private static Action<Behaviour, object?> WrapOne<T, TArgument>(MethodInfo method) where T : Behaviour
    {
        var typed = (Action<T, TArgument>)Delegate.CreateDelegate(typeof(Action<T, TArgument>), null, method);
        return (b, a) => typed((T)b, a is null ? default! : (TArgument)a);
    }

    private static Action<Behaviour> Wrap<T>(MethodInfo method) where T : Behaviour
    {
        var typed = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), null, method);
        return b => typed((T)b);
    }
}
