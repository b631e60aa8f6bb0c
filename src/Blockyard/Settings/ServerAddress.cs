using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Blockyard.Settings;

/// <summary>
/// Where a server listens: a host (a name, an IPv4 address, or an IPv6 address in brackets) and a UDP port.
/// Written "host" or "host:port"; without a port it is <see cref="DefaultPort"/>.
/// </summary>
public readonly record struct ServerAddress(string Host, int Port)
{
    public const int DefaultPort = 30500;
    public const int MaxHostLength = 253;

    /// <summary>The address as it is written back: the port always, an IPv6 host in brackets.</summary>
    public override string ToString() =>
        (Host.Contains(':') ? "[" + Host + "]" : Host) + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads "host" or "host:port" (blanks around it are ignored); answers why not in a few words.</summary>
    public static bool TryParse(string text, out ServerAddress address, out string? problem)
    {
        address = default;
        text = text.Trim();
        var host = text;
        var portText = (string?)null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']');
            if (close < 0) return Fail("an IPv6 address needs its closing \"]\"", out problem);
            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') return Fail("after \"]\" comes \":\" and the port", out problem);
                portText = rest[1..];
            }
            if (!IPAddress.TryParse(host, out var v6) || v6.AddressFamily != AddressFamily.InterNetworkV6)
                return Fail($"\"{host}\" is not an IPv6 address", out problem);
        }
        else
        {
            var colon = text.LastIndexOf(':');
            if (colon >= 0 && text.IndexOf(':') != colon) return Fail("an IPv6 address is written in brackets: [::1]:30500", out problem);
            if (colon >= 0)
            {
                host = text[..colon];
                portText = text[(colon + 1)..];
            }
            if (HostProblem(host) is { } why) return Fail(why, out problem);
        }
        var port = DefaultPort;
        if (portText != null && !TryParsePort(portText, out port, out problem)) return false;
        address = new ServerAddress(host, port);
        problem = null;
        return true;
    }

    /// <summary>Reads a UDP port, 1 to 65535 in decimal digits; answers why not in a few words.</summary>
    public static bool TryParsePort(string text, out int port, out string? problem)
    {
        if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535)
        {
            problem = null;
            return true;
        }
        return Fail($"the port \"{text}\" is not a number from 1 to 65535", out problem);
    }

    // A host name of letters, digits, dots, hyphens and underscores (an IPv4 address is one too); a
    // trailing dot is the root's, as in any fully written name.
    private static string? HostProblem(string host)
    {
        if (host.Length == 0) return "the address needs a host: a name or an IP address";
        if (host.Length > MaxHostLength) return $"a host name has at most {MaxHostLength} characters";
        foreach (var c in host)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('.' or '-' or '_')) return $"\"{c}\" cannot be part of a host name";
        }
        if (host.StartsWith('.') || host.Contains("..", StringComparison.Ordinal))
            return $"\"{host}\" is not a host name";
        return null;
    }

    private static bool Fail(string why, out string? problem)
    {
        problem = why;
        return false;
    }
}
