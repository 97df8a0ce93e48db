namespace QVPlay.Server.Wire;

public static class FormEndpoint
{
    /// <summary>
    /// Maps one game endpoint. Whatever goes wrong (unreadable form, a store failure), the game gets this
    /// endpoint's failure reply in its grammar with status 200, never a 500; the log gets the path and the
    /// exception type, never the form's fields.
    /// </summary>
    public static void MapForm(this IEndpointRouteBuilder app, string path, string failure,
        Func<FormRequest, Task<string>> handler)
    {
        app.MapPost("/" + path, async (HttpContext http, ILoggerFactory logs) =>
        {
            string reply;
            try
            {
                var form = await FormRequest.ReadAsync(http);
                reply = form is null ? failure : await handler(form);
            }
            catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                logs.CreateLogger("QVPlay.Server.Endpoints").LogError("{Path} failed: {Error}: {Message}", path, e.GetType().Name, e.Message);
                reply = failure;
            }
            http.Response.StatusCode = StatusCodes.Status200OK;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync(reply);
        }).DisableAntiforgery();
    }
}
