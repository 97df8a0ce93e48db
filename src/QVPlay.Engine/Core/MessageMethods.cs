using System.Collections.Concurrent;
using System.Reflection;

namespace QVPlay.Engine;

/// <summary>Looks up, once per type and name, a public instance method taking one string.</summary>
static class MessageMethods
{
    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, string>?> s_cache = new();

    public static Action<Behaviour, string>? Find(Type type, string name) =>
        s_cache.GetOrAdd((type, name), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(string) });
            if (m == null) return null;
            // a failure is logged (and fails a strict test) as what the method threw
            if (m.ReturnType != typeof(void))
                return (b, arg) => m.Invoke(b, BindingFlags.DoNotWrapExceptions, null, new object[] { arg }, null);
            // a direct call, not a reflected one: no argument array per message (MIDI sends one per note)
            return (Action<Behaviour, string>)s_bind.MakeGenericMethod(key.Item1).Invoke(null, new object[] { m })!;
        });

    static readonly MethodInfo s_bind = typeof(MessageMethods).GetMethod(nameof(Bind), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Action<Behaviour, string> Bind<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T, string>>();
        return (b, arg) => call((T)b, arg);
    }
}
