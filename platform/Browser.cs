using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brantoleum.Platform;

/// <summary>
/// Opens a web address in the desktop's browser through the system's opener (xdg-open on Linux, open on macOS, the
/// shell's URL handler on Windows). The address goes to the opener as one argument of a directly started process,
/// never through a shell, and only absolute http or https addresses are taken.
/// </summary>
public static class Browser
{
    /// <summary>The opener program used instead of the system's (tests point it at a recorder); null for the system's.</summary>
    public static string? OpenerOverride { get; set; }

    /// <summary>True when <paramref name="url"/> is an absolute http or https address with a host and no user part.</summary>
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0 && uri.UserInfo.Length == 0
        && url.IndexOfAny(['\r', '\n', '\0']) < 0;

    /// <summary>The process that would open <paramref name="url"/>, or null when the address is refused.</summary>
    public static ProcessStartInfo? StartInfoFor(string? url)
    {
        if (!IsWebAddress(url)) return null;
        string address = new Uri(url!).AbsoluteUri;
        ProcessStartInfo info;
        if (OpenerOverride is { Length: > 0 } opener) info = new ProcessStartInfo(opener);
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) info = new ProcessStartInfo("open");
        else info = new ProcessStartInfo("xdg-open");
        info.ArgumentList.Add(address);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        return info;
    }

    /// <summary>Opens <paramref name="url"/>; false (with one log line) when it is refused or the opener cannot start.</summary>
    public static bool Open(string? url)
    {
        ProcessStartInfo? info = StartInfoFor(url);
        if (info == null)
        {
            Log.Warning($"browser: refused to open \"{url}\" (only http and https addresses are opened)");
            return false;
        }
        try
        {
            Process? process = Process.Start(info);
            if (process == null) return false;
            // The opener's own chatter stays out of the game's terminal: read and dropped, so its pipes never fill.
            // The copies hold the pipes until the opener exits.
            _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
            Log.Info($"browser: opening {info.ArgumentList[^1]}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"browser: {info.FileName} could not start: {e.Message}");
            return false;
        }
    }
}
