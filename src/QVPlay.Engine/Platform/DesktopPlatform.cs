using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Text;

namespace QVPlay.Engine.Platform;

/// <summary>What the game asks of the device: identity, language, version, the browser and quitting.</summary>
public sealed class DesktopPlatform
{
    public const string DeviceIdFileName = "device-id";

    readonly Log _log;
    readonly Action? _quit;
    readonly Func<ProcessStartInfo, bool> _startProcess;
    readonly DesktopOs _os;
    readonly object _gate = new();
    string? _deviceId;

    /// <param name="quit">What <see cref="Quit"/> does (the host stops its loop).</param>
    /// <param name="appAssembly">Whose version is reported; the entry assembly by default.</param>
    /// <param name="startProcess">Starts the browser; replaced in tests.</param>
    public DesktopPlatform(AppFolders folders, Log log, Action? quit = null, Assembly? appAssembly = null,
        Func<ProcessStartInfo, bool>? startProcess = null, DesktopOs? os = null)
    {
        Folders = folders;
        _log = log;
        _quit = quit;
        _startProcess = startProcess ?? StartProcess;
        _os = os ?? DesktopOsInfo.Current;
        ApplicationVersion = BuildVersion.Of(appAssembly ?? Assembly.GetEntryAssembly());
    }

    public AppFolders Folders { get; }

    /// <summary>The letter of bundle names for this build.</summary>
    public string PlatformLetter => "p";

    /// <summary>A random id made on first use and kept in the data folder, so it stays the same across runs.</summary>
    public string DeviceId
    {
        get
        {
            lock (_gate) return _deviceId ??= LoadOrCreateDeviceId();
        }
    }

    public CultureInfo SystemCulture => CultureInfo.CurrentUICulture;

    public DeviceLanguage SystemLanguage => DeviceLanguages.FromCulture(SystemCulture);

    /// <summary>The informational version without its build metadata ("1.2.0", not "1.2.0+abc123").</summary>
    public string ApplicationVersion { get; }

    public bool IsNetworkReachable => NetworkInterface.GetIsNetworkAvailable();

    /// <summary>Opens an http or https address in the user's browser; anything else is refused (false, logged).</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"not opening '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            return _startProcess(BrowserCommand(_os, uri));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public void Quit() => _quit?.Invoke();

    /// <summary>The URL goes as one argument to the opener, never through a shell.</summary>
    internal static ProcessStartInfo BrowserCommand(DesktopOs os, Uri uri)
    {
        if (os == DesktopOs.Windows) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var info = new ProcessStartInfo(os == DesktopOs.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return true;
    }

    string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(Folders.DataFolder, DeviceIdFileName);
        if (TryRead(path) is { } existing) return existing;
        var fresh = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(fresh));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"device id not stored ({e.Message}); it will change on the next run");
        }
        return fresh;
    }

    string? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            if (Guid.TryParseExact(text, "N", out _)) return text;
            _log.Warning("stored device id is damaged; a new one is made");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"device id not readable: {e.Message}");
            return null;
        }
    }
}
