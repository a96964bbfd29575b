using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Glowline.Engine.Platform;

/// <summary>
/// Opens web pages and app links in the desktop's own handler. Only absolute links with an allowed
/// scheme get through; the link goes to the opener as a single argument, never through a shell, so
/// nothing in it can become a command or an option.
/// </summary>
public sealed class LinkOpener
{
    public const int MaxLength = 2048;

    /// <summary>Schemes a link may use; anything else (file, javascript, data, ...) is refused.</summary>
    public static readonly IReadOnlyList<string> AllowedSchemes = new[] { "https", "http", "instagram", "mailto" };

    /// <param name="launch">Start the desktop opener; false (tests, headless) only records.</param>
    public LinkOpener(bool launch = false)
    {
        Launch = launch;
    }

    public bool Launch { get; }

    /// <summary>Links accepted, in order (also when not launched).</summary>
    public List<string> Opened { get; } = new();

    /// <summary>Opens <paramref name="url"/>; false when it is refused or the opener could not start.</summary>
    public bool Open(string? url)
    {
        if (!TryValidate(url, out var link, out var reason))
        {
            Log.Error($"Refused to open link {Quote(url)}: {reason}.");
            return false;
        }
        Opened.Add(link);
        Log.Info($"Opening link {link}");
        if (!Launch) return true;
        try
        {
            using var process = Process.Start(StartInfoFor(link, CurrentOs()));
            if (process != null) return true;
            Log.Error($"The link opener did not start for {link}.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not open link {link}: {e.Message}");
        }
        return false;
    }

    /// <summary>Checks a link; <paramref name="link"/> is the text handed to the opener.</summary>
    public static bool TryValidate(string? url, out string link, out string reason)
    {
        link = "";
        if (string.IsNullOrEmpty(url)) { reason = "it is empty"; return false; }
        if (url.Length > MaxLength) { reason = $"it is longer than {MaxLength} characters"; return false; }
        for (int i = 0; i < url.Length; i++)
        {
            // Spaces and control characters are never part of a well-formed link and are how
            // arguments get split or smuggled, so refuse rather than escape.
            if (char.IsWhiteSpace(url[i]) || char.IsControl(url[i])) { reason = "it contains spaces or control characters"; return false; }
        }
        if (url[0] == '-') { reason = "it looks like a command-line option"; return false; }
        // Uri also takes bare paths as file links, so the text itself must start with the scheme.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            reason = "it is not an absolute link";
            return false;
        }
        if (!IsAllowed(uri.Scheme))
        {
            reason = $"the scheme '{uri.Scheme}' is not allowed";
            return false;
        }
        if ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(uri.Host))
        {
            reason = "it names no host";
            return false;
        }
        // Hand over the text as written: normalising can change app links (it adds a '/' before '?').
        link = url;
        reason = "";
        return true;
    }

    private static bool IsAllowed(string scheme)
    {
        for (int i = 0; i < AllowedSchemes.Count; i++)
            if (string.Equals(AllowedSchemes[i], scheme, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public enum DesktopOs { Linux, MacOs, Windows }

    public static DesktopOs CurrentOs() =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    /// <summary>How the desktop's opener is started for a validated link: directly, the link as its one argument.</summary>
    public static ProcessStartInfo StartInfoFor(string link, DesktopOs os)
    {
        var info = new ProcessStartInfo(os switch
        {
            DesktopOs.Windows => "explorer.exe",
            DesktopOs.MacOs => "open",
            _ => "xdg-open",
        })
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(link);
        return info;
    }

    private static string Quote(string? url)
    {
        if (url == null) return "(none)";
        var shown = url.Length > 80 ? url[..80] + "..." : url;
        var chars = shown.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return "'" + new string(chars) + "'";
    }
}
