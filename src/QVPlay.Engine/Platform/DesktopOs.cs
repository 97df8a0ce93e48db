/*
 * Names the running desktop system; whatever is neither Windows nor macOS counts as Linux.
 */
namespace QVPlay.Engine.Platform;

public enum DesktopOs { Linux, Windows, MacOS }

public static class DesktopOsInfo
{
    public static DesktopOs Current =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;
}
