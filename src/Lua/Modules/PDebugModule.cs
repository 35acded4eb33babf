/*
 * Lets a script hold TCP connections by number and read a monotonic clock. Connect stores each
 * opened client in a dictionary under a fresh id, and send, receive and close find it again
 * through that id. The calls block the calling script, with connect and the wait for incoming data
 * bounded by Timeout. Bad arguments throw, whereas a failed connect and a closed peer come back as
 * nil and a message. Close disposes whatever connections the script left open.
 */
using System.Diagnostics;
using System.Net.Sockets;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace LuaBinding.Modules;

/// <summary>
/// "libpdebug": what a remote debugger written in Lua needs beyond Lua's own debug library — a TCP connection to
/// the debugging front end and a clock. <c>connect(host, port [, timeoutSeconds])</c> gives a connection id, or nil
/// and a message; <c>send(id, text)</c>; <c>receive(id [, timeoutSeconds])</c> gives what has arrived ("" when
/// nothing came within the time-out; nil and "closed" once the peer has closed); <c>close(id)</c>;
/// <c>clock()</c> gives monotonic seconds; <c>getpath(info_source)</c> turns a chunk source into a file path.
/// Breakpoints and stepping are the script's own, through <c>debug.sethook</c>.
/// </summary>
public sealed class PDebugModule : NativeModule
{
    /// <summary>
    /// Upper bound on a wait a script can ask for, since the script's thread blocks meanwhile.
    /// </summary>
    private const int MaxTimeoutSeconds = 60;

    private readonly Dictionary<long, TcpClient> connections = [];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// Only ever incremented, so the first id is 1 and an old id never reaches a newer connection.
    /// </summary>
    private long nextId;

    public PDebugModule()
    {
        Functions = new Dictionary<string, Func<LuaState, int>>
        {
            ["connect"] = Connect,
            ["send"] = Send,
            ["receive"] = Receive,
            ["close"] = state =>
            {
                long id = Id(state);
                // An unknown id is ignored, so closing twice does no harm.
                if (connections.Remove(id, out var client))
                    client.Dispose();
                return 0;
            },
            ["clock"] = state =>
            {
                state.PushNumber(clock.Elapsed.TotalSeconds);
                return 1;
            },
            ["getpath"] = state =>
            {
                string source = state.ToString(1, false) ?? throw new LuaArgumentException("chunk source expected");
                state.PushString(source.StartsWith('@') || source.StartsWith('=') ? source[1..] : source);
                return 1;
            },
        };
    }

    public override string Name => "libpdebug";

    public override IReadOnlyDictionary<string, Func<LuaState, int>> Functions { get; }

    public override void Close()
    {
        foreach (var client in connections.Values)
            client.Dispose();
        connections.Clear();
    }

    private int Connect(LuaState state)
    {
        string host = state.ToString(1, false) ?? throw new LuaArgumentException("host expected");
        // A missing or non-integer port becomes 0 and so fails the range check below.
        long port = state.ToIntegerX(2) ?? 0;
        if (port is < 1 or > 65535)
            throw new LuaArgumentException("port must be 1 to 65535");
        // Read before the client exists, so a bad time-out throws without leaving a socket to
        // dispose.
        var timeout = Timeout(state, 3, 5);
        var client = new TcpClient { NoDelay = true };
        try
        {
            // Wait returns false when time runs out; a failed connect instead surfaces as an
            // AggregateException, whose inner exception supplies the message below.
            if (!client.ConnectAsync(host, (int)port).Wait(timeout))
                throw new TimeoutException("connect timed out");
        }
        catch (Exception e)
        {
            client.Dispose();
            state.PushNil();
            state.PushString((e is AggregateException { InnerException: { } inner } ? inner : e).Message);
            return 2;
        }
        // Reached only after a successful connect, so the dictionary holds no half-opened client
        // and a failure uses up no id.
        long id = ++nextId;
        connections[id] = client;
        state.PushInteger(id);
        return 1;
    }

    private int Send(LuaState state)
    {
        var client = Connection(state);
        // A number is accepted because Lua converts it to text; the count returned is in bytes,
        // not characters.
        if (state.Type(2) is not (LuaType.String or LuaType.Number))
            throw new LuaArgumentException("text expected");
        byte[] data = state.ToBuffer(2, false);
        client.GetStream().Write(data);
        state.PushInteger(data.Length);
        return 1;
    }

    private int Receive(LuaState state)
    {
        var client = Connection(state);
        var timeout = Timeout(state, 2, 0);
        var socket = client.Client;
        // With the default time-out of 0 this only checks and returns at once. It is also true
        // when the peer has closed, which the zero-length read below tells apart from data.
        if (!socket.Poll(timeout, SelectMode.SelectRead))
        {
            state.PushString("");
            return 1;
        }
        // Sized to take what is waiting, with a floor of 4096 bytes. TCP keeps no message
        // boundaries, so one result may hold part of a message or several.
        var buffer = new byte[Math.Max(socket.Available, 4096)];
        int read = socket.Receive(buffer);
        if (read == 0)
        {
            // The connection stays registered after this; the script still has to call close to
            // release it.
            state.PushNil();
            state.PushString("closed");
            return 2;
        }
        // Only the bytes read are pushed, undecoded, so binary data and split multi-byte
        // characters survive.
        state.PushBuffer(buffer.AsSpan(0, read).ToArray());
        return 1;
    }

    private TcpClient Connection(LuaState state) =>
        connections.TryGetValue(Id(state), out var client) ? client : throw new LuaArgumentException("unknown or closed connection");

    private static long Id(LuaState state) => state.ToIntegerX(1) ?? throw new LuaArgumentException("connection id expected");

    private static TimeSpan Timeout(LuaState state, int index, double fallback)
    {
        double seconds = state.IsNoneOrNil(index) ? fallback : state.ToNumberX(index) ?? throw new LuaArgumentException("time-out in seconds expected");
        // Out-of-range values are clamped rather than refused: 90 waits 60 seconds and -1 does not
        // wait; fractions such as 0.25 are kept.
        return TimeSpan.FromSeconds(Math.Clamp(seconds, 0, MaxTimeoutSeconds));
    }
}
