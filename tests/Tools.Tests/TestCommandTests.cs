/*
 * Runs a copy of test.sh under bash and checks how it treats the lock file of its checkout. The
 * constructor lays out a temporary checkout with the script and a fake dotnet, which Run puts
 * first on PATH. The fake appends to fake/calls and fake/survivors: the tests read the first
 * through Calls, and Dispose uses the second to kill the sleeping processes. One test holds the
 * lock while a run starts, the other probes it after a run has ended.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;

namespace Tools.Tests;

/// <summary>
/// The test command run from a copy in a checkout of its own, with a stand-in for dotnet that records each call
/// and leaves a process running behind it, as a build server does.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class TestCommandTests : IDisposable
{
    // A safety net against a run that never ends, not a timing assertion.
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The sleep's streams go to /dev/null because it outlives the script: if it held the run's
    /// output pipes open, Finish would wait for their end.
    /// </summary>
    private const string FakeDotnet = """
        #!/usr/bin/env bash
        here=$(dirname "$0")
        echo "$1" >> "$here/calls"
        sleep 300 </dev/null >/dev/null 2>&1 &
        echo $! >> "$here/survivors"
        """;

    private readonly TempFolder checkout = new("test-command-");

    public TestCommandTests()
    {
        File.Copy(Path.Combine(Repository.Root, "test.sh"), checkout["test.sh"]);
        // A carriage return would spoil the "#!" line, so the line endings are forced to "\n"
        // whatever this source file uses.
        var dotnet = checkout.Write("fake/dotnet", FakeDotnet.ReplaceLineEndings("\n") + "\n");
        File.SetUnixFileMode(dotnet, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        // The file is missing when the fake was never called, for example when a test failed
        // before the build.
        if (File.Exists(checkout["fake/survivors"]))
        {
            foreach (var pid in File.ReadAllLines(checkout["fake/survivors"]))
            {
                try
                {
                    using var survivor = Process.GetProcessById(int.Parse(pid, System.Globalization.CultureInfo.InvariantCulture));
                    survivor.Kill();
                }
                catch (ArgumentException)
                {
                    // Already gone.
                }
            }
        }
        checkout.Dispose();
    }

    private string Lock => checkout[".test.lock"];

    private string[] Calls => File.Exists(checkout["fake/calls"]) ? File.ReadAllLines(checkout["fake/calls"]) : [];

    [Fact]
    public async Task ASecondRunInTheSameCheckoutWaitsForTheFirstBeforeItBuilds()
    {
        // Holds the checkout's lock as a run that is building or testing does.
        var holder = TiedProcess.Start("bash", ["-c", "exec 9>>\"$1\"; flock 9; echo held; exec sleep 300", "bash", Lock]);
        try
        {
            // Reading "held" proves that the lock is taken before the second run starts; without
            // it the two would race.
            Assert.Equal("held", await holder.StandardOutput.ReadLineAsync().WaitAsync(Patience));

            using var second = new Run(checkout);
            // Once the run reports that it waits, an empty Calls shows that it has not reached
            // dotnet.
            Wait.Until(() => second.Output.Contains("waiting for it to end", StringComparison.Ordinal), describe: () => second.Output, patience: Patience);
            Assert.Empty(Calls);

            // The shell replaced itself with sleep through exec, so this one process owns the
            // lock's descriptor and ending it frees the lock.
            TiedProcess.Stop(holder);
            second.Finish();
            Assert.Equal("build", Calls.First());
            Assert.Contains("test", Calls);
        }
        finally
        {
            TiedProcess.Stop(holder);
            holder.Dispose();
        }
    }

    [Fact]
    public void WhatTheBuildAndTheTestsLeaveRunningDoesNotKeepTheLock()
    {
        using (var run = new Run(checkout))
            run.Finish();
        Assert.Contains("test", Calls);

        // With -n flock does not wait: it exits with a non-zero code at once if a surviving
        // process still holds the lock.
        using var probe = Process.Start("flock", ["-n", Lock, "true"]);
        Assert.True(probe.WaitForExit(Patience));
        Assert.Equal(0, probe.ExitCode);
    }

    /// <summary>The copied test command, its output collected as it comes.</summary>
    private sealed class Run : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();

        public Run(TempFolder checkout)
        {
            var start = new ProcessStartInfo("bash")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(checkout["test.sh"]);
            // The fake folder comes first, so "dotnet" resolves to the fake while other tools are
            // still found.
            start.Environment["PATH"] = checkout["fake"] + ":" + Environment.GetEnvironmentVariable("PATH");
            process = Process.Start(start)!;
            process.OutputDataReceived += Collect;
            process.ErrorDataReceived += Collect;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output
        {
            get
            {
                lock (output)
                    return output.ToString();
            }
        }

        /// <summary>Waits for the run to end and checks that it succeeded.</summary>
        public void Finish()
        {
            Assert.True(process.WaitForExit(Patience), "the run did not end: " + Output);
            // The wait with a time limit can return before the output handlers have finished; this
            // one also waits for the end of both streams, so Output is complete.
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"the run exited with {process.ExitCode}: {Output}");
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.Dispose();
        }

        private void Collect(object sender, DataReceivedEventArgs e)
        {
            // Both streams call this from background threads while a test may read Output, so the
            // builder is its own lock. At a stream's end Data is null, which adds an empty line.
            lock (output)
                output.AppendLine(e.Data);
        }
    }
}
