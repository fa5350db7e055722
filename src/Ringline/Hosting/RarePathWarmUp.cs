using System.Numerics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ringline.Hosting;

/// <summary>
/// Compiles ahead the code that play meets only now and then, long after a scene has settled, and that the
/// background pass over the game's own methods cannot reach:
/// <list type="bullet">
/// <item>the collections and generic helpers that the code uses over its value types (a list of contacts, of
/// constraints, of points): each value type needs code of its own, which no ahead-of-time image holds, and their
/// rarer paths (growing, sorting more than a handful, clearing) were compiled on the game thread the first time play
/// reached them. The first pile of more than sixteen contacts in a fight cost 5–9 ms that way;</item>
/// <item>the runtime's vectorised sine and cosine: the rotation helpers call it only from their optimised form,
/// which the runtime installs once they are hot, so its first call came in the middle of play (6–17 ms).</item>
/// </list>
/// The instantiations are read from the assemblies' own metadata (the closed generic types and methods their code
/// names), so the list follows the code. It reads no game state and runs none of the game's code.
/// </summary>
internal static class RarePathWarmUp
{
    // The inner steps of a collection that run only when it grows or rehashes: whatever the code calls on it, these
    // come late, once the collection first outgrows its room.
    private static readonly HashSet<string> GrowthMethods = new(StringComparer.Ordinal)
    {
        "AddWithResize", "Grow", "GetNewCapacity", "set_Capacity", "EnsureCapacity", "Resize", "Initialize", "TryInsert",
        "FindValue", "PushWithResize", "SetCapacity", "AddIfNotPresent", "FindItemIndex",
    };

    // The collections whose code over a value type is made per type.
    private static readonly HashSet<Type> Collections =
        [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(PriorityQueue<,>), typeof(SortedList<,>)];

    private static readonly Type? ArraySortHelper = typeof(List<>).Assembly.GetType("System.Collections.Generic.ArraySortHelper`1");

    /// <summary>
    /// Compiles what it finds in the given assemblies; returns the number of methods compiled. The closed types whose
    /// code it compiled are added to <paramref name="covered"/> when one is given.
    /// </summary>
    public static int Run(IEnumerable<Assembly> assemblies, ICollection<Type>? covered = null)
    {
        int compiled = WarmVectorMath();
        var seen = new HashSet<MemberInfo>();
        foreach (var assembly in assemblies) compiled += CompileInstantiations(assembly, seen);
        if (covered != null)
            foreach (var member in seen)
                if (member is Type type) covered.Add(type);
        return compiled;
    }

    // Sine and cosine in each width, with small and large angles so that every branch is taken, and the rotation
    // helper called until the runtime has made its optimised form; then the forms that optimised code calls.
    private static int WarmVectorMath()
    {
        var angles = Vector128.Create(0.5f, -2.5f, 40000f, -1e6f);
        float sink = 0;
        for (int round = 0; round < 8; round++)
        {
            for (int i = 0; i < 64; i++)
            {
                var step = Vector128.Create(i * 0.01f);
                var (sin, cos) = Vector128.SinCos(angles + step);
                sink += sin.GetElement(0) + cos.GetElement(3);
                var (sin64, cos64) = Vector64.SinCos((angles + step).GetLower());
                sink += sin64.GetElement(0) + cos64.GetElement(1);
                var (sin256, cos256) = Vector256.SinCos(Vector256.Create(angles + step, angles - step));
                sink += sin256.GetElement(5) + cos256.GetElement(2);
                var (sin4, cos4) = Vector4.SinCos((angles + step).AsVector4());
                sink += sin4.X + cos4.W;
                var (sin3, cos3) = Vector3.SinCos(new Vector3(0.5f + i, 40000f, -2.5f));
                sink += sin3.Y + cos3.Z;
                var (sin2, cos2) = Vector2.SinCos(new Vector2(-1e6f, i));
                sink += sin2.X + cos2.Y;
                sink += Quaternion.CreateFromYawPitchRoll(i * 0.1f, sink * 1e-9f, 0.3f).W;
                sink += Quaternion.CreateFromYawPitchRoll(40000f + i, -1e6f, 2.5f).X;
            }
            Thread.Sleep(5); // lets the runtime's background compiler install the optimised form
        }
        GC.KeepAlive(sink);
        return 1 + CompileSinCosForms();
    }

