/*
 * Plays the debugger front end on a loopback socket while Lua scripts use the pdebug module as the
 * client. The constructor starts the listener and gives scripts its port, and the connection lives
 * in the Lua global conn across separate DoString calls. One test walks through connect, send,
 * receive and close in that order; the other covers failures and two small helpers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using LuaBinding;
using LuaBinding.Modules;

namespace Lua.Tests;

public sealed class PDebugModuleTests : IDisposable
{
    private readonly LuaEnv env = new();
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public PDebugModuleTests()
    {
        env.AddBuildin(new PDebugModule());
        env.DoString("pdebug = require('libpdebug')");
        listener.Start();
        // Port 0 lets the system choose a free port, so the real number is known only after Start.
        env.SetGlobal("port", ((IPEndPoint)listener.LocalEndpoint).Port);
    }

    public void Dispose()
    {
        env.Dispose();
        listener.Dispose();
    }

    [Fact]
    public void TalksToTheFrontEndOverTcp()
    {
        // Client and server share this thread: the system completes the connection in the
        // listener's queue, so connect can return before the accept below.
        env.DoString("conn = assert(pdebug.connect('127.0.0.1', port, 5))");
        using var peer = listener.AcceptTcpClient();
        var stream = peer.GetStream();

        Assert.Equal(6L, env.DoString("return pdebug.send(conn, 'hello\\n')")[0]);
        var buffer = new byte[6];
        stream.ReadExactly(buffer);
        Assert.Equal("hello\n", Encoding.UTF8.GetString(buffer));

        // Nothing has been sent yet, and without a timeout argument the result is an empty string,
        // not nil.
        Assert.Equal("", env.DoString("return pdebug.receive(conn)")[0]);
        stream.Write("{\"cmd\":\"continue\"}\n"u8);
        Assert.Equal("{\"cmd\":\"continue\"}\n", env.DoString("return pdebug.receive(conn, 5)")[0]);

        // Ending the peer's sending side makes the next receive return nil and 'closed'. Using
        // conn after pdebug.close raises a script error instead.
        peer.Client.Shutdown(SocketShutdown.Send);
        Assert.Equal(new object?[] { null, "closed" }, env.DoString("return pdebug.receive(conn, 5)"));
        env.DoString("pdebug.close(conn)");
        Assert.Contains("unknown or closed connection", Assert.Throws<LuaException>(() => env.DoString("pdebug.send(conn, 'x')")).Message);
    }

    [Fact]
    public void ReportsWhatItCannotDo()
    {
        // With the listener stopped, the port refuses connections, which is reported as nil plus a
        // message. A port out of range raises an error.
        listener.Stop();
        var refused = env.DoString("return pdebug.connect('127.0.0.1', port, 5)");
        Assert.Null(refused[0]);
        Assert.IsType<string>(refused[1]);
        Assert.Contains("port must be 1 to 65535", Assert.Throws<LuaException>(() => env.DoString("pdebug.connect('127.0.0.1', 70000)")).Message);
        Assert.Equal("Game/Main.lua", env.DoString("return pdebug.getpath('@Game/Main.lua')")[0]);
        Assert.Equal(true, env.DoString("local a = pdebug.clock() return pdebug.clock() >= a")[0]);
    }
}
