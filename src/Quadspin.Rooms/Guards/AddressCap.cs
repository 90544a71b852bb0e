using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;
using Quadspin.Rooms.Metrics;

namespace Quadspin.Rooms.Guards;

/// <summary>
/// Caps the connections one address may hold at once, counted on every TCP connection
/// Kestrel accepts (finished or not), so one client cannot take every seat. Past the cap
/// the newcomer's socket is closed at once; nobody else notices. A newcomer from an address
/// lately dropped for flooding waits here, its seat under the cap taken, before anything of
/// its request is read (<see cref="FloodPenalty"/>).
/// </summary>
internal sealed class AddressCap(RoomServerOptions options, FloodPenalty penalty, RoomMetrics metrics, ILogger<AddressCap> logger)
{
    private readonly Dictionary<IPAddress, int> open = [];

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async context =>
    {
        IPAddress? address = (context.RemoteEndPoint as IPEndPoint)?.Address;
        if (address is null)
        {
            await next(context);
            return;
        }
        if (!TryEnter(address))
        {
            RoomLog.AddressAtCap(logger, address.ToString(), options.MaxConnectionsPerAddress);
            metrics.Refused(Reasons.ADDRESS_CAP);
            return;
        }
        try
        {
            // Asked again after each wait: the address's other flooders may have lengthened it meanwhile.
            for (TimeSpan wait = penalty.WaitFor(address); wait > TimeSpan.Zero; wait = penalty.WaitFor(address))
            {
                RoomLog.FloodPenaltyWait(logger, address.ToString(), wait);
                try
                {
                    await Task.Delay(wait, options.Clock, context.ConnectionClosed);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            await next(context);
        }
        finally
        {
            Exit(address);
        }
    };

    private bool TryEnter(IPAddress address)
    {
        lock (open)
        {
            int count = open.GetValueOrDefault(address);
            if (count >= options.MaxConnectionsPerAddress)
            {
                return false;
            }
            open[address] = count + 1;
            return true;
        }
    }

    private void Exit(IPAddress address)
    {
        lock (open)
        {
            int count = open[address] - 1;
            if (count == 0)
            {
                open.Remove(address);
            }
            else
            {
                open[address] = count;
            }
        }
    }
}
