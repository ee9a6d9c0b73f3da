using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Opens a web address in the user's browser. The address goes to the opener as one argument, never through a
/// shell, so nothing in it can run as a command.
/// </summary>
internal static class UrlLauncher
{
    public static void Open(string url)
    {
        // Application.OpenURL has already checked that this is an absolute http(s) address.
        var address = new Uri(url, UriKind.Absolute).AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(address) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address);
        }
        using var process = Process.Start(start);
    }
}
