/*
 * Covers the static Logger: formatting at each level, assertions, stack traces, its field layout
 * and the error report sent over HTTP. AddError queues a report, and repeated CheckReportError
 * calls drive the sending, which needs URLSetting.REPORT_ERROR_URL. Counter, queue, flag and
 * address are static and outlive a test, so tests set the state they depend on through reflection
 * and put the address back to null. The sending tests use only loopback ports.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using Engine.Core;
using Host.Common;
using Host.Config;

namespace Host.Tests.Common;

public class LoggerTests
{
    /// <summary>
    /// Without arguments the text is never treated as a format, so "{0}" survives. A null argument
    /// formats as nothing, giving "1+2.5=". When formatting fails, the arguments follow the raw
    /// text, each after a space: "a {1} {x}" with 5 and "q" gives "a {1} {x} 5 q".
    /// </summary>
    public static TheoryData<string, object?[]?, string> Formats => new()
    {
        { "a {0}", [5], "a 5" },
        { "a {0}", [], "a {0}" },
        { "a {0}", null, "a {0}" },
        { "{0}+{1}={2}", [1, 2.5, null], "1+2.5=" },
        { "a {1} {x}", [5, "q"], "a {1} {x} 5 q" },
        { "only {", ["z"], "only { z" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void EachLevelFormatsOnlyWithArgumentsAndABadFormatWritesTheRawTextWithItsArguments(string text, object?[]? args, string expected)
    {
        using var log = new LogCapture();

        Logger.Log(text, args);
        Logger.LogWarning(text, args);
        Logger.LogError(text, args);

        Assert.Equal([(LogType.Log, expected), (LogType.Warning, expected), (LogType.Error, expected)], log.Records);
    }

    [Fact]
    public void AssertWritesOneFormattedErrorOnlyWhenTheConditionFails()
    {
        using var log = new LogCapture();

        Logger.Assert(true, "x={0}", 1);
        Logger.Assert(false, "x={0}", 3);
        // The cast selects the overload that takes a single object, where null is written as
        // "Null".
        Logger.Log((object?)null);

        Assert.Equal([(LogType.Error, "Assert failed! Message:\nx=3"), (LogType.Log, "Null")], log.Records);
    }

    [Fact]
    public void LogStackTraceWritesTheTextThenOneLinePerFrameFromTheCallerOutwards()
    {
        using var log = new LogCapture();

        Logger.LogStackTrace("where {0}");

        var lines = Assert.Single(log.Errors).Split('\n');
        Assert.Equal("where {0}", lines[0]);
        Assert.EndsWith(nameof(LogStackTraceWritesTheTextThenOneLinePerFrameFromTheCallerOutwards) + "()", lines[1]);
        // The file name in a frame comes from debug symbols, so the tests must be built with them.
        Assert.Contains("LoggerTests.cs ", lines[1]);
        // Each frame line ends in a newline, so the last piece of the split is empty.
        Assert.Equal("", lines[^1]);
    }

    [Fact]
    public void UseMemoryReadsWholeMebibytes()
    {
        Assert.Matches("^[0-9]+ mb$", Logger.useMemory);
        Assert.Equal(0, Logger.useTime);
    }

    [Fact]
    public void TheStaticFieldsAreThoseScriptsAndToolsKnowInTheirOrder()
    {
        // Names containing '<' cannot be declared in C# source and are left out. The comparison is
        // ordered, so adding, renaming or moving a static field of Logger fails here.
        var fields = typeof(Logger).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.Name.Contains('<', StringComparison.Ordinal)).Select(f => f.Name);
        Assert.Equal(
            ["watch", "m_webClient", "m_errorList", "m_canTakeError", "m_isInit", "counter", "sb", "clientVerstion",
             "loginUid", "localIP", "platName", "sceneName", "DEBUG_BUILD_VER", "platChannel"],
            fields);
        var watch = (Stopwatch)typeof(Logger).GetField("watch", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        Assert.False(watch.IsRunning);
        Assert.Equal(0, watch.ElapsedTicks);
    }

    [Fact]
    public void TheReportCountStartsAgainOnceItPasses1000()
    {
        var counter = typeof(Logger).GetField("counter", BindingFlags.Static | BindingFlags.NonPublic)!;
        // The count is shared with other tests, so it starts from a known value.
        counter.SetValue(null, 0);
        // A report still in flight from another test would hold the count back.
        typeof(Logger).GetField("m_canTakeError", BindingFlags.Static | BindingFlags.NonPublic)!.SetValue(null, true);

        for (var i = 0; i < 1004; i++)
            Logger.CheckReportError();
        // The count is not reset at 1001: it still reads 1004 here, and call 1005, the first
        // multiple of five above 1000, sets it to 0.
        Assert.Equal(1004, counter.GetValue(null));
        Logger.CheckReportError();
        Assert.Equal(0, counter.GetValue(null));
        Logger.CheckReportError();
        Assert.Equal(1, counter.GetValue(null));
    }

    [Theory]
    [InlineData("not an address", true)]
    [InlineData("http://127.0.0.1:{port}/report/", false)]
    public void AReportThatCannotBeSentIsDroppedAndTheNextOneIsTaken(string address, bool unusable)
    {
        var canTake = typeof(Logger).GetField("m_canTakeError", BindingFlags.Static | BindingFlags.NonPublic)!;
        canTake.SetValue(null, true);
        int port;
        // Port 0 asks the system for a free port; once the listener is closed, nothing answers
        // there and the connection fails.
        using (var closed = new TcpListener(IPAddress.Loopback, 0))
        {
            closed.Start();
            port = ((IPEndPoint)closed.LocalEndpoint).Port;
        }
        using var log = new LogCapture();
        URLSetting.REPORT_ERROR_URL = address.Replace("{port}", port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        try
        {
            foreach (var error in new[] { "lost", "next" })
            {
                Logger.AddError(error);
                // The second error is added only after the first has left the queue and the flag
                // is true again, so a failed report that blocked later ones would time out here.
                Wait.Until(() => Logger.PendingErrorCount == 0 && (bool)canTake.GetValue(null)!, Logger.CheckReportError);
            }
        }
        finally
        {
            URLSetting.REPORT_ERROR_URL = null;
        }

        // An unusable address is logged once per report, hence 2; a failed connection writes no
        // such line.
        Assert.Equal(unusable ? 2 : 0, log.Records.Count(r => r.Text.StartsWith("error report address unusable: ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task TheErrorReportStaysInertWithoutAnAddressAndSendsEveryFifthCallWithOne()
    {
        using var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        var port = ((IPEndPoint)tcp.LocalEndpoint).Port;
        // HttpListener needs a definite port in its prefix, so the TcpListener finds one and gives
        // it up first.
        tcp.Stop();
        using var http = new HttpListener();
        http.Prefixes.Add($"http://127.0.0.1:{port}/report/");
        http.Start();

        Logger.AddError("first");
        Logger.AddError("");
        for (var i = 0; i < 10; i++)
            Logger.CheckReportError();
        // The empty error was not queued. Ten calls include two that would send, yet without an
        // address "first" stays queued.
        Assert.Equal(1, Logger.PendingErrorCount);

        URLSetting.REPORT_ERROR_URL = $"http://127.0.0.1:{port}/report/";
        try
        {
            Logger.AddError("second");
            var received = http.GetContextAsync();
            // Five calls in a row include a sending one wherever the shared count stands.
            for (var i = 0; i < 5; i++)
                Logger.CheckReportError();

            var context = await received.WaitAsync(TimeSpan.FromSeconds(30));
            using var reader = new StreamReader(context.Request.InputStream);
            // Queued errors travel together in one body, oldest first, each closed by " | " and a
            // newline.
            Assert.Equal("first | \nsecond | \n", await reader.ReadToEndAsync());
            Assert.Equal(0, Logger.PendingErrorCount);
            Assert.True(Logger.m_isInit);
            context.Response.Close();
        }
        finally
        {
            URLSetting.REPORT_ERROR_URL = null;
        }
    }
}
