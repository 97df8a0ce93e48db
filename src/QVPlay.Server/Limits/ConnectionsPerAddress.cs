using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using QVPlay.Server.Accounts;

namespace QVPlay.Server.Limits;

/// <summary>
/// Closes a connection at once when its address (an IPv6 /64) already holds the most allowed, so one client cannot
/// take all of the server's connections. Load balancers named as trusted proxies carry many clients and are not limited.
/// </summary>
public sealed class ConnectionsPerAddress(int max, IEnumerable<IPAddress> unlimited)
{
    private readonly HashSet<IPAddress> _unlimited = [.. unlimited];
    private readonly ConcurrentDictionary<string, int> _open = new(StringComparer.Ordinal);

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        if (max <= 0 || address is null || _unlimited.Contains(address))
        {
            await next(connection);
            return;
        }
        var group = AddressGroup.Of(address);
        try
        {
            if (_open.AddOrUpdate(group, 1, static (_, n) => n + 1) > max) connection.Abort();
            else await next(connection);
        }
        finally
        {
            if (_open.AddOrUpdate(group, 0, static (_, n) => n - 1) == 0) _open.TryRemove(KeyValuePair.Create(group, 0));
        }
    };
}
