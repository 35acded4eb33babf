using Microsoft.AspNetCore.Http;

namespace DevServer.Http;

/// <summary>
/// The middleware that makes requests fail on purpose: each switch covers every path that starts with its prefix,
/// and the switch set last for a matching prefix wins. Switches can change while the server runs.
/// </summary>
public sealed class FaultSwitches
{
    private readonly object gate = new();
    private readonly List<(string Prefix, Fault Fault)> faults = [];
    private readonly CancellationToken stopping;
    private TaskCompletionSource slowBodies = NewRelease();

    /// <param name="stopping">Cancelled when the server stops; hanging and paused answers then drop their connection.</param>
    public FaultSwitches(CancellationToken stopping)
    {
        this.stopping = stopping;
    }

    /// <summary>How long a <see cref="Fault.SlowBody"/> answer pauses in its middle unless released earlier.</summary>
    public TimeSpan SlowBodyPause { get; set; } = TimeSpan.FromSeconds(2);

    public void Set(Fault fault, string pathPrefix)
    {
        lock (gate)
        {
            faults.RemoveAll(f => f.Prefix == pathPrefix);
            if (fault != Fault.None)
                faults.Add((pathPrefix, fault));
        }
    }

    public void Clear()
    {
        lock (gate)
            faults.Clear();
    }

    /// <summary>Lets every paused <see cref="Fault.SlowBody"/> answer send its second half now.</summary>
    public void ReleaseSlowBodies()
    {
        TaskCompletionSource released;
        lock (gate)
        {
            released = slowBodies;
            slowBodies = NewRelease();
        }

        released.TrySetResult();
    }

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(stopping, context.RequestAborted);
        try
        {
            switch (FaultFor(context.Request.Path.Value ?? "/"))
            {
                case Fault.Hang:
                    await Task.Delay(Timeout.Infinite, ended.Token);
                    break;
                case Fault.Drop:
                    context.Abort();
                    break;
                case Fault.Status500:
                    await HttpResponse.Text(500, "Internal Server Error").WriteAsync(context);
                    break;
                case Fault.Corrupt:
                    var answer = await Buffered(context, next);
                    for (var i = 0; i < answer.Length; i += 97)
                        answer[i] ^= 0xFF;
                    await context.Response.Body.WriteAsync(answer, ended.Token);
                    break;
                case Fault.SlowBody:
                    await WriteSlowly(context, await Buffered(context, next), ended.Token);
                    break;
                default:
                    await next(context);
                    break;
            }
        }
        catch (OperationCanceledException) when (ended.IsCancellationRequested)
        {
            // Stopping, or the client went away: end the connection without the rest of the answer.
            context.Abort();
        }
    }

    private static TaskCompletionSource NewRelease() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Fault FaultFor(string path)
    {
        lock (gate)
        {
            for (var i = faults.Count - 1; i >= 0; i--)
            {
                if (path.StartsWith(faults[i].Prefix, StringComparison.Ordinal))
                    return faults[i].Fault;
            }
        }

        return Fault.None;
    }

    // The rest of the pipeline answers into memory, headers (with the length) still going out as it set them.
    private static async Task<byte[]> Buffered(HttpContext context, RequestDelegate next)
    {
        var original = context.Response.Body;
        using var buffer = new MemoryStream();
        context.Response.Body = buffer;
        try
        {
            await next(context);
        }
        finally
        {
            context.Response.Body = original;
        }

        return buffer.ToArray();
    }

    private async Task WriteSlowly(HttpContext context, byte[] body, CancellationToken ended)
    {
        // Taken before the first half goes out: a client may see it and ask for the release before the flush returns.
        Task release;
        lock (gate)
            release = slowBodies.Task;
        var half = body.Length / 2;
        await context.Response.Body.WriteAsync(body.AsMemory(0, half), ended);
        await context.Response.Body.FlushAsync(ended);
        await Task.WhenAny(release, Task.Delay(SlowBodyPause, ended));
        ended.ThrowIfCancellationRequested();
        await context.Response.Body.WriteAsync(body.AsMemory(half), ended);
    }
}
