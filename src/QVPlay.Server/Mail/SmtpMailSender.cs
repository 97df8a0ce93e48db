/*
 * Sends each mail over SMTP with a client made for that one call, so concurrent sends share
 * nothing but the options.
 */
using System.Net;
using System.Net.Mail;
using QVPlay.Server.Hosting;

namespace QVPlay.Server.Mail;

public sealed class SmtpMailSender(SmtpOptions options) : IMailSender
{
    public async Task SendAsync(string to, string subject, string body)
    {
        using var client = new SmtpClient(options.Host, options.Port) { EnableSsl = options.EnableSsl };
        // Without a user name no credentials are set, for servers that accept mail without a
        // login.
        if (!string.IsNullOrEmpty(options.UserName))
            client.Credentials = new NetworkCredential(options.UserName, options.Password);
        using var message = new MailMessage(options.From, to, subject, body);
        await client.SendMailAsync(message);
    }
}
