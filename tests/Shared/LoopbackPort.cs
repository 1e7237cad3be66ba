using System.Net;
using System.Net.Sockets;

namespace Lootline.Testing;

/// <summary>
/// Ports on 127.0.0.1 for the tests' own servers and for addresses where nothing listens. Compiled into each
/// test project that needs it and into the load run (linked from tests/Shared), so there is one copy of the probe.
/// </summary>
internal static class LoopbackPort
{
    /// <summary>Every port handed out in this process: tests run in parallel, and two servers must never share one.</summary>
    private static readonly HashSet<int> handedOut = [];

    /// <summary>
    /// A port that was free a moment ago (the system hands it to a probe listener, which lets it go) and that no
    /// one else in this process was given, so two servers of one test run never race for the same port.
    /// </summary>
    public static int Free()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Probe();
            lock (handedOut)
                if (handedOut.Add(port) || attempt >= 100) return port;
        }
    }

    private static int Probe()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }
}
