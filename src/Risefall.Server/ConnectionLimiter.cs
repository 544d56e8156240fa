using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Risefall.Server;

/// <summary>Caps the connections open at once, in all and per address, before a byte of a request is read: one
/// client holding thousands of half-sent requests cannot take the process's descriptors or memory. A burst of
/// refusals is logged once when it starts and once, with its count, when it is over.</summary>
internal sealed class ConnectionLimiter(int total, int perAddress, Func<IPAddress, bool> exempt, ILogger log)
{
    private readonly ConcurrentDictionary<IPAddress, int> open = new();
    private readonly ConcurrentDictionary<IPAddress, int> refusedOf = new();
    private int all;
    private int refusedInAll;

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        var counted = perAddress > 0 && !exempt(address);
        if (Interlocked.Increment(ref all) > total)
        {
            Interlocked.Decrement(ref all);
            if (Interlocked.Increment(ref refusedInAll) == 1)
            {
                log.LogWarning("Refusing connections: {Limit} are open at once", total);
            }
            return;
        }
        try
        {
            if (counted && open.AddOrUpdate(address, 1, (_, n) => n + 1) > perAddress)
            {
                Release(address);
                if (refusedOf.AddOrUpdate(address, 1, (_, n) => n + 1) == 1)
                {
                    log.LogWarning("Refusing connections from {Address}: {Limit} of its own are open at once", address, perAddress);
                }
                return;
            }
            try
            {
                await next(connection);
            }
            finally
            {
                if (counted)
                {
                    Release(address);
                }
            }
        }
        finally
        {
            if (Interlocked.Decrement(ref all) < total * 9 / 10 && Interlocked.Exchange(ref refusedInAll, 0) is var n and > 0)
            {
                log.LogWarning("{Count} connections were refused while {Limit} were open", n, total);
            }
        }
    };

    private void Release(IPAddress address)
    {
        if (open.AddOrUpdate(address, 0, (_, n) => n - 1) <= 0)
        {
            open.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
            if (refusedOf.TryRemove(address, out var refused))
            {
                log.LogWarning("{Count} connections from {Address} were refused while it held {Limit}", refused, address, perAddress);
            }
        }
    }
}
