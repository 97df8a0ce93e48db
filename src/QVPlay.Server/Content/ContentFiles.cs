using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace QVPlay.Server.Content;

/// <summary>
/// Serves the content folder's public parts as plain files under the paths the game fetches, with
/// range requests. Nothing else of the folder (the seed tables under store/) is reachable.
/// </summary>
public static class ContentFiles
{
    /// <summary>Bundles: the game keeps one copy per address and version.</summary>
    private static readonly string[] BundleFolders =
        ["/QV/MusicData/", "/QV/SceneData/", "/QV/Language/", "/QV/PreListening/", "/QV/CoverImage/"];

    /// <summary>Notice images and the store address files change in place.</summary>
    private static readonly string[] PlainFolders = ["/QV/Notice/"];

    /// <summary>Seconds a client is asked to wait when every build slot is taken; a build takes about half a minute.</summary>
    private const int RetryAfterSeconds = 15;

    public static void Use(WebApplication app, string contentFolder, Func<string, bool>? buildMissing = null, int? maxBuildsAtOnce = null)
    {
        if (!Directory.Exists(contentFolder)) Directory.CreateDirectory(contentFolder);
        var provider = new RealFileProvider(contentFolder);
        if (buildMissing != null)
        {
            var builds = new BuildGate(buildMissing, maxBuildsAtOnce);
            app.UseWhen(http => IsPublic(http.Request.Path), branch => branch.Use(async (http, next) =>
            {
                var relative = http.Request.Path.Value!.TrimStart('/');
                // The file provider refuses paths that leave the folder, so only real content names reach the builder;
                // a name with a trailing "/" asks for a folder, which is never content.
                if (!relative.EndsWith('/') && !relative.Contains("..", StringComparison.Ordinal) && BuildGate.IsBuildableName(relative)
                    && !provider.GetFileInfo(relative).Exists)
                {
                    if (builds.Start(relative) is not { } build)
                    {
                        http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                        http.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                        await http.Response.WriteAsync("Building other content; try again shortly.");
                        return;
                    }
                    try
                    {
                        await build.WaitAsync(http.RequestAborted);
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        app.Logger.LogWarning("building {Path} failed: {Message}", relative, e.Message);
                    }
                }
                await next(http);
            }));
        }
        app.UseWhen(http => IsPublic(http.Request.Path), branch => branch.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = provider,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
            OnPrepareResponse = context => context.Context.Response.Headers.CacheControl = CacheControl(context.Context.Request),
        }));
    }

    private static bool IsPublic(PathString path)
    {
        var value = path.Value ?? "";
        return BundleFolders.Concat(PlainFolders).Any(folder => value.StartsWith(folder, StringComparison.Ordinal));
    }

    /// <summary>
    /// A bundle asked for with its version ("?v=N") never changes under that address and may be kept a year;
    /// everything else is revalidated with its ETag, so a rebuilt file is picked up at once.
    /// </summary>
    private static string CacheControl(HttpRequest request)
    {
        var path = request.Path.Value ?? "";
        var versioned = request.Query.ContainsKey("v") && BundleFolders.Any(f => path.StartsWith(f, StringComparison.Ordinal));
        return versioned
            ? new CacheControlHeaderValue { Public = true, MaxAge = TimeSpan.FromDays(365), Extensions = { new("immutable") } }.ToString()
            : "no-cache";
    }
}
