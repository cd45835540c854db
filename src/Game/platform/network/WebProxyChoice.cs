/// <summary>
/// The proxy a web request goes through, as the environment names it (the way curl and the
/// platform's own web client read it): "http_proxy" for http, "https_proxy" for https, either
/// in capitals, "all_proxy" for both; none for a host "no_proxy" lists (the host, a domain it
/// ends in, with or without a leading dot, or "*"), and never for this machine itself.
/// Only plain http proxies are spoken to; another kind is not used.
/// </summary>
public static class WebProxyChoice
{
    /// <summary>The proxy for <paramref name="server"/>, or null to connect directly.</summary>
    public static Uri? For(Uri server, Func<string, string?> environment)
    {
        if (server.IsLoopback || Bypassed(server.IdnHost, environment("no_proxy") ?? environment("NO_PROXY")))
        {
            return null;
        }

        var named = server.Scheme == Uri.UriSchemeHttps
            ? environment("https_proxy") ?? environment("HTTPS_PROXY")
            : environment("http_proxy") ?? environment("HTTP_PROXY");
        named ??= environment("all_proxy") ?? environment("ALL_PROXY");
        if (string.IsNullOrWhiteSpace(named))
        {
            return null;
        }

        named = named.Trim();
        if (!named.Contains("://", StringComparison.Ordinal))
        {
            named = "http://" + named;
        }

        return Uri.TryCreate(named, UriKind.Absolute, out var proxy) && proxy.Scheme == Uri.UriSchemeHttp && proxy.IdnHost.Length > 0 ? proxy : null;
    }

    private static bool Bypassed(string host, string? list)
    {
        if (string.IsNullOrWhiteSpace(list))
        {
            return false;
        }

        foreach (var entry in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var name = entry.TrimStart('.');
            if (entry == "*" || host.Equals(name, StringComparison.OrdinalIgnoreCase) || host.EndsWith("." + name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
