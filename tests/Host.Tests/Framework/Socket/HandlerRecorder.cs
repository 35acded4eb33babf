using Host.Framework.Socket.Network;

namespace Host.Tests.Framework.Socket;

/// <summary>Records what a connection hands to the scripts' handlers, in delivery order, with the calling threads.</summary>
internal class HandlerRecorder
{
    public readonly List<string> Delivered = new();
    public readonly List<(int System, int Message, byte[] Payload)> Packets = new();
    public readonly List<(string Handler, int Result, string Msg, object Sender)> Events = new();
    public readonly HashSet<int> Threads = new();

    public bool Has(string prefix) => Delivered.Any(d => d.StartsWith(prefix, StringComparison.Ordinal));

    protected NetworkEventHandler Event(string handler) => (sender, result, msg) =>
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Events.Add((handler, result, msg, sender));
        Delivered.Add(FormattableString.Invariant($"{handler} {result} {msg}"));
    };

    protected void Packet(int system, int message, byte[] payload)
    {
        Threads.Add(Environment.CurrentManagedThreadId);
        Packets.Add((system, message, payload));
        Delivered.Add($"packet {system} {message} {Convert.ToHexStringLower(payload)}");
    }
}
