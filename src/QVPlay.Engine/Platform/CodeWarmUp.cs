using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace QVPlay.Engine.Platform;

/// <summary>
/// Compiles the methods of the game's assemblies on a background thread while the first screens show, so the first
/// use of a screen's code (the lobby's list, the judge's first notes) runs code compiled before instead of holding
/// its frame for the compiler: opening a 2,000-song list was 27 ms of compiling in a 29 ms frame. Generic code
/// waits for its first use, as its type arguments are known only then, but for the generic types the assemblies' fields
/// hold with their own types (a List&lt;MusicInfo&gt;). An iterator's MoveNext and Current are left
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
        var own = assemblies.ToHashSet();
        var generics = new HashSet<Type>();
        foreach (var assembly in own)
            foreach (var type in TypesOf(assembly))
            {
                count += Prepare(type);
                FieldGenerics(type, own, generics);
            }
        foreach (var type in generics)
        {
            try
            {
                count += PrepareClosed(type);
            }
            catch (Exception)
            {
                // its members cannot be read here (a type of another platform's library): compiled when used
            }
        }
        return count;
    }

    // The generic types the fields hold with one of these assemblies' types among their arguments (a List<MusicInfo>):
    // their code is made for those arguments, so no assembly of the framework has it ready.
    static void FieldGenerics(Type type, HashSet<Assembly> own, HashSet<Type> found)
    {
        if (type.ContainsGenericParameters) return;
        try
        {
            foreach (var field in type.GetFields(Declared))
                if (field.FieldType is { IsConstructedGenericType: true, ContainsGenericParameters: false } t && HasOwnArgument(t, own)) found.Add(t);
        }
        catch (Exception)
        {
            // a field of a type another platform's library holds: nothing to prepare for it
        }
    }

    static bool HasOwnArgument(Type generic, HashSet<Assembly> own) =>
        generic.GetGenericArguments().Any(a => own.Contains(a.Assembly) || (a.IsConstructedGenericType && HasOwnArgument(a, own)));

    /// <summary>
    /// Compiles the methods a closed generic type declares, and those of its nested types of the same arguments (a
    /// List&lt;MusicInfo&gt; and its enumerator), as they would be at first use; returns how many were compiled.
    /// </summary>
    public static int PrepareClosed(Type type)
    {
        var arguments = type.GetGenericArguments();
        var handles = arguments.Select(a => a.TypeHandle).ToArray();
        var count = 0;
        foreach (var method in type.GetMethods(Declared)) count += Prepare(method, handles);
        foreach (var constructor in type.GetConstructors(Declared)) count += Prepare(constructor, handles);
        foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(Declared))
        {
            if (nested.GetGenericArguments().Length != arguments.Length) continue;
            Type closed;
            try
            {
                closed = nested.MakeGenericType(arguments);
            }
            catch (ArgumentException)
            {
                continue; // its constraints refuse these arguments
            }
            foreach (var method in closed.GetMethods(Declared)) count += Prepare(method, handles);
            foreach (var constructor in closed.GetConstructors(Declared)) count += Prepare(constructor, handles);
        }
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

    static int Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation = null)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            return 0;
        try
        {
            if (instantiation == null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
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
