using System.Numerics;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Physics;

namespace Ringline.Hosting;

/// <summary>
/// Compiles ahead the code a fight first meets, so that its first block, blow or pickup does not stall a frame
/// on the compiler. Two parts: a short physics run in a throwaway runtime (the contact code of the physics library
/// is compiled fully optimised on first use, which costs a frame when the first block lands), done while the
/// store and settings open and finished before the game's own physics world is made, so the game's bodies are
/// numbered the same in every run; and, from the first frame on, a background pass that compiles every method of the engine, the
/// game, the program and the physics library, generic methods in their shared form included (reading no state and
/// running none of it).
/// </summary>
internal static class CodeWarmUp
{
    // The physics library first: its contact and sweep code is compiled fully optimised, the costliest at first use.
    private static readonly string[] AssembliesToCompile = ["Jitter2", "Ringline.Engine", "Ringline.Game", "ringline"];

    private static readonly object Gate = new();
    private static Task? _physics;
    private static Exception? _physicsFailure;
    private static bool _compiling;

    /// <summary>Methods compiled by the background pass so far, and whether it has finished.</summary>
    public static int CompiledMethods => Volatile.Read(ref _compiled);
    public static bool CompilingDone => Volatile.Read(ref _compilingDone);

    private static int _compiled;
    private static bool _compilingDone;
    private static readonly ManualResetEventSlim CompilingFinished = new(false);

