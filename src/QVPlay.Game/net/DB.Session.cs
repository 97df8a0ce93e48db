using System.Collections;

namespace QVPlay.Game.Net;

// Login, auto-login, device check, logout and sign-up.
public sealed partial class DB
{
    static readonly Endpoint LoginPoint = new("QV/DataBase/login.php", false, "e4", "e3");
    static readonly Endpoint AutoLoginPoint = new("QV/DataBase/autologin.php", false, "e5", "e3");
    static readonly Endpoint DeviceChkPoint = new("QV/DataBase/deviceChk.php", false, "e5", "e3");
    static readonly Endpoint LogoutPoint = new("QV/DataBase/logout.php", false, null, null);
    static readonly Endpoint MembershipPoint = new("QV/DataBase/membership.php", false, "e4", "e2");

    /// <summary>
    /// Login. Words: "Login Succesfully" (the key is stored under "ACCOUNT_Key", name, logo and manager flag in
    /// <c>GM.account</c>), "e1" no account or wrong password, "Device Chk" refused on this device, "e2" other status,
    /// "e3" unreadable (what was read before stays stored), "e4" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVLogin(string id, string pw, Action<string> action) =>
        Call(LoginPoint, Form("id", id, "pw", pw, "instrument", Instrument, "device", Device), reply =>
        {
            if (reply.StatusHas("no account")) return "e1";
            if (reply.StatusHas("Succesfully Login!"))
            {
                Prefs.SetString(PrefKeys.AccountKey, reply.Part(2));
                var gm = Gm;
                gm.account.userName = reply.Part(3);
                gm.account.logo = reply.Part(5);
                gm.account.manager = reply.Part(9).Contains("Manager", StringComparison.Ordinal);
                return "Login Succesfully";
            }
            return reply.StatusHas("device chk") ? "Device Chk" : "e2";
        }, action);

    /// <summary>
    /// Auto-login with the stored key. Words: "AutoLogin Succesfully" (name, logo and manager flag stored), "e0" no
    /// account, "Device Chk", "e2" other status, "e3" unreadable, "e5" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerQVAutoLogin(Action<string> action) =>
        Call(AutoLoginPoint, Form("accountkey", AccountKey, "instrument", Instrument, "device", Device), reply =>
        {
            if (reply.StatusHas("no account")) return "e0";
            if (reply.StatusHas("Succesfully Login!"))
            {
                var gm = Gm;
                gm.account.userName = reply.Part(2);
                gm.account.logo = reply.Part(4);
                gm.account.manager = reply.Part(8).Contains("Manager", StringComparison.Ordinal);
                return "AutoLogin Succesfully";
            }
            return reply.StatusHas("device chk") ? "Device Chk" : "e2";
        }, action);

    /// <summary>
    /// Whether the session still belongs to this device. Words: "Device Confirm", "Device fail", "e0" no account,
    /// "e2" other status, "e3" unreadable, "e5" network failure, "NoAnswer". Nothing is stored.
    /// </summary>
    public IEnumerator IEServerQVDeviceChk(Action<string> action) =>
        Call(DeviceChkPoint, Form("accountkey", AccountKey, "instrument", Instrument, "device", Device), reply =>
        {
            if (reply.StatusHas("no account")) return "e0";
            if (reply.StatusHas("Confirm Device!")) return "Device Confirm";
            return reply.StatusHas("device fail") ? "Device fail" : "e2";
        }, action);

    /// <summary>Ends the session of <paramref name="key"/> on the server. No words; the post goes out even if its object is destroyed at once.</summary>
    public IEnumerator IEServerQVLogout(string key) =>
        ServerCall.Run(_host, url, LogoutPoint, Form("accountkey", key, "instrument", Instrument), static _ => null, null, abandonWhenStopped: false);

    /// <summary>
    /// Sign-up (with a new key from <see cref="AccountKeyMake"/>, not stored). Words: "Succesfully", "e0" the address
    /// has an account, "n0" nickname taken, "e1" other status, "e2" unreadable, "e4" network failure, "NoAnswer".
    /// </summary>
    public IEnumerator IEServerMembership(string id, string pw, string userName, string logo, Action<string> action) =>
        Call(MembershipPoint, Form("id", id, "pw", pw, "accountkey", AccountKeyMake(), "username", userName, "logo", logo), reply =>
        {
            if (reply.StatusHas("member")) return "e0";
            if (reply.StatusHas("nickname")) return "n0";
            return reply.StatusHas("Succesfully Created User!") ? "Succesfully" : "e1";
        }, action);
}
