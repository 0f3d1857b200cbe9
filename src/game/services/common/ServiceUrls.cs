using System.Net;

namespace Korvel;

/// <summary>Which addresses the services may reach.</summary>
public static class ServiceUrls
{
    /// <summary>An absolute https address, or plain http to this machine (the dev server).</summary>
    public static bool IsSecureOrLoopback(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return !string.IsNullOrEmpty(uri.Host);
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    public static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>The address without query or user information, for log lines.</summary>
    public static string Describe(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "(no address)";
        return uri.GetLeftPart(UriPartial.Path);
    }
}
