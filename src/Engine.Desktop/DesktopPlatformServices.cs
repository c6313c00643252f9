using System.ComponentModel;
using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>Opens web and mail links in the user's programs through xdg-open.</summary>
internal sealed class DesktopPlatformServices : IPlatformServices
{
    public bool OpenUrl(string url)
    {
        // Only web and mail links: anything else (file:, custom schemes) would let a game start local programs.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            HostLog.Warning($"Not opening '{url}': only http, https and mailto links can be opened.");
            return false;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            HostLog.Warning($"Cannot open '{url}': xdg-open is not available ({e.Message}). Install the Debian package xdg-utils.");
            return false;
        }
    }
}
