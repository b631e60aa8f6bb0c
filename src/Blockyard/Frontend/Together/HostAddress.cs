using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Blockyard.Settings;

namespace Blockyard.Frontend.Together;

/// <summary>Where others on the network join a world hosted here: this computer's first IPv4 address that is up and not its own loopback.</summary>
public static class HostAddress
{
    public static ServerAddress OthersJoinAt(int port)
    {
        IPAddress? found = null;
        try
        {
            found = NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                .SelectMany(n => n.GetIPProperties().UnicastAddresses)
                .Select(a => a.Address)
                .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        }
        catch (NetworkInformationException)
        {
            // Without the list of interfaces the computer's name has to do.
        }
        return new ServerAddress(found?.ToString() ?? Dns.GetHostName(), port);
    }
}
