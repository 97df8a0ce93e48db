/*
 * Checks the desktop platform's device id, address opening, version, quitting and language mapping
 * without starting a program. Make builds each platform over the same temporary folder, with a
 * delegate that stores the start request in _started and reports success. Tests then inspect that
 * list and _log. Because the folder outlives a single platform, a second Make acts like a restart
 * of the game.
 */
using System.Diagnostics;
using System.Globalization;
using QVPlay.Engine.Platform;

namespace QVPlay.Engine.Tests.Platform;

public sealed class DesktopPlatformTests : IDisposable
{
    readonly TempFolder _dir = new();
    /// <summary>
    /// With no sink, the messages can still be searched through Contains.
    /// </summary>
    readonly Log _log = new() { Sink = null };
    readonly List<ProcessStartInfo> _started = new();

    public void Dispose() => _dir.Dispose();

    DesktopPlatform Make(DesktopOs os = DesktopOs.Linux, Action? quit = null) =>
        new(AppFolders.UnderRoot(_dir.Path), _log, quit, typeof(DesktopPlatform).Assembly, info => { _started.Add(info); return true; }, os);

    [Fact]
    public void The_device_id_is_made_once_and_kept_and_a_damaged_one_is_replaced()
    {
        var id = Make().DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A new instance can give the same id only by reading what the first one stored.
        Assert.Equal(id, Make().DeviceId);

        // "garbage" does not fit the pattern of 32 lowercase hex digits, so a new id must be made
        // and stored in its place.
        File.WriteAllText(Path.Combine(AppFolders.UnderRoot(_dir.Path).DataFolder, DesktopPlatform.DeviceIdFileName), "garbage");
        var replaced = Make().DeviceId;
        Assert.NotEqual(id, replaced);
        Assert.Equal(replaced, Make().DeviceId);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://host/file")]
    [InlineData("not a url")]
    [InlineData("-n http://host/")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_opened(string url)
    {
        Assert.False(Make().OpenUrl(url));
        Assert.Empty(_started);
        Assert.True(_log.Contains("only http and https"));
    }

    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open")]
    [InlineData(DesktopOs.MacOS, "open")]
    public void The_address_is_one_argument_of_the_opener_and_no_shell_is_involved(DesktopOs os, string opener)
    {
        // Only the spaces are escaped, as %20. The characters ; $ ( ) and & stay as they are, and
        // mean nothing special because the address is a single argument and no shell parses it.
        Assert.True(Make(os).OpenUrl("https://host.example/a b;$(rm -rf ~)?q=1&r=2"));

        var info = Assert.Single(_started);
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://host.example/a%20b;$(rm%20-rf%20~)?q=1&r=2"], info.ArgumentList);
    }

    [Fact]
    public void On_windows_the_checked_address_itself_is_handed_to_the_shell_opener()
    {
        Assert.True(Make(DesktopOs.Windows).OpenUrl("http://host.example/page"));
        var info = Assert.Single(_started);
        Assert.Equal("http://host.example/page", info.FileName);
        Assert.True(info.UseShellExecute);
        // Here the address is the file name itself, so there is nothing left to pass as an
        // argument.
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void Identity_version_and_quit()
    {
        var quits = 0;
        var p = Make(quit: () => quits++);

        Assert.Equal("p", p.PlatformLetter);
        Assert.Matches(@"^\d+\.\d+\.\d+", p.ApplicationVersion);
        // In a version text "+" introduces build metadata, which must be cut off.
        Assert.DoesNotContain("+", p.ApplicationVersion);
        p.Quit();
        Assert.Equal(1, quits);
    }

    /// <summary>
    /// For Chinese the script or region decides: CN and Hans give simplified, TW and Hant
    /// traditional, and bare "zh" neither. A language without its own value, such as Portuguese,
    /// gives Other.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", DeviceLanguage.Korean)]
    [InlineData("zh", DeviceLanguage.Chinese)]
    [InlineData("zh-Hans", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-CN", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", DeviceLanguage.ChineseTraditional)]
    [InlineData("ja-JP", DeviceLanguage.Japanese)]
    [InlineData("de-AT", DeviceLanguage.German)]
    [InlineData("es-MX", DeviceLanguage.Spanish)]
    [InlineData("vi-VN", DeviceLanguage.Vietnamese)]
    [InlineData("id-ID", DeviceLanguage.Indonesian)]
    [InlineData("en-GB", DeviceLanguage.English)]
    [InlineData("fr-FR", DeviceLanguage.French)]
    [InlineData("pt-BR", DeviceLanguage.Other)]
    public void Cultures_map_to_the_languages_the_game_tells_apart(string culture, DeviceLanguage expected)
    {
        Assert.Equal(expected, DeviceLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }
}
