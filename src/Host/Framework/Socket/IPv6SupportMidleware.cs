using System.Net;
using System.Net.Sockets;
using Host.Common;

namespace Host.Framework.Socket;

/// <summary>Chooses the host text and address family of a connection; "&amp;&amp;ipv6" behind a host asks for IPv6.</summary>
public class IPv6SupportMidleware
{
    private const string Separator = "&&";

    public static string GetIPv6(string mHost, string mPort) => mHost + "&&ipv4";

    public static void getIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        mIPType = AddressFamily.InterNetwork;
        newServerIp = serverIp;
        try
        {
            var answer = GetIPv6(serverIp, serverPorts);
            if (string.IsNullOrEmpty(answer))
            {
                return;
            }

            var parts = answer.Split(Separator);
            if (parts.Length < 2)
            {
                return;
            }

            if (parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
            else if (parts.Length > 2 && parts[1] == "ipv4")
            {
                // An explicit "&&ipv4" tag names no host a socket could reach: drop it.
                newServerIp = parts[0];
            }
            else if (IPAddress.TryParse(parts[0], out var literal) && literal.AddressFamily == AddressFamily.InterNetworkV6)
            {
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            Logger.LogError("getIPType err : " + e.Message + "\n" + e.StackTrace);
        }
    }
}
