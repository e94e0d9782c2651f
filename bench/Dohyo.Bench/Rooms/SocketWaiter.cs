using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Dohyo.Bench.Rooms;

/// <summary>
/// Waits for any of many sockets to become readable with one epoll set (Linux). Select would rebuild and rescan
/// the whole list on every call, which costs more than the load being measured once a thread holds hundreds.
/// </summary>
internal sealed class SocketWaiter : IDisposable
{
    private const int EpollCtlAdd = 1;
    private const uint EpollIn = 0x001;
    private readonly int _epoll;
    private readonly EpollEvent[] _events;

    public SocketWaiter(IReadOnlyList<Socket> sockets)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("the load generator waits on its sockets with epoll, which needs Linux");
        }

        _epoll = EpollCreate1(0);
        if (_epoll < 0)
        {
            throw new InvalidOperationException($"epoll_create1 failed: {Marshal.GetLastPInvokeError()}");
        }

        _events = new EpollEvent[Math.Max(1, sockets.Count)];
        for (var i = 0; i < sockets.Count; i++)
        {
            var e = new EpollEvent { Events = EpollIn, Data = (ulong)i };
            if (EpollCtl(_epoll, EpollCtlAdd, (int)sockets[i].SafeHandle.DangerousGetHandle(), ref e) != 0)
            {
                throw new InvalidOperationException($"epoll_ctl failed: {Marshal.GetLastPInvokeError()}");
            }
        }
    }

    /// <summary>Indexes of readable sockets into <paramref name="ready"/>; waits at most the given milliseconds.</summary>
    public void Wait(List<int> ready, int timeoutMs)
    {
        ready.Clear();
        var n = EpollWait(_epoll, _events, _events.Length, timeoutMs);
        for (var i = 0; i < n; i++)
        {
            ready.Add((int)_events[i].Data);
        }
    }

    public void Dispose() => _ = Close(_epoll);

    [DllImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int EpollCreate1(int flags);

    [DllImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int EpollCtl(int epfd, int op, int fd, ref EpollEvent ev);

    [DllImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int EpollWait(int epfd, [Out] EpollEvent[] events, int maxEvents, int timeout);

    [DllImport("libc", EntryPoint = "close")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int fd);

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct EpollEvent
    {
        public uint Events;
        public ulong Data;
    }
}
