using System.Net;
using System.Net.Sockets;

namespace Lanternmoth.Game.Tests.net;

public static class Loopback
{
    /// <summary>An api address on a loopback port nobody listens on: every call is refused.</summary>
    public static string RefusedApiUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/api";
    }
}