    // The forms of the runtime's single-precision sine and cosine that four-lane code may call, whichever one the
    // calls above took on this processor.
    private static int CompileSinCosForms()
    {
        var vectorMath = typeof(Vector128).Assembly.GetType("System.Runtime.Intrinsics.VectorMath");
        if (vectorMath == null) return 0;
        Type[][] forms =
        [
            [typeof(Vector128<float>), typeof(Vector128<int>), typeof(Vector256<double>), typeof(Vector256<long>)],
            [typeof(Vector128<float>), typeof(Vector128<int>), typeof(Vector128<double>), typeof(Vector128<long>)],
        ];
        int compiled = 0;
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in vectorMath.GetMethods(statics))
        {
            if (!method.IsGenericMethodDefinition || !method.Name.Contains("SinCosSingle", StringComparison.Ordinal)) continue;
            foreach (var form in forms)
            {
                if (method.GetGenericArguments().Length != form.Length) continue;
                var closed = Resolve(() => method.MakeGenericMethod(form));
                if (closed == null || Prepare(closed, form) == 0) continue;
                compiled++;
                // Run once with small and with large angles, so that the helpers it calls on each path are compiled too.
                if (method.Name != "SinCosSingle") continue;
                try
                {
                    closed.Invoke(null, [Vector128.Create(0.5f, -2.5f, 3f, 0.1f)]);
                    closed.Invoke(null, [Vector128.Create(40000f, -1e6f, 7e5f, 1e8f)]);
                }
                catch (Exception e) when (e is TargetInvocationException or ArgumentException or NotSupportedException or InvalidOperationException)
                {
                }
            }
        }
        return compiled;
    }

    private static unsafe int CompileInstantiations(Assembly assembly, HashSet<MemberInfo> seen)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return 0;
        var reader = new MetadataReader(blob, length);
        var module = assembly.ManifestModule;
        int compiled = 0;
        // What the code calls on each closed generic type: those methods, and the inner steps they lead to.
        var called = new Dictionary<EntityHandle, HashSet<string>>();
        foreach (var handle in reader.MemberReferences)
        {
            var member = reader.GetMemberReference(handle);
            if (member.Parent.Kind != HandleKind.TypeSpecification || member.GetKind() != MemberReferenceKind.Method) continue;
            if (!called.TryGetValue(member.Parent, out var names)) called[member.Parent] = names = new HashSet<string>(StringComparer.Ordinal);
            names.Add(reader.GetString(member.Name));
        }
        foreach (var (parent, names) in called)
        {
            Type? type = Resolve(() => module.ResolveType(MetadataTokens.GetToken(parent)));
            if (type == null || !type.IsConstructedGenericType || type.ContainsGenericParameters) continue;
            if (!Collections.Contains(type.GetGenericTypeDefinition())) continue;
            if (!Array.Exists(type.GetGenericArguments(), static a => a.IsValueType)) continue;
            compiled += CompileType(type, names, seen);
        }
        for (int row = 1, rows = reader.GetTableRowCount(TableIndex.MethodSpec); row <= rows; row++)
        {
            var method = Resolve(() => module.ResolveMethod(MetadataTokens.GetToken(MetadataTokens.MethodSpecificationHandle(row))));
            if (method is not MethodInfo { IsGenericMethod: true } generic || generic.ContainsGenericParameters) continue;
            if (!Array.Exists(generic.GetGenericArguments(), static a => a.IsValueType)) continue;
            if (generic.DeclaringType != typeof(Array) && generic.DeclaringType != typeof(MemoryExtensions)) continue;
            if (seen.Add(generic)) compiled += Prepare(generic, generic.GetGenericArguments());
        }
        return compiled;
    }

    private static int CompileType(Type type, HashSet<string> called, HashSet<MemberInfo> seen)
    {
        seen.Add(type);
        int compiled = 0;
        var arguments = type.GetGenericArguments();
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            if (method.IsGenericMethodDefinition || !(called.Contains(method.Name) || GrowthMethods.Contains(method.Name))) continue;
            if (seen.Add(method)) compiled += Prepare(method, arguments);
        }
        // A walk over it goes through its enumerator; a sort, through the runtime's sorting code for that type.
        if (called.Contains("GetEnumerator"))
        {
            var enumerator = type.GetNestedType("Enumerator", BindingFlags.Public | BindingFlags.NonPublic);
            var closed = enumerator == null ? null : Resolve(() => enumerator.MakeGenericType(arguments));
            if (closed != null && seen.Add(closed))
                foreach (var method in closed.GetMethods(all)) compiled += Prepare(method, arguments);
        }
        if (ArraySortHelper != null && called.Contains("Sort") && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var sorter = Resolve(() => ArraySortHelper.MakeGenericType(arguments));
            if (sorter != null && seen.Add(sorter))
                foreach (var method in sorter.GetMethods(all))
                    if (!method.IsGenericMethodDefinition) compiled += Prepare(method, arguments);
        }
        return compiled;
    }

    private static int Prepare(MethodBase method, Type[] instantiation)
    {
        if (method.IsAbstract || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(instantiation, static t => t.TypeHandle));
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            return 0;
        }
    }

    private static T? Resolve<T>(Func<T?> resolve) where T : class
    {
        try
        {
            return resolve();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException or FileNotFoundException)
        {
            return null;
        }
    }
}
