using System.Globalization;
using QVPlay.Server.Tests.Support;
using static QVPlay.Server.Tests.Support.GameClient;

namespace QVPlay.Server.Tests;

/// <summary>Seed tables an operator got wrong: the server still starts and answers only what the game can read.</summary>
public sealed class SeedTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), $"qvplay-seed-{Guid.NewGuid():N}");

    public SeedTests() => Directory.CreateDirectory(Path.Combine(_content, "store", "language", "piano"));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void Write(string relative, string json) => File.WriteAllText(Path.Combine(_content, "store", relative), json);

    private const string Song = """
        "title": "T", "artists": "A", "levels": [1, 2, 3, 4, 5, 6], "ver": 1, "plVer": 1, "coverVer": 1, "difficulty": 1
        """;

    [Fact]
    public async Task Songs_WhoseDateTheGameCannotForm_AreRefused()
    {
        Write("catalogue.piano.json", $$"""
            [ { "id": "Good", "date": "2024/3/1", {{Song}} },
              { "id": "Feb30", "date": "2024/02/30", {{Song}} },
              { "id": "Month13", "date": "2024/13/01", {{Song}} },
              { "id": "Year0", "date": "0/01/01", {{Song}} } ]
            """);
        await using var server = await TestServer.StartAsync(o => o.ContentFolder = _content);
        var lines = Lines(await server.PostAsync("QV/DataBase/Piano/pianoMusicRead.php", ("accountkey", "x"), ("mbField", "P_MB")));
        var songs = lines[2..^1].Select(l => l.Split('|')).ToArray();
        Assert.Equal(["Good"], songs.Select(s => s[0]));
        Assert.All(songs, s =>
        {
            var parts = s[13].Split('/').Select(p => int.Parse(p.Trim(), CultureInfo.InvariantCulture)).ToArray();
            _ = new DateTime(parts[0], parts[1], parts[2]);
        });
    }
}
