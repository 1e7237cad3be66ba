using System.Net;
using System.Net.Sockets;

namespace Lootline.Testing;

/// <summary>
/// Ports on 127.0.0.1 for the tests' own servers and for addresses where nothing listens. Compiled into each
/// test project that needs it (linked from tests/Shared), so there is one copy of the probe.
/// </summary>
internal static class LoopbackPort
{
    /// <summary>A port that was free a moment ago: the system hands it to a probe listener, which lets it go.</summary>
    public static int Free()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }
}
