/*
 * Gives the network tests one table of DB calls, so a test can run any operation by name or go
 * through them all. All pairs the expected path with a function that makes the request task for a
 * given DB and word callback, in the form NetRig.Word accepts. NetFail uses the same keys, so a
 * new operation needs an entry in both.
 */
using System.Collections;

namespace QVPlay.Game.Tests.Net;

/// <summary>Every word-reporting operation of <see cref="DB"/> by a short name, with the path it posts to (piano flavour).</summary>
static class Operations
{
    /// <summary>
    /// Paired by position with Values: the first column gets 91000, the second 1, and so on. Both
    /// arrays must keep the same length and order.
    /// </summary>
    public static readonly string[] Columns = { "difficulty4_score", "difficulty4_grade", "difficulty4_combo", "difficulty4_rate" };
    public static readonly int[] Values = { 91000, 1, 120, 93 };

    /// <summary>
    /// The arguments are fixed inside each function; only the DB and the callback come from the
    /// test. "update" and "update8" post to the same path but call different overloads, one with
    /// arrays and one with single columns and values.
    /// </summary>
    public static readonly Dictionary<string, (string Path, Func<DB, Action<string>, IEnumerator> Call)> All = new()
    {
        ["login"] = ("QV/DataBase/login.php", (db, a) => db.IEServerQVLogin("a@example.com", "pw", a)),
        ["autologin"] = ("QV/DataBase/autologin.php", (db, a) => db.IEServerQVAutoLogin(a)),
        ["devicechk"] = ("QV/DataBase/deviceChk.php", (db, a) => db.IEServerQVDeviceChk(a)),
        ["membership"] = ("QV/DataBase/membership.php", (db, a) => db.IEServerMembership("a@example.com", "pw", "Nick", "1", a)),
        ["musiclist"] = ("QV/DataBase/Piano/pianoMusicRead.php", (db, a) => db.IEServerQVMusicList(a)),
        ["favorites"] = ("QV/DataBase/favorites.php", (db, a) => db.IEServerFavoritesSave("{}", a)),
        ["accountmusic"] = ("QV/DataBase/Piano/pianoAccountMusicRead.php", (db, a) => db.IEServerQVAccountMusicList(a)),
        ["basicadd"] = ("QV/DataBase/Piano/pianoAccountMusicBasicAdd.php", (db, a) => db.IEServerQVAccountMusicBasicAdd(a)),
        ["musicadd"] = ("QV/DataBase/Piano/pianoAccountMusicAdd.php", (db, a) => db.IEServerQVAccountMusicAdd("Song01", a)),
        ["update"] = ("QV/DataBase/Piano/pianoAccountMusicUpdate.php", (db, a) => db.IEServerQVAccountMusicUpdate("Song01", Columns, Values, a)),
        ["update8"] = ("QV/DataBase/Piano/pianoAccountMusicUpdate.php",
            (db, a) => db.IEServerQVAccountMusicUpdate("Song01", Columns[0], Columns[1], Columns[2], Columns[3], 1, 2, 3, 4, a)),
        ["resultadd"] = ("QV/DataBase/Piano/pianoAccountMusicResultAdd.php", (db, a) => db.IEServerQVAccountMusicResultAdd("Song01", Columns, Values, a)),
    };

    /// <summary>Each operation's network-failure word.</summary>
    public static readonly Dictionary<string, string> NetFail = new()
    {
        ["login"] = "e4",
        ["autologin"] = "e5",
        ["devicechk"] = "e5",
        ["membership"] = "e4",
        ["musiclist"] = "NetError",
        ["favorites"] = "e5",
        ["accountmusic"] = "NetError",
        ["basicadd"] = "e4",
        ["musicadd"] = "Error4",
        ["update"] = "Error4",
        ["update8"] = "error4",
        ["resultadd"] = "Error4",
    };
}
