/*
 * Checks how the game server port options turn into running servers, using real loopback sockets.
 * Start parses the arguments, hands them to GameServerOptions.TryStart and returns its verdict
 * with the list of servers it opened. That list can hold a running server even when the verdict is
 * a failure, so the caller disposes its contents on each path.
 */
using System.Net.Sockets;
using System.Text;
using DevServer.Game;

namespace Tools.Tests.DevServer;

public class GameServerOptionsTests
{
    private static (bool Ok, string Error, List<IDisposable> Servers) Start(params string[] args)
    {
        var options = global::DevServer.Options.Parse(args, out var parseError)!;
        Assert.Equal("", parseError);
        var servers = new List<IDisposable>();
        var ok = GameServerOptions.TryStart(options, servers, TextWriter.Null, TextWriter.Null, out var error);
        return (ok, error, servers);
    }

    [Theory]
    [InlineData("--game-port", "x", "--ws-port", "0", "--game-port must be 0 to 65535, got 'x'", 0)]
    [InlineData("--game-port", "0", "--ws-port", "70000", "--ws-port must be 0 to 65535, got '70000'", 1)]
    public void BadPortsAreRefusedByName(string a, string aValue, string b, string bValue, string expected, int started)
    {
        // The game port is handled first: 'x' stops the start with nothing opened, while 0
        // followed by 70000 leaves one server already running.
        var (ok, error, servers) = Start(a, aValue, b, bValue);
        // Disposing comes before the assertions so that a failed one leaves no listener open; the
        // list keeps its count.
        servers.ForEach(s => s.Dispose());

        Assert.False(ok);
        Assert.Equal(expected, error);
        Assert.Equal(started, servers.Count);
    }

    [Fact]
    public void EachServerOpensWithAKeyExchange()
    {
        // Port 0 lets the system choose, so the tests read the real port from each server. The
        // casts rely on the order, game first and WebSocket second.
        var (ok, _, servers) = Start("--game-port", "0", "--ws-port", "0");
        try
        {
            Assert.True(ok);
            var game = (GameServer)servers[0];
            using var tcp = new TcpClient("127.0.0.1", game.Port);
            var frame = new byte[21];
            // ReadExactly throws if the connection ends before 21 bytes arrive, so a short
            // greeting fails here.
            tcp.GetStream().ReadExactly(frame);
            Assert.Equal(WireFrames.ExchangeKey, frame[4]);

            // The WebSocket side refuses anything that is not an upgrade request.
            var ws = (WsGameServer)servers[1];
            using var plain = new TcpClient("127.0.0.1", ws.Port);
            plain.GetStream().Write("GET / HTTP/1.1\r\nHost: x\r\n\r\n"u8);
            var answer = new StreamReader(plain.GetStream(), Encoding.ASCII).ReadLine();
            Assert.Equal("HTTP/1.1 400 Bad Request", answer);
        }
        finally
        {
            servers.ForEach(s => s.Dispose());
        }
    }
}
