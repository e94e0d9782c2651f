using System.Diagnostics;
using Dohyo.Game.Platform.Devices;

namespace Dohyo.Desktop.Devices;

/// <summary>
/// Opens a web address in the user's browser through the desktop's opener (xdg-open, open), or the program the
/// BROWSER environment variable names, started directly with the address as its one argument and no shell, so no
/// character of the address can become a command. It is only handed absolute http and https addresses. On Windows,
/// without BROWSER, the shell's own handler opens them.
/// </summary>
internal sealed class SystemWebOpener : IWebOpener
{
    private readonly string? _command;

    /// <param name="command">The opener to run; null picks the desktop's own.</param>
    public SystemWebOpener(string? command = null)
    {
        _command = command;
    }

    /// <summary>
    /// The program a BROWSER value names: its first entry (the value is a list separated by colons, as for xdg-open),
    /// taken as one program path without arguments; null when there is none.
    /// </summary>
    public static string? FromBrowserVariable(string? value) =>
        value?.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();

    public void Open(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            throw new InvalidOperationException($"only http and https addresses are opened, not {address.Scheme}");
        }

        ProcessStartInfo start;
        if (_command is null && OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(_command ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
            start.ArgumentList.Add(address.AbsoluteUri);
        }

        // the opener hands the address to the browser and ends by itself; the game does not wait for it
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
    }
}
