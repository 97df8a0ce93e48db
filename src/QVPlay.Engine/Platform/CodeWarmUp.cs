using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace QVPlay.Engine.Platform;

/// <summary>
/// Compiles the methods of the game's assemblies on a background thread while the first screens show, so the first
/// use of a screen's code (the lobby's list, the judge's first notes) runs code compiled before instead of holding
/// its frame for the compiler: opening a 2,000-song list was 27 ms of compiling in a 29 ms frame. Generic code
/// waits for its first use, as its type arguments are known only then, and the runtime may compile a method first
/// called through an interface (an iterator's MoveNext) once more at that call.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
                                  | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts compiling on a background thread; the task ends with the number of methods compiled.</summary>
    public static Task<int> Start(IReadOnlyList<Assembly> assemblies, Log? log = null)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            var count = Run(assemblies);
            log?.Info($"code: {count} methods compiled ahead in {clock.Elapsed.TotalSeconds:F1} s");
            done.SetResult(count);
        })
        { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return done.Task;
    }

    /// <summary>Compiles every method of the assemblies now, on this thread; returns how many were compiled.</summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        var count = 0;
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
                count += Prepare(type);
        return count;
    }

    /// <summary>Compiles the methods and constructors <paramref name="type"/> declares; returns how many were compiled.</summary>
    public static int Prepare(Type type)
    {
        // an open generic type's code is made per type argument, on first use
        if (type.ContainsGenericParameters) return 0;
        var count = 0;
        foreach (var method in type.GetMethods(Declared)) count += Prepare(method);
        foreach (var constructor in type.GetConstructors(Declared)) count += Prepare(constructor);
        return count;
    }

    static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception)
        {
            // A method that cannot be compiled ahead (a type of another platform's library) is compiled when called.
            return 0;
        }
    }

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
