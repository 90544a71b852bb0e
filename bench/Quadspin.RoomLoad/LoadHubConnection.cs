using Microsoft.AspNetCore.SignalR.Client;
using Quadspin.Rooms.Client.Transport;
using Quadspin.Rooms.Protocol;

namespace Quadspin.RoomLoad;

/// <summary>A bare hub connection as the room client makes one: WebSockets straight away, MessagePack.</summary>
internal static class LoadHubConnection
{
    public static async Task<HubConnection> StartAsync(string address)
    {
        HubConnection hub = RoomHubConnectionBuilder.Create(RoomHubNames.HubUri(address, "quadspin", "load", rejoins: true)).Build();
        await hub.StartAsync();
        return hub;
    }
}
