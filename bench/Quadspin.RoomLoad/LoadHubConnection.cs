using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>A bare hub connection as the room client makes one: WebSockets straight away, MessagePack.</summary>
internal static class LoadHubConnection
{
    public static async Task<HubConnection> StartAsync(string address)
    {
        HubConnection hub = new HubConnectionBuilder()
            .WithUrl(RoomHubNames.HubUri(address, "quadspin", "load"), HttpTransportType.WebSockets,
                options => options.SkipNegotiation = true)
            .AddMessagePackProtocol()
            .Build();
        await hub.StartAsync();
        return hub;
    }
}
