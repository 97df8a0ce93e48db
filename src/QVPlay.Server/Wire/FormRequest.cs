using System.Globalization;

namespace QVPlay.Server.Wire;

/// <summary>A posted form, read without model binding so that nothing in it can turn into a 500.</summary>
public sealed class FormRequest(HttpContext http, IFormCollection form)
{
    public HttpContext Http { get; } = http;

    /// <summary>The client's address as the per-address limits count it (<see cref="Accounts.AddressGroup"/>).</summary>
    public string ClientAddress => Accounts.AddressGroup.Of(Http.Connection.RemoteIpAddress);

    /// <summary>The field's single value; null when missing or sent more than once.</summary>
    public string? Text(string name) => form.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;

    /// <summary>The field's first value; null when missing.</summary>
    public string? First(string name) => form.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;

    /// <summary>A decimal integer with optional sign and surrounding white space, as the game sends it.</summary>
    public int? Int(string name) =>
        int.TryParse(Text(name)?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value : null;

    /// <summary>Reads the form, or null when the body is not a readable URL-encoded form.</summary>
    public static async Task<FormRequest?> ReadAsync(HttpContext http)
    {
        if (!http.Request.HasFormContentType) return new FormRequest(http, FormCollection.Empty);
        try
        {
            return new FormRequest(http, await http.Request.ReadFormAsync(http.RequestAborted));
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException or FormatException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            // A charset the framework refuses (utf-7) is the sender's fault and may come with every request.
            var logger = http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("QVPlay.Server.Endpoints");
            if (logger.IsEnabled(LogLevel.Debug))
                logger.LogDebug("{Path}: form with an unusable content type {ContentType}", http.Request.Path.Value, http.Request.ContentType);
            return null;
        }
    }
}
