/*
 * Carries a password reset through three requests: the game's form post creates a token and mails
 * a link, the GET shows a form that holds the token, and the form's POST spends it and stores a
 * new password hash. The store is given only the token's hash; the plain token travels in the
 * mail, the address and the hidden form field. The GET only checks the token, so opening the link
 * does not use it up. The first handler answers with the game's reply phrases, the other two with
 * HTML through WritePageAsync.
 */
using System.Net;
using QVPlay.Server.Accounts;
using QVPlay.Server.Hosting;
using QVPlay.Server.Wire;

namespace QVPlay.Server.Endpoints;

/// <summary>
/// Password recovery: the game asks for a mail; the mail carries a single-use, expiring link to a page
/// that sets a new password. No password is ever mailed.
/// </summary>
public static class RecoveryEndpoints
{
    /// <summary>
    /// Has no leading slash; the routes, the mailed link and the form's action each put one in
    /// front.
    /// </summary>
    public const string ResetPath = "ForgotPW/reset";

    public static void Map(IEndpointRouteBuilder app, ServerServices s)
    {
        app.MapForm("ForgotPW/emailByPassword.php", Reply.Fields("Error : recovery"), f => RequestMailAsync(s, f));
        app.MapGet("/" + ResetPath, (HttpContext http) => ShowPageAsync(s, http));
        // The page carries no antiforgery field; the reset token in the posted body is what
        // entitles the request to change a password.
        app.MapPost("/" + ResetPath, (HttpContext http) => SetPasswordAsync(s, http)).DisableAntiforgery();
    }

    private static async Task<string> RequestMailAsync(ServerServices s, FormRequest f)
    {
        var typed = f.Text("id");
        if (string.IsNullOrWhiteSpace(typed)) return Reply.Fields("Error : recovery");
        var email = InputRules.NormaliseEmail(typed);
        // Both limits are consulted before the account lookup, so unknown and malformed addresses
        // pass through them too. Text that does not normalise is counted under its trimmed form.
        if (!await s.Attempts.AllowAddressAsync("recovery", f.ClientAddress) || !await s.Attempts.AllowMailAsync(email ?? typed.Trim()))
            return Reply.Fields("Error : too many attempts");
        var account = email is null ? null : await s.Store.FindAccountByEmailAsync(email);
        if (account is null) return Reply.Fields("no account");
        // An account made under looser rules may hold text a mail header would read as more addresses.
        if (!InputRules.IsPlainAddress(account.Email)) return Reply.Fields("Error : mail");
        var token = Secrets.NewSecret();
        // Stored before the mail goes out, so the link already works when the mail arrives.
        await s.Store.AddResetTokenAsync(Secrets.HashOf(token), account.Id, DateTimeOffset.UtcNow + s.Options.ResetLinkLifetime);
        var link = s.PublicBaseUrl.TrimEnd('/') + "/" + ResetPath + "?token=" + token;
        try
        {
            // TotalMinutes gives the whole span, so two hours read as 120, where Minutes would
            // give 0. The cast drops fractions: 90 seconds read as 1.
            await s.Mail.SendAsync(account.Email, "QVPlay password reset",
                $"Hello {account.Nickname},\n\nTo choose a new password, open this link within " +
                $"{(int)s.Options.ResetLinkLifetime.TotalMinutes} minutes:\n\n{link}\n\n" +
                "If you did not ask for this, ignore this mail; your password stays as it is.\n");
        }
        catch (Exception e)
        {
            // Only the exception's type is logged, since a mail error's message can quote the
            // recipient.
            s.Logger.LogError("Reset mail could not be sent: {Error}", e.GetType().Name);
            return Reply.Fields("Error : mail");
        }
        return Reply.Fields("Succesfully emailsend!");
    }

    private static async Task ShowPageAsync(ServerServices s, HttpContext http)
    {
        var token = http.Request.Query["token"].ToString();
        // A missing parameter becomes an empty string. The length test comes first, so an empty
        // token or one of 129 characters is refused without hashing or a store query.
        var usable = token.Length is > 0 and <= 128 && await s.Store.IsResetTokenUsableAsync(Secrets.HashOf(token), DateTimeOffset.UtcNow);
        await WritePageAsync(http, usable ? Form(token, null) : Message("This link has expired or was already used."));
    }

    private static async Task SetPasswordAsync(ServerServices s, HttpContext http)
    {
        var form = await FormRequest.ReadAsync(http);
        var token = form?.Text("token") ?? "";
        var password = InputRules.NewPassword(form?.Text("pw"));
        // A body that could not be read as a form also ends here, because its token is empty; that
        // is why form is known to be non-null below.
        if (token.Length is 0 or > 128)
        {
            await WritePageAsync(http, Message("This link has expired or was already used."));
            return;
        }
        // Checked before the token is consumed, so a typing mistake returns the form with the same
        // token and the user can try again.
        if (password is null || password != InputRules.Password(form!.Text("pw2")))
        {
            await WritePageAsync(http, Form(token, $"The two passwords must match and have at least {InputRules.MinNewPassword} characters."));
            return;
        }
        // The result of this call decides whether the reset goes ahead, not the check made when
        // the page was shown: the token may have expired or been used since. A refused token costs
        // no password hashing.
        var accountId = await s.Store.ConsumeResetTokenAsync(Secrets.HashOf(token), DateTimeOffset.UtcNow);
        if (accountId is null)
        {
            await WritePageAsync(http, Message("This link has expired or was already used."));
            return;
        }
        await s.Store.ResetPasswordAsync(accountId.Value, await s.Passwords.HashAsync(password));
        await WritePageAsync(http, Message("Your password has been changed. You can log in with it in the game now."));
    }

    /// <summary>
    /// The token is echoed from the request, possibly before anything has verified it, so it must
    /// be encoded for the attribute it stands in.
    /// </summary>
    private static string Form(string token, string? error) => $"""
        <h1>Choose a new password</h1>
        {(error is null ? "" : "<p class=\"error\">" + WebUtility.HtmlEncode(error) + "</p>")}
        <form method="post" action="/{ResetPath}">
          <input type="hidden" name="token" value="{WebUtility.HtmlEncode(token)}">
          <p><label>New password <input type="password" name="pw" autocomplete="new-password" minlength="{InputRules.MinNewPassword}" required></label></p>
          <p><label>Again <input type="password" name="pw2" autocomplete="new-password" required></label></p>
          <p>At least {InputRules.MinNewPassword} characters. Spaces at the start and the end are removed, as the game removes them when you log in.</p>
          <p><button type="submit">Set password</button></p>
        </form>
        """;

    private static string Message(string text) => "<h1>QVPlay</h1><p>" + WebUtility.HtmlEncode(text) + "</p>";

    /// <summary>
    /// Inserts the body as it is, so callers must encode variable text first, as Form and Message
    /// do. Headers have to be set before the write, which starts the response.
    /// </summary>
    private static async Task WritePageAsync(HttpContext http, string body)
    {
        http.Response.ContentType = "text/html; charset=utf-8";
        // The token is in the address; keep it out of referrers and caches.
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
        // Blocks scripts, styles and images. The form-action part is named separately because
        // default-src does not cover form targets.
        http.Response.Headers.ContentSecurityPolicy = "default-src 'none'; form-action 'self'";
        await http.Response.WriteAsync("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>QVPlay</title></head><body>" + body + "</body></html>");
    }
}
