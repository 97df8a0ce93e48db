namespace QVPlay.Engine.Web;

/// <summary>
/// Which redirects a request follows: at most the client's count, only to http or https, and a form only within its
/// own host (a form holds passwords). 301, 302 and 303 turn a post into a GET, as browsers do; 307 and 308 keep it.
/// </summary>
static class Redirects
{
    public static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>
    /// True with the next address when <paramref name="response"/> is a redirect to follow. False with a
    /// <paramref name="refusal"/> when it is one that may not be followed; false without one when it is no redirect.
    /// </summary>
    public static bool Next(Uri from, HttpMethod method, HttpResponseMessage response, int hops, int maxHops,
        out Uri? next, out HttpMethod nextMethod, out string? refusal)
    {
        next = null;
        nextMethod = method;
        refusal = null;
        var code = (int)response.StatusCode;
        if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return false;
        if (hops >= maxHops)
        {
            refusal = $"more than {maxHops} redirects";
            return false;
        }
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (!IsWeb(target))
        {
            refusal = $"redirect to '{target}' refused: not an http or https address";
            return false;
        }
        if (method == HttpMethod.Post && !SameOrigin(from, target))
        {
            refusal = $"redirect of a form to another host '{target.Authority}' refused";
            return false;
        }
        if (code is 301 or 302 or 303 && method == HttpMethod.Post) nextMethod = HttpMethod.Get;
        next = target;
        return true;
    }

    static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;
}
