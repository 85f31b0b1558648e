using System.ComponentModel;
using System.Diagnostics;

namespace Platform.Desktop;

/// <summary>The desktop's browser through xdg-open; the address is one argument, never parsed by a shell.</summary>
public sealed class SystemBrowser : IUrlOpener
{
    public bool Open(Uri address)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(address.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
