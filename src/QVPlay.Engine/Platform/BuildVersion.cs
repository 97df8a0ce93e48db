using System.Globalization;
using System.Reflection;

namespace QVPlay.Engine.Platform;

/// <summary>
/// The version the build stamped into every assembly (one property of the build), and the update number in it that
/// the start-up check compares with the server's.
/// </summary>
public static class BuildVersion
{
    /// <summary>This build's version ("1.15.0"); every project of the solution carries the same one.</summary>
    public static string Current { get; } = Of(typeof(BuildVersion).Assembly);

    /// <summary>The middle number of <see cref="Current"/>.</summary>
    public static int UpdateNumber { get; } = UpdateNumberOf(Current);

    /// <summary>The informational version without its build metadata ("1.2.0", not "1.2.0+abc123").</summary>
    public static string Of(Assembly? assembly)
    {
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus >= 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>"1.15.0" → 15, "2.3.1-beta" → 3; 0 when the version has no middle number.</summary>
    public static int UpdateNumberOf(string version)
    {
        var parts = version.Split('-', '+')[0].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
