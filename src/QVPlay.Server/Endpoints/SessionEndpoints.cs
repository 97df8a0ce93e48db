using QVPlay.Server.Accounts;
using QVPlay.Server.Hosting;
using QVPlay.Server.Store;
using QVPlay.Server.Wire;

namespace QVPlay.Server.Endpoints;

/// <summary>
/// Login, auto-login, device check, logout and sign-up. Each login issues a fresh server-made key: the
/// newest login owns the session, and the keys it replaced answer "device chk" / "device fail".
/// </summary>
public static class SessionEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapForm("QV/DataBase/login.php", Reply.Fields("Error : login"), f => LoginAsync(s, f));
        app.MapForm("QV/DataBase/autologin.php", Reply.Fields("Error : autologin"), f => AutoLoginAsync(s, f));
        app.MapForm("QV/DataBase/deviceChk.php", Reply.Fields("Error : device"), f => DeviceCheckAsync(s, f));
        app.MapForm("QV/DataBase/logout.php", Reply.Fields("Error : logout"), f => LogoutAsync(s, f));
        app.MapForm("QV/DataBase/membership.php", Reply.Fields("Error : sign-up"), f => SignUpAsync(s, f));
    }

    private static string ManagerWord(AccountRecord account) => account.Manager ? "Manager" : "User";

    private static async Task<string> LoginAsync(ServerServices s, FormRequest f)
    {
        var failure = Reply.Fields("Error : login");
        var email = f.Text("id");
        var typed = f.Text("pw");
        var device = f.Text("device");
        if (email is null || typed is null || !InputRules.IsInstrument(f.Text("instrument")) || !InputRules.IsDevice(device))
            return failure;
        var normalised = InputRules.NormaliseEmail(email);
        var accountName = normalised ?? email.Trim();
        if (!await s.Attempts.AllowAddressAsync("login", f.ClientAddress)
            || !await s.Attempts.StartGuessAsync("login", f.ClientAddress, accountName))
            return Reply.Fields("Error : too many attempts");
        var account = normalised is null ? null : await s.Store.FindAccountByEmailAsync(normalised);
        // A wrong password gets the same phrase as an unknown address, after as long: an unknown address is checked
        // against a stand-in hash of the same cost.
        var password = InputRules.Password(typed);
        var rehash = password is not null
            ? await s.Passwords.VerifyAsync(password, account?.PasswordHash ?? s.Passwords.StandInHash) : null;
        if (account is null || rehash is null) return Reply.Fields("no account");
        await s.Attempts.GuessedRightAsync("login", f.ClientAddress, accountName);
        if (await s.Store.IsDeviceBlockedAsync(device!)) return Reply.Fields("device chk");
        if (rehash.Value) await s.Store.UpdatePasswordHashAsync(account.Id, await s.Passwords.HashAsync(password!));
        var key = Secrets.NewSecret();
        await s.Store.OpenSessionAsync(account.Id, Secrets.HashOf(key), device!);
        // Fields 2, 3, 5 and 9 are read: key, nickname, logo, manager word.
        return Reply.Fields("Succesfully Login!", key, account.Nickname, "", account.Logo, "", "", "", ManagerWord(account), "");
    }

    /// <summary>Finds a stored key's session (null when unknown or ended) and whether this device still owns it.</summary>
    private static async Task<(SessionLookup? Session, bool OwnsSession)> CheckKeyAsync(ServerServices s, string key, string device)
    {
        var session = await s.FindSessionAsync(key);
        if (session is null) return (null, false);
        // A block ended the device's sessions; its keys still hear why they stopped working.
        if (await s.Store.IsDeviceBlockedAsync(device)) return (session, false);
        if (session.State == SessionState.Ended) return (null, false);
        return (session, session.State == SessionState.Active && session.Device == device);
    }

    private static async Task<string> AutoLoginAsync(ServerServices s, FormRequest f)
    {
        var key = f.Text("accountkey");
        var device = f.Text("device");
        if (key is null || !InputRules.IsInstrument(f.Text("instrument")) || !InputRules.IsDevice(device))
            return Reply.Fields("Error : autologin");
        var (session, owns) = await CheckKeyAsync(s, key, device!);
        // Null must be handled before ownership: an unknown key and a lost session get different
        // phrases, and the account is read from the session below.
        if (session is null) return Reply.Fields("no account");
        if (!owns) return Reply.Fields("device chk");
        var account = session.Account;
        // Fields 2, 4 and 8 are read: nickname, logo, manager word.
        return Reply.Fields("Succesfully Login!", account.Nickname, "", account.Logo, "", "", "", ManagerWord(account), "");
    }

    private static async Task<string> DeviceCheckAsync(ServerServices s, FormRequest f)
    {
        var key = f.Text("accountkey");
        var device = f.Text("device");
        if (key is null || !InputRules.IsInstrument(f.Text("instrument")) || !InputRules.IsDevice(device))
            return Reply.Fields("Error : device");
        var (session, owns) = await CheckKeyAsync(s, key, device!);
        if (session is null) return Reply.Fields("no account");
        return Reply.Fields(owns ? "Confirm Device!" : "device fail");
    }

    private static async Task<string> LogoutAsync(ServerServices s, FormRequest f)
    {
        var key = f.Text("accountkey");
        // The pattern also rejects null. No device is asked for: holding the key is enough to end
        // its session.
        if (key is not { Length: > 0 and <= 128 }) return Reply.Fields("Error : logout");
        await s.Store.EndSessionAsync(Secrets.HashOf(key));
        // The same answer is given whether or not the key had a session, so repeating a logout
        // does no harm.
        return Reply.Fields("Succesfully Logout!");
    }

    private static async Task<string> SignUpAsync(ServerServices s, FormRequest f)
    {
        var failure = Reply.Fields("Error : sign-up");
        var email = InputRules.NewEmail(f.Text("id"));
        var password = InputRules.NewPassword(f.Text("pw"));
        var nickname = InputRules.Nickname(f.Text("username"));
        var logo = f.Text("logo");
        // The client's own key is checked for form only: the session key is made by the server at login.
        if (email is null || password is null || nickname is null || !InputRules.IsLogo(logo)
            || !InputRules.IsClientKey(f.Text("accountkey")))
            return failure;
        if (!await s.Attempts.AllowAddressAsync("sign-up", f.ClientAddress)) return Reply.Fields("Error : too many attempts");
        var outcome = await s.Store.CreateAccountAsync(new NewAccount(email, nickname, await s.Passwords.HashAsync(password), logo!));
        return outcome switch
        {
            SignUpOutcome.EmailTaken => Reply.Fields("member exists"),
            SignUpOutcome.NicknameTaken => Reply.Fields("nickname taken"),
            _ => Reply.Fields("Succesfully Created User!"),
        };
    }
}
