/*
 * Searches for a loadable OpenAL library and returns the path or name that worked. Locate walks
 * the lazy sequence from Candidates, which puts shipped files before system names, and stops at
 * the first success. OpenAlOutput.TryOpen then opens the library by that result, or gives up on
 * null. Probing really loads the library, so OpenAlConfig.UseShortPeriods has to run earlier, as
 * AudioOutputs.CreateBest does.
 */
using System.Runtime.InteropServices;

namespace QVPlay.Desktop.Audio;

/// <summary>Finds the OpenAL Soft library that MonoGame ships beside the program, else the system's.</summary>
static class OpenAlLibrary
{
    public static IEnumerable<string> Candidates()
    {
        string baseDir = AppContext.BaseDirectory;
        foreach (var name in ShippedNames())
        {
            foreach (var rid in RuntimeFolders())
                yield return Path.Combine(baseDir, "runtimes", rid, "native", name);
            yield return Path.Combine(baseDir, name);
        }
        foreach (var name in SystemNames()) yield return name;
    }

    /// <summary>The first candidate that loads, or null.</summary>
    public static string? Locate()
    {
        foreach (var candidate in Candidates())
        {
            bool isPath = Path.IsPathRooted(candidate);
            // Only full paths can be checked on disk; a bare system name must reach the loader,
            // which searches its own folders.
            if (isPath && !File.Exists(candidate)) continue;
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                // The handle was only a test: callers receive the name and load the library
                // themselves.
                NativeLibrary.Free(handle);
                return candidate;
            }
        }
        return null;
    }

    static IEnumerable<string> ShippedNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "openal.dll", "soft_oal.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "libopenal.dylib" };
        return new[] { "libopenal.so" };
    }

    static IEnumerable<string> SystemNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "soft_oal.dll", "OpenAL32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "libopenal.1.dylib", "libopenal.dylib" };
        return new[] { "libopenal.so.1", "libopenal.so" };
    }

    static IEnumerable<string> RuntimeFolders()
    {
        // The process's architecture counts, not the machine's: a 32-bit process on 64-bit Windows
        // needs the win-x86 library.
        string arch = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm64 => "arm64",
            Architecture.X86 => "x86",
            _ => "x64",
        };
        if (OperatingSystem.IsWindows()) return new[] { $"win-{arch}" };
        if (OperatingSystem.IsMacOS()) return new[] { "osx", $"osx-{arch}" };
        return new[] { $"linux-{arch}" };
    }
}
