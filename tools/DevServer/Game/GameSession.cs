using System.Buffers.Binary;
using System.Numerics;

namespace DevServer.Game;

/// <summary>
/// One client connection of the game server, whatever carries it: starts the key exchange, answers heartbeats
/// with a running count, echoes messages and acts on the misbehaviour requests of <see cref="GameControl"/>.
/// </summary>
public abstract class GameSession
{
    private uint head = 1000;
    private uint heartBeats;
    private BigInteger pendingPrivate;

    protected GameSession(TextWriter? log)
    {
        Log = log;
    }

    protected TextWriter? Log { get; }

    /// <summary>The agreed message key, all zero before the first exchange.</summary>
    protected byte[] Key { get; private set; } = new byte[16];

    /// <summary>True between sending a key exchange and receiving its reply.</summary>
    protected bool AwaitingReply { get; private set; }

    /// <summary>Head of the next frame the server sends; every frame gets a new one.</summary>
    protected uint NextHead() => head++;

    /// <summary>Sends one frame as a single write or message.</summary>
    protected abstract Task SendFrameAsync(byte[] frame);

    /// <summary>Sends a message; message bodies wait while a key exchange is unanswered, since the client already uses the new key.</summary>
    protected abstract Task SendMessageAsync(int systemId, int messageId, byte[] payload);

    /// <summary>Sends a frame piece by piece with pauses.</summary>
    protected abstract Task DripAsync(byte[] frame);

    /// <summary>Sends part of a frame and drops the connection without a goodbye.</summary>
    protected abstract Task AbortMidFrameAsync(byte[] frame);

    protected abstract Task CloseAsync();

    /// <summary>The misbehaviours that differ by transport.</summary>
    protected abstract Task MisbehaveAsync(int request, byte[] payload);

    public async Task StartKeyExchangeAsync()
    {
        var (secret, publicOnWire) = ServerKeyAgreement.NewPair();
        pendingPrivate = secret;
        AwaitingReply = true;
        await SendFrameAsync(WireFrames.ExchangeKeyFrame(NextHead(), publicOnWire));
    }

    /// <summary>The client's answer: from here on its messages, and ours, use the new key.</summary>
    protected async Task OnKeyReplyAsync(byte[] clientPublicOnWire)
    {
        if (!AwaitingReply)
        {
            Log?.WriteLine("game: key reply without an exchange, ignored");
            return;
        }

        Key = ServerKeyAgreement.MessageKey(pendingPrivate, clientPublicOnWire);
        AwaitingReply = false;
        await OnKeyAgreedAsync();
    }

    /// <summary>Runs once a new key is agreed (to send what waited for it).</summary>
    protected virtual Task OnKeyAgreedAsync() => Task.CompletedTask;

    protected Task OnHeartBeatAsync() => SendFrameAsync(WireFrames.HeartBeatFrame(NextHead(), ++heartBeats));

    protected async Task OnMessageAsync(uint clientHead, byte[] plainBody)
    {
        if (plainBody.Length < 9)
        {
            Log?.WriteLine($"game: message body of {plainBody.Length} bytes ignored");
            return;
        }

        var word = BinaryPrimitives.ReadUInt32LittleEndian(plainBody.AsSpan(1));
        var systemId = (int)(word >> 16);
        var messageId = (int)(word & 0xFFFF);
        var payload = plainBody[9..];
        if (systemId != GameControl.SystemId)
        {
            await SendMessageAsync(systemId, messageId, payload);
            return;
        }

        switch (messageId)
        {
            case GameControl.Close:
                await CloseAsync();
                break;
            case GameControl.ReKey:
                await StartKeyExchangeAsync();
                break;
            case GameControl.HugeLength:
                var length = payload.Length >= 4 ? BinaryPrimitives.ReadUInt32LittleEndian(payload) : 0xFFFFFFF0;
                await SendFrameAsync(WireFrames.Frame(NextHead(), WireFrames.Message, WireFrames.Le(length)));
                break;
            case GameControl.Truncated:
                await SendFrameAsync(WireFrames.MessageFrame(NextHead(), 1, 1, new byte[16], null)[..12]);
                break;
            case GameControl.BadType:
                await SendFrameAsync(WireFrames.Frame(NextHead(), 2));
                break;
            case GameControl.Flood:
                var count = payload.Length >= 4 ? BinaryPrimitives.ReadInt32LittleEndian(payload) : 1000;
                var size = payload.Length >= 8 ? BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(4)) : 64;
                var body = new byte[Math.Max(0, size)];
                for (var i = 0; i < count; i++)
                {
                    await SendMessageAsync(1, i & 0xFFFF, body);
                }

                break;
            case GameControl.CloseMidFrame:
                await AbortMidFrameAsync(WireFrames.MessageFrame(NextHead(), 1, 1, new byte[32], Key));
                break;
            case GameControl.SlowDrip:
                await DripAsync(WireFrames.MessageFrame(NextHead(), 1, 1, payload, DripKey));
                break;
            case GameControl.EchoHead:
                var reply = new byte[8];
                BinaryPrimitives.WriteUInt32LittleEndian(reply, clientHead);
                BinaryPrimitives.WriteUInt32LittleEndian(reply.AsSpan(4), word);
                await SendMessageAsync(1, 1, reply);
                break;
            default:
                await MisbehaveAsync(messageId, payload);
                break;
        }
    }

    /// <summary>The key a dripped frame is encrypted under (none on transports with plain bodies).</summary>
    protected abstract byte[]? DripKey { get; }
}
