/*
 * Turns test calls into form posts to the QV/DataBase pages and hands back the raw reply, which
 * callers split with Fields or Lines. Several clients with different device names over one server
 * stand for several devices. A client stores no session key: NewAccountAsync or a login yields it,
 * and the caller passes it to later calls.
 */
namespace QVPlay.Server.Tests.Support;

/// <summary>Posts the forms the game posts and splits replies the way the game reads them.</summary>
public sealed class GameClient(LoopbackServer server, string device = "device-A", string? address = null)
{
    public string Device { get; } = device;

    /// <summary>The client address the server is told of through a trusted proxy; null: the real one.</summary>
    public string? Address { get; } = address;

    /// <summary>
    /// Empty fields are kept, so positions stay fixed even when a value is blank.
    /// </summary>
    public static string[] Fields(string reply) => reply.Split('|');
    public static string[] Lines(string reply) => reply.Split('\n');

    /// <summary>A key in the form the client makes at sign-up.</summary>
    public static string ClientKey() =>
        "A" + string.Concat(Enumerable.Range(0, 15).Select(_ => (char)('1' + Random.Shared.Next(8))));

    public Task<string> SignUpAsync(string email, string password, string nickname) =>
        server.PostAsync("QV/DataBase/membership.php",
            ("id", email), ("pw", password), ("accountkey", ClientKey()), ("username", nickname), ("logo", "1"));

    /// <summary>
    /// The one call here that passes Address on; the others post without it.
    /// </summary>
    public Task<string> LoginAsync(string email, string password, string instrument = "piano") =>
        server.PostFromAsync(Address, "QV/DataBase/login.php", ("id", email), ("pw", password), ("instrument", instrument), ("device", Device));

    /// <summary>Signs up and logs in; returns the key the login handed out.</summary>
    public async Task<string> NewAccountAsync(string name, string password = "secret pw")
    {
        var email = name + "@example.com";
        Assert.Contains("Succesfully Created User!", await SignUpAsync(email, password, name));
        var login = Fields(await LoginAsync(email, password));
        Assert.Equal("Succesfully Login!", login[1]);
        // The key from login, not the one SignUpAsync generated and sent, is what later calls
        // need.
        return login[2];
    }

    public Task<string> AutoLoginAsync(string key) =>
        server.PostAsync("QV/DataBase/autologin.php", ("accountkey", key), ("instrument", "piano"), ("device", Device));

    public Task<string> DeviceCheckAsync(string key) =>
        server.PostAsync("QV/DataBase/deviceChk.php", ("accountkey", key), ("instrument", "piano"), ("device", Device));

    /// <summary>
    /// The flavour names both the folder and, in lower case, the page: "Piano" with "Update" posts
    /// to Piano/pianoAccountMusicUpdate.php. Difficulty 1 gives field names such as
    /// difficulty1_score, sent beside the values they label.
    /// </summary>
    public Task<string> UpdateAsync(string key, string musicId, int difficulty, int score, int grade, int combo, int rate,
        string flavour = "Piano", string action = "Update") =>
        server.PostAsync($"QV/DataBase/{flavour}/{flavour.ToLowerInvariant()}AccountMusic{action}.php",
            ("accountkey", key), ("musicid", musicId),
            ("scoreField", $"difficulty{difficulty}_score"), ("gradeField", $"difficulty{difficulty}_grade"),
            ("comboField", $"difficulty{difficulty}_combo"), ("rateField", $"difficulty{difficulty}_rate"),
            ("score", score.ToString()), ("grade", grade.ToString()), ("combo", combo.ToString()), ("rate", rate.ToString()));

    public Task<string> ReadResultsAsync(string key, string flavour = "Piano") =>
        server.PostAsync($"QV/DataBase/{flavour}/{flavour.ToLowerInvariant()}AccountMusicRead.php", ("accountkey", key));
}
