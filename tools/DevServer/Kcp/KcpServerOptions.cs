namespace DevServer.Kcp;

/// <summary>Starts the KCP echo peer when the command line asks for it: "--kcp-port N"; 0 picks a port.</summary>
public static class KcpServerOptions
{
    /// <summary>Adds the started peer when the option is present; false with a message for a bad port.</summary>
    public static bool TryStart(Options options, List<IDisposable> servers, TextWriter output, out string error)
    {
        if (options.GetPort("kcp-port", out error) is { } port)
        {
            var server = new KcpEchoServer(output);
            servers.Add(server);
            output.WriteLine($"kcp listening on tcp://127.0.0.1:{server.Start(port)}");
        }

        return error.Length == 0;
    }
}
