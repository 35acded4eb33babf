/*
 * Runs a Lua script that builds a TcpNetwork, then drives that connection against the game server
 * supplied by the class fixture. The script's handlers append to a global log table, which the
 * test reads back through Log while PumpUntil calls UpdateNetwork. The port global has to be set
 * before the script runs, and the connection global is how the test gets hold of the object the
 * script made.
 */
using DevServer.Game;
using Host.Framework.Socket.Network;
using LuaBinding;

namespace Host.Tests.Framework.Socket;

/// <summary>Scripts own the game connection: they create it, set its handlers and pump it every frame.</summary>
public sealed class ScriptedConnectionTests : IClassFixture<GameServerFixture>, IDisposable
{
    /// <summary>
    /// The packet handler logs before it raises its error, so message 2 still leaves an entry and
    /// the test can tell a failed handler from a lost packet.
    /// </summary>
    private const string Script = """
        local net = CS.TcpNetwork()
        log = {}
        net.OnConnect = function(sender, result, msg) log[#log + 1] = 'connect ' .. result end
        net.OnKeyExchanged = function(sender, result, msg) log[#log + 1] = 'key ' .. result end
        net.OnHeartBeat = function(sender, result, msg) log[#log + 1] = 'heartbeat ' .. result end
        net.OnClosed = function(sender, result, msg) log[#log + 1] = 'closed ' .. result end
        net.TcpReceivePkgLuaHandle = function(system, message, payload)
          log[#log + 1] = 'packet ' .. system .. ' ' .. message
          if message == 2 then error('handler fault') end
        end
        net:SetHostPort('127.0.0.1', port)
        net:Connect()
        connection = net
        """;

    private readonly GameServer server;
    private readonly LuaEnv env = new();

    public ScriptedConnectionTests(GameServerFixture fixture)
    {
        server = fixture.Server;
        env.ExportType(typeof(TcpNetwork));
    }

    public void Dispose()
    {
        // The connection holds the script's handlers, which keep the environment open while a script reaches it.
        env.SetGlobal("connection", null);
        env.Dispose();
    }

    /// <summary>
    /// Lua sequences start at 1, and the first index that holds no string ends the copy.
    /// </summary>
    private List<string> Log()
    {
        var table = env.GetTable("log")!;
        var entries = new List<string>();
        for (long i = 1; env.Index(table, i) is string entry; i++)
            entries.Add(entry);
        return entries;
    }

    /// <summary>
    /// Queued packets and events reach the script's handlers inside UpdateNetwork, so the log grows
    /// only as the wait pumps; on a timeout its entries become the failure text.
    /// </summary>
    private void PumpUntil(TcpNetwork network, Func<List<string>, bool> done) =>
        Wait.Until(() => done(Log()), network.UpdateNetwork, () => "log: " + string.Join(" | ", Log()));

    [Fact]
    public void AScriptConnectsExchangesKeysAndReceivesPacketsAndAFaultyHandlerLosesNothingElse()
    {
        env.SetGlobal("port", (long)server.Port);
        env.DoString(Script, "connection");
        var network = (TcpNetwork)env.GetGlobal("connection")!;

        PumpUntil(network, log => log.Contains("key 0"));
        env.DoString("connection:SendMessage(7, 1, nil) connection:SendMessage(7, 2, nil) " +
                     "connection:SendMessage(7, 3, nil) connection:SendHeartBeat()");
        // Message 3 comes after the one whose handler fails, so its arrival shows that delivery
        // went on.
        PumpUntil(network, log => log.Contains("heartbeat 0") && log.Contains("packet 7 3"));
        network.Close();
        // Close only queues its event; one more update hands it to the script as the last entry,
        // with result -5.
        network.UpdateNetwork();

        var log = Log();
        Assert.Equal(["connect 0", "key 0"], log.Take(2));
        Assert.Equal(["packet 7 1", "packet 7 2", "packet 7 3"], log.Where(e => e.StartsWith("packet", StringComparison.Ordinal)));
        Assert.Equal("closed -5", log[^1]);
    }
}
