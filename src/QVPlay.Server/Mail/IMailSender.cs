/*
 * Contract for sending one mail; OutboxMailSender meets it with .eml files.
 */
namespace QVPlay.Server.Mail;

public interface IMailSender
{
    Task SendAsync(string to, string subject, string body);
}
