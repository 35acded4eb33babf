/*
 * Subscribes to the engine's static log event on construction and queues matching lines until
 * Dispose; without that call the handler stays attached and goes on collecting.
 */
using System.Collections.Concurrent;
using Engine.Core;

namespace Host.Tests.Framework.Socket;

/// <summary>Collects engine log lines that contain a marker, from any thread.</summary>
internal sealed class MarkedLogCapture : IDisposable
{
    private readonly string marker;
    public readonly ConcurrentQueue<string> Lines = new();

    public MarkedLogCapture(string marker)
    {
        // Set before subscribing, because OnLog may run on another thread at once.
        this.marker = marker;
        Debug.LogMessageReceived += OnLog;
    }

    public void Dispose() => Debug.LogMessageReceived -= OnLog;

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (condition.Contains(marker, StringComparison.Ordinal))
        {
            Lines.Enqueue(condition);
        }
    }
}
