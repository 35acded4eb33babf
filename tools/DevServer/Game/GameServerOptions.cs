namespace DevServer.Game;

/// <summary>Starts the game servers the command line asks for: "--game-port N" (TCP), "--ws-port N" (WebSocket); 0 picks a port.</summary>
public static class GameServerOptions
{
    /// <summary>
    /// Adds a started server per option present; false with a message for a bad port. The "listening on" lines go to
    /// <paramref name="output"/>, the servers' own notes (a missing IPv6 loopback, failed sessions) to
    /// <paramref name="log"/>, so that a note never comes between the lines a caller reads in order.
    /// </summary>
    public static bool TryStart(Options options, List<IDisposable> servers, TextWriter output, TextWriter log, out string error)
    {
        if (options.GetPort("game-port", out error) is { } gamePort)
        {
            var game = new GameServer(log);
            servers.Add(game);
            output.WriteLine($"game listening on tcp://127.0.0.1:{game.Start(gamePort)}");
        }

        if (error.Length == 0 && options.GetPort("ws-port", out error) is { } wsPort)
        {
            var ws = new WsGameServer(log);
            servers.Add(ws);
            output.WriteLine($"game listening on ws://127.0.0.1:{ws.Start(wsPort)}");
        }

        return error.Length == 0;
    }
}
