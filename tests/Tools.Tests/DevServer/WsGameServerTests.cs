using System.Buffers.Binary;
using System.Net.WebSockets;
using DevServer.Game;

namespace Tools.Tests.DevServer;

public sealed class WsGameServerTests
{
    [Fact]
    public async Task StoppingEndsSessionsWhoseSendsWaitOnClientsThatDoNotRead()
    {
        var server = new WsGameServer();
        var port = server.Start();
        var clients = new List<ClientWebSocket>();
        try
        {
            // Each asks for far more than the connection buffers hold and never reads, so the server's send waits.
            // Twenty: with a few, the host's forced close at the end of its shutdown time freed them before Stop returned.
            var flood = new byte[8];
            BinaryPrimitives.WriteInt32LittleEndian(flood, 100_000);
            BinaryPrimitives.WriteInt32LittleEndian(flood.AsSpan(4), 60_000);
            for (var i = 0; i < 20; i++)
            {
                var client = new ClientWebSocket();
                clients.Add(client);
                await client.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/"), CancellationToken.None);
                await client.SendAsync(WireFrames.MessageFrame(1, GameControl.SystemId, GameControl.Flood, flood, null), WebSocketMessageType.Binary, true, CancellationToken.None);
            }

            while (server.ActiveSessions < clients.Count)
                await Task.Yield();

            server.Dispose();

            Assert.Equal(0, server.ActiveSessions);
        }
        finally
        {
            server.Dispose();
            clients.ForEach(c => c.Dispose());
        }
    }
}
