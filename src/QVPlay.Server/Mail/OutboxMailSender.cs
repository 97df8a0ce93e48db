using System.Globalization;
using System.Text;

namespace QVPlay.Server.Mail;

/// <summary>Without SMTP, mails become .eml files in an outbox folder an operator (or a test) can read.</summary>
public sealed class OutboxMailSender(string outboxFolder, string from) : IMailSender
{
    public string OutboxFolder { get; } = outboxFolder;

    public async Task SendAsync(string to, string subject, string body)
    {
        Directory.CreateDirectory(OutboxFolder);
        var name = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        var text = new StringBuilder()
            .Append("From: ").Append(from).Append("\r\n")
            .Append("To: ").Append(to).Append("\r\n")
            .Append("Subject: ").Append(subject).Append("\r\n")
            .Append("Date: ").Append(DateTimeOffset.UtcNow.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("Message-ID: <").Append(name).Append("@qvplay>\r\n")
            .Append("MIME-Version: 1.0\r\n")
            .Append("Content-Type: text/plain; charset=utf-8\r\n")
            .Append("Content-Transfer-Encoding: 8bit\r\n\r\n")
            .Append(body.ReplaceLineEndings("\r\n")).Append("\r\n")
            .ToString();
        // Written aside and renamed, so a reader never sees half a mail.
        var temporary = Path.Combine(OutboxFolder, name + ".tmp");
        await File.WriteAllTextAsync(temporary, text, new UTF8Encoding(false));
        File.Move(temporary, Path.Combine(OutboxFolder, name + ".eml"));
    }
}
