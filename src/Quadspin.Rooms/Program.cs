using Quadspin.Rooms;

// Standalone room server: `dotnet run --project src/Quadspin.Rooms -- --urls http://127.0.0.1:5170`.
// Settings can also come as --Rooms:MaxConnections=1000 and the like.
// Nothing a node runs blocks a thread, so a socket's work can run where the socket was polled.
SocketCompletions.RunInline();
await using RunningRoomServer server = await RoomServer.StartAsync(new RoomServerOptions { Args = args });
Console.WriteLine($"Room server listening on {server.Address} (Ctrl+C to stop)");
await server.WaitForShutdownAsync();
