/*
 * Checks that CodeWarmUp gets methods compiled before their first call. The tests share one
 * pattern: prepare a type, read the runtime's count of compiled methods, run the code, read the
 * count again and expect no difference. The count is taken for the current thread, so tests
 * compiling elsewhere do not disturb it. The order matters, because any use of the sample types
 * before they are prepared would compile them and prove nothing.
 */
using System.Runtime;
using System.Runtime.CompilerServices;
using QVPlay.Engine.Platform;

namespace QVPlay.Engine.Tests.Platform;

public class CodeWarmUpTests
{
    // Never called before the test: each call would compile it on first use.
    sealed class Cold
    {
        /// <summary>
        /// The initialiser runs in the constructor, which gives that constructor a body worth
        /// preparing and lets Scale show that it ran.
        /// </summary>
        readonly int _factor = 3;

        /// <summary>
        /// Inlined into the test, the body would be compiled along with it and never show as a
        /// method of its own.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Sum(int[] values)
        {
            var total = 0;
            foreach (var v in values) total += v * 3 + 1;
            return total;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Scale(int value) => value * _factor;

        public static T Echo<T>(T value) => value; // generic: left for its first use

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getpid")]
        public static extern int Native(); // nothing to compile
    }

    [Fact]
    public void Prepared_methods_run_without_compiling_on_first_use_and_generic_ones_are_left()
    {
        Assert.Equal(3, CodeWarmUp.Prepare(typeof(Cold))); // Sum, Scale and the constructor

        int[] values = [1, 2, 3];
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var sum = Cold.Sum(values);
        var scaled = new Cold().Scale(5);
        // Read before the assertions, whose own code may be compiled on first use and would be
        // counted too.
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        // Sum gives 4 + 7 + 10 = 21 and Scale gives 5 × 3 = 15.
        Assert.Equal((21, 15), (sum, scaled));
        Assert.Equal(0, compiled);
    }

    // A frame task: its body counts what of it ran.
    static class Walk
    {
        /// <summary>
        /// Static, so they count across the whole process; the zero check below holds because no
        /// other test walks these steps.
        /// </summary>
        public static int Started, Finished;

        public static System.Collections.IEnumerator Steps(int n)
        {
            Started++;
            try
            {
                for (var i = 0; i < n; i++) yield return null;
            }
            finally
            {
                Finished++;
            }
        }
    }

    [Fact]
    public void A_prepared_iterator_takes_its_steps_without_compiling_and_none_of_its_body_ran_while_it_was_prepared()
    {
        // An iterator's body lives in the MoveNext of a private class nested in Walk. Preparing
        // Walk alone would cover Steps, which merely creates that object.
        foreach (var type in typeof(Walk).GetNestedTypes(System.Reflection.BindingFlags.NonPublic)) CodeWarmUp.Prepare(type);
        CodeWarmUp.Prepare(typeof(Walk));
        Assert.Equal((0, 0), (Walk.Started, Walk.Finished));

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var steps = Walk.Steps(2);
        var taken = 0;
        // The third MoveNext leaves the loop, runs the finally block and returns false, hence two
        // steps taken and Finished at one.
        while (steps.MoveNext())
        {
            _ = steps.Current;
            taken++;
        }
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal((2, 1, 1), (taken, Walk.Started, Walk.Finished));
        Assert.Equal(0, compiled);
    }

    // A value type of the assembly's own: a list of it has code of its own, made at first use.
    struct Reading
    {
        public int Value;
    }

    [Fact]
    public void A_list_of_an_own_value_type_and_its_enumerator_run_without_compiling_once_prepared()
    {
        // A lower bound, since the exact number of methods in a List is the runtime's affair and
        // may change.
        Assert.True(CodeWarmUp.PrepareClosed(typeof(List<Reading>)) > 20);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var readings = new List<Reading>();
        // A list starts with room for four, so the fifth Add also runs the code that grows and
        // copies.
        for (var i = 1; i <= 5; i++) readings.Add(new Reading { Value = i }); // growing the list on the way
        readings.RemoveAt(0);
        var total = 0;
        foreach (var r in readings) total += r.Value;
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // RemoveAt(0) took out the 1, leaving 2 + 3 + 4 + 5 = 14.
        Assert.Equal(14, total);
        Assert.Equal(0, compiled);
    }
}
