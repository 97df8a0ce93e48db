using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace QVPlay.Engine.Platform;

/// <summary>
/// Compiles the methods of the game's assemblies on a background thread while the first screens show, so the first
/// use of a screen's code (the lobby's list, the judge's first notes) runs code compiled before instead of holding
/// its frame for the compiler: opening a 2,000-song list was 27 ms of compiling in a 29 ms frame. Generic code
/// waits for its first use, as its type arguments are known only then. An iterator's MoveNext and Current are left
/// uncompiled by the runtime when asked to prepare them, so each is stepped once, finished (see <see cref="StepFinished"/>).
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
        return count + StepFinished(type);
    }

    /// <summary>
    /// A frame task's iterator: the compiler's class with its state field. One made without its constructor, marked
    /// finished (state -2: MoveNext returns false at once and Dispose has no finally block to run), is stepped, read and
    /// disposed, which compiles those methods as a first call would; nothing of the iterator's body runs.
    /// </summary>
    static int StepFinished(Type type)
    {
        if (!typeof(IEnumerator).IsAssignableFrom(type) || !type.IsDefined(typeof(CompilerGeneratedAttribute), false)
            || type.GetField("<>1__state", BindingFlags.Instance | BindingFlags.NonPublic) is not { } state || state.FieldType != typeof(int))
            return 0;
        try
        {
            var iterator = (IEnumerator)RuntimeHelpers.GetUninitializedObject(type);
            state.SetValue(iterator, -2);
            if (iterator.MoveNext()) return 0;
            _ = iterator.Current;
            (iterator as IDisposable)?.Dispose();
            return 2;
        }
        catch (Exception)
        {
            // left to be compiled at its first step
            return 0;
        }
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
