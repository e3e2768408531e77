/*
 * Splits typed text into a host and a port by its shape alone, with no name lookup. Brackets or
 * the number of colons decide where the host ends, then both forms go through the same host and
 * port checks. On false, port is back at the default but host may already be filled.
 */
using System.Globalization;

namespace Turnball.Game.Online;

/// <summary>A typed address to join: "host", "host:port" or "[v6 address]:port".</summary>
public static class NetAddress
{
    /// <summary>Splits <paramref name="text"/> into a host and a port (<paramref name="defaultPort"/> when none is typed); false with the reason.</summary>
    public static bool TryParse(string? text, int defaultPort, out string host, out int port, out string problem)
    {
        host = "";
        port = defaultPort;
        problem = "";
        var t = (text ?? "").Trim();
        if (t.Length == 0 || t.Length > 255)
        {
            problem = "Type the host's address, as host or host:port.";
            return false;
        }

        var portText = "";
        if (t.StartsWith('['))
        {
            var close = t.IndexOf(']', StringComparison.Ordinal);
            if (close < 0)
            {
                problem = $"\"{t}\" opens a [ but does not close it.";
                return false;
            }

            // For "[a::b]:80" close is 5, so host is "a::b" without its brackets and rest is
            // ":80".
            host = t[1..close];
            var rest = t[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                {
                    problem = $"\"{t}\" has something after the address that is not a port.";
                    return false;
                }

                portText = rest[1..];
            }
        }
        else
        {
            var colon = t.LastIndexOf(':');
            // Two or more colons, as in "a::b", put the first and last at different places; the
            // last group is then not taken for a port.
            if (colon >= 0 && t.IndexOf(':', StringComparison.Ordinal) != colon)
            {
                // A bare IPv6 address: no port.
                host = t;
            }
            else if (colon >= 0)
            {
                host = t[..colon];
                portText = t[(colon + 1)..];
                if (portText.Length == 0)
                {
                    problem = $"\"{t}\" ends with a colon: add the port, or leave both out.";
                    return false;
                }
            }
            else
            {
                host = t;
            }
        }

        // Both branches end here, so ":80" and "[]" fail on their empty host.
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '/' || c == '\\'))
        {
            problem = $"\"{t}\" is not an address.";
            return false;
        }

        // Empty port text skips the parse and keeps the default; NumberStyles.None takes digits
        // only, so "+80" fails.
        if (portText.Length > 0 && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            problem = $"The port in \"{t}\" must be a number from 1 to 65535.";
            // TryParse has already overwritten port, with 0 or the out-of-range number.
            port = defaultPort;
            return false;
        }

        return true;
    }
}