    /// <summary>Starts the physics run (once per process), as early as the program knows it is going to play.</summary>
    public static void Start()
    {
        lock (Gate)
        {
            _physics ??= Task.Factory.StartNew(() =>
            {
                try
                {
                    RunPhysics();
                }
                catch (Exception e)
                {
                    _physicsFailure = e;
                }
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Starts the background compilation (once per process). Hosts call it after the first frame: before that it
    /// would only compete with the start-up for the processor.
    /// </summary>
    public static void StartCompiling()
    {
        lock (Gate)
        {
            if (_compiling) return;
            _compiling = true;
            new Thread(CompileAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" }.Start();
        }
    }

    /// <summary>Waits for the physics run (starting it if need be); call before the game's runtime is made.</summary>
    public static void FinishPhysics(Log log)
    {
        Start();
        _physics!.Wait();
        if (_physicsFailure is Exception e)
        {
            log.Warning($"physics warm-up failed (the first contact may stall a frame): {e.Message}");
            _physicsFailure = null;
        }
    }

    private static void RunPhysics()
    {
        using var quiet = Log.InMemory();
        using var runtime = new SceneRuntime(new RuntimeOptions { Log = quiet });
        var floor = runtime.Create("warm-up floor");
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(4f, 0.2f, 4f) });
        var box = runtime.Create("warm-up box");
        box.Transform.Position = new Vector3(0f, 0.3f, 0f);
        box.AddBehaviour(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });
        box.AddBehaviour(new RigidBody());
        var ball = runtime.Create("warm-up ball");
        ball.Transform.Position = new Vector3(0.1f, 0.9f, 0f);
        ball.AddBehaviour(new SphereCollider { Radius = 0.2f });
        ball.AddBehaviour(new RigidBody());
        for (int i = 0; i < 40; i++) runtime.Tick(1f / 60f);
        StartupTimeline.Mark("physics warm-up run");
    }

    private static void CompileAll()
    {
        var loaded = new List<Assembly>(AssembliesToCompile.Length);
        foreach (var name in AssembliesToCompile)
        {
            try
            {
                loaded.Add(Assembly.Load(new AssemblyName(name)));
            }
            catch (IOException)
            {
            }
        }
        foreach (var assembly in loaded)
        {
            if (CompileFromMetadata(assembly)) continue;
            foreach (var type in TypesOf(assembly)) Interlocked.Add(ref _compiled, Compile(type));
        }
        Interlocked.Add(ref _compiled, RarePathWarmUp.Run(loaded));
        Volatile.Write(ref _compilingDone, true);
        CompilingFinished.Set();
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the background pass (started first); false on time-out.</summary>
    public static bool WaitForCompiling(TimeSpan timeout)
    {
        StartCompiling();
        return CompilingFinished.Wait(timeout);
    }

    /// <summary>
    /// Compiles an assembly's methods straight from its metadata: the method handles come from their tokens, so
    /// the pass makes no reflection object for each of its thousands of methods (they stayed in memory, and the
    /// garbage of making them cost the game a collection). Generic methods go through reflection
    /// (<see cref="CompileShared"/>). False when the assembly's metadata cannot be read.
    /// </summary>
    private static unsafe bool CompileFromMetadata(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return false;
        var reader = new MetadataReader(blob, length);
        var module = assembly.ManifestModule;
        const MethodImplAttributes noBody = MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native;
        foreach (var typeHandle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(typeHandle);
            // Generic types (and the types nested in them) have no one body per method; interfaces none at all.
            if ((type.Attributes & TypeAttributes.Interface) != 0 || type.GetGenericParameters().Count > 0) continue;
            foreach (var methodHandle in type.GetMethods())
            {
                var method = reader.GetMethodDefinition(methodHandle);
                // Native calls bind their library when prepared; the game binds those itself, on its own thread.
                if ((method.Attributes & (MethodAttributes.Abstract | MethodAttributes.PinvokeImpl)) != 0) continue;
                if ((method.ImplAttributes & noBody) != 0) continue;
                int token = MetadataTokens.GetToken(methodHandle);
                try
                {
                    if (method.GetGenericParameters().Count > 0)
                    {
                        if (module.ResolveMethod(token) is MethodInfo generic) Interlocked.Add(ref _compiled, CompileShared(generic));
                        continue;
                    }
                    RuntimeHelpers.PrepareMethod(module.ModuleHandle.ResolveMethodHandle(token));
                    Interlocked.Increment(ref _compiled);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
                {
                }
            }
        }
        return true;
    }

    private static int Compile(Type type)
    {
        // Open generic types have no one body to compile; their code is compiled for each use.
        if (type.IsGenericTypeDefinition || type.IsInterface) return 0;
        int compiled = 0;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
            compiled += method.IsGenericMethodDefinition ? CompileShared(method) : Compile(method);
        foreach (var constructor in type.GetConstructors(all)) compiled += Compile(constructor);
        return compiled;
    }

    private static readonly Dictionary<Assembly, Type[]> Types = new();

    private static Type[] TypesOf(Assembly assembly)
    {
        if (Types.TryGetValue(assembly, out var types)) return types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, static t => t != null)!;
        }
        Types[assembly] = types;
        return types;
    }

    /// <summary>
    /// A generic method is compiled once for all reference types it is used with (the shared code); this compiles
    /// that code with a reference type that meets each constraint (the physics library's continuous-collision
    /// sweep is such a method, fully optimised, and cost the frame of the first thrown block). Code over value types
    /// is compiled per type: <see cref="RarePathWarmUp"/> compiles the collections the code uses over them.
    /// </summary>
    private static int CompileShared(MethodInfo method)
    {
        var parameters = method.GetGenericArguments();
        var arguments = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var argument = SharedArgument(parameters[i]);
            if (argument == null) return 0;
            arguments[i] = argument;
        }
        if (!HasBody(method)) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(arguments, static t => t.TypeHandle));
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            return 0;
        }
    }

    // A class that meets the parameter's constraints: object when it has none, else a concrete class of the
    // constraint's own assembly that derives from it or implements it; null when there is none (or it must be a struct).
    private static Type? SharedArgument(Type parameter)
    {
        var special = parameter.GenericParameterAttributes & GenericParameterAttributes.SpecialConstraintMask;
        if ((special & (GenericParameterAttributes.NotNullableValueTypeConstraint | GenericParameterAttributes.DefaultConstructorConstraint)) != 0) return null;
        var constraints = parameter.GetGenericParameterConstraints();
        if (constraints.Length == 0) return typeof(object);
        if (Array.Exists(constraints, static c => c.ContainsGenericParameters)) return null;
        foreach (var candidate in TypesOf(constraints[0].Assembly))
        {
            if (!candidate.IsClass || candidate.IsAbstract || candidate.ContainsGenericParameters) continue;
            if (Array.TrueForAll(constraints, c => c.IsAssignableFrom(candidate))) return candidate;
        }
        return null;
    }

    // Read from the method's flags: asking for its body would copy its code into a new array, thousands of times over.
    private static bool HasBody(MethodBase method)
    {
        if (method.IsAbstract) return false;
        // Native calls bind their library when prepared; the game binds those itself, on its own thread.
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var implementation = method.MethodImplementationFlags;
        return (implementation & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) == 0;
    }

    private static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if (!HasBody(method)) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
        {
            return 0;
        }
    }
}
