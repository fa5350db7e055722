using System.Numerics;
using System.Reflection;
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
/// game, the program and the physics library (reading no state and running none of it).
/// </summary>
internal static class CodeWarmUp
{
    private static readonly string[] AssembliesToCompile = ["Ringline.Engine", "Ringline.Game", "ringline", "Jitter2"];

    private static readonly object Gate = new();
    private static Task? _physics;
    private static Exception? _physicsFailure;
    private static bool _compiling;

    /// <summary>Methods compiled by the background pass so far, and whether it has finished.</summary>
    public static int CompiledMethods => Volatile.Read(ref _compiled);
    public static bool CompilingDone => Volatile.Read(ref _compilingDone);

    private static int _compiled;
    private static bool _compilingDone;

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
        foreach (var name in AssembliesToCompile)
        {
            Assembly assembly;
            try
            {
                assembly = Assembly.Load(new AssemblyName(name));
            }
            catch (IOException)
            {
                continue;
            }
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = Array.FindAll(e.Types, static t => t != null)!;
            }
            foreach (var type in types) Interlocked.Add(ref _compiled, Compile(type));
        }
        Volatile.Write(ref _compilingDone, true);
    }

    private static int Compile(Type type)
    {
        // Open generic code has no one body to compile; it is compiled for each use.
        if (type.IsGenericTypeDefinition || type.IsInterface) return 0;
        int compiled = 0;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all)) compiled += Compile(method);
        foreach (var constructor in type.GetConstructors(all)) compiled += Compile(constructor);
        return compiled;
    }

    private static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        // Native calls bind their library when prepared; the game binds those itself, on its own thread.
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return 0;
        if (method.GetMethodBody() == null) return 0;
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
