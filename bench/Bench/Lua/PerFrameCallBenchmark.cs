/*
 * Times the host's three per-frame Lua calls along several routes, all running the same script.
 * The LuaEnv serves the host's fast functions and NLua's generic ones, while a separate KeraLua
 * state serves the raw calls and the C anchor. In that second state functions are held as integer
 * registry references, which the C code receives along with the state's handle. Setup must create
 * a Lua state before it builds the anchor, because the build looks for the Lua library already
 * mapped into this process.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using KeraLua;
using LuaBinding;

namespace Bench.Lua;

/// <summary>
/// The three per-frame calls into Lua (Update with two numbers, LateUpdate, FixedUpdate with one) as the host makes
/// them, beside a C program making the same calls through registry references (bench/lua-c/perframe.c, built here
/// with the machine's gcc against the Lua library the binding loads), plainly and with the host's message handler
/// pushed for each call, and beside the same calls through KeraLua and through NLua's generic call. Each operation
/// is one frame, averaged over 1,000 frames.
/// </summary>
[MemoryDiagnoser]
public unsafe class PerFrameCallBenchmark
{
    private const int Frames = 1000;

    /// <summary>
    /// All three functions raise one shared local counter, so a frame adds 3 to it and does hardly
    /// any other work; what is timed is mostly the call itself. Handler would run only on an error,
    /// so its cost here is being pushed.
    /// </summary>
    private const string Script = """
        local frames = 0
        function Update(dt, unscaled) frames = frames + 1 end
        function LateUpdate() frames = frames + 1 end
        function FixedUpdate(dt) frames = frames + 1 end
        -- the host's message handler, as the environment makes it
        local traceback, registry = debug.traceback, debug.getregistry()
        function Handler(e)
          registry.hostTraceback = traceback(nil, 2)
          return e
        end
        """;

    private LuaEnv env = null!;
    private LuaFastFunction update = null!, lateUpdate = null!, fixedUpdate = null!;
    private NLua.LuaFunction genericUpdate = null!, genericLate = null!, genericFixed = null!;
    private KeraLua.Lua raw = null!;
    /// <summary>
    /// These are slots in the registry of raw; they mean nothing in another state, such as the one
    /// inside env.
    /// </summary>
    private int rawHandler, rawUpdate, rawLate, rawFixed;
    /// <summary>
    /// The function pointers below lead into this library, so it has to stay loaded for as long as
    /// they are called.
    /// </summary>
    private IntPtr anchorLibrary;
    /// <summary>
    /// Nothing checks these signatures against the C source: state, the references in the order
    /// Update, LateUpdate, FixedUpdate, then the frame count. The handler variant takes its handler
    /// reference right after the state. A change on either side must be made on both.
    /// </summary>
    private delegate* unmanaged<IntPtr, int, int, int, int, int> plainFrames;
    private delegate* unmanaged<IntPtr, int, int, int, int, int, int> handlerFrames;

    [GlobalSetup]
    public void Setup()
    {
        env = new LuaEnv();
        env.DoString(Script);
        update = env.GetFastFunction("Update")!;
        lateUpdate = env.GetFastFunction("LateUpdate")!;
        fixedUpdate = env.GetFastFunction("FixedUpdate")!;
        genericUpdate = (NLua.LuaFunction)env.GetGlobal("Update")!;
        genericLate = (NLua.LuaFunction)env.GetGlobal("LateUpdate")!;
        genericFixed = (NLua.LuaFunction)env.GetGlobal("FixedUpdate")!;

        raw = new KeraLua.Lua();
        raw.OpenLibs();
        raw.DoString(Script);
        rawHandler = Reference("Handler");
        rawUpdate = Reference("Update");
        rawLate = Reference("LateUpdate");
        rawFixed = Reference("FixedUpdate");

        // Comes after both states exist, since BuildAnchor finds the Lua library among the files
        // this process has mapped.
        anchorLibrary = NativeLibrary.Load(BuildAnchor());
        plainFrames = (delegate* unmanaged<IntPtr, int, int, int, int, int>)NativeLibrary.GetExport(anchorLibrary, "perframe_plain");
        handlerFrames = (delegate* unmanaged<IntPtr, int, int, int, int, int, int>)NativeLibrary.GetExport(anchorLibrary, "perframe_handler");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The fast functions belong to env, so they go before it.
        update.Dispose();
        lateUpdate.Dispose();
        fixedUpdate.Dispose();
        env.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public int CPlain() => plainFrames(raw.Handle, rawUpdate, rawLate, rawFixed, Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public int CSameHandler() => handlerFrames(raw.Handle, rawHandler, rawUpdate, rawLate, rawFixed, Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void HostFastCalls()
    {
        for (int i = 0; i < Frames; i++)
        {
            update.Call(1.0 / 60, 1.0 / 60);
            lateUpdate.Call();
            fixedUpdate.Call(0.02);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RawKeraLua()
    {
        for (int i = 0; i < Frames; i++)
        {
            // The function is pushed first and its arguments after it. PCall takes the argument
            // count, the result count and the handler's stack index, where 0 means no handler. A
            // successful call removes the function and arguments and leaves no results, so the
            // stack does not grow over the frames.
            raw.RawGetInteger(LuaRegistry.Index, rawUpdate);
            raw.PushNumber(1.0 / 60);
            raw.PushNumber(1.0 / 60);
            raw.PCall(2, 0, 0);
            raw.RawGetInteger(LuaRegistry.Index, rawLate);
            raw.PCall(0, 0, 0);
            raw.RawGetInteger(LuaRegistry.Index, rawFixed);
            raw.PushNumber(0.02);
            raw.PCall(1, 0, 0);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void NLuaGenericCalls()
    {
        for (int i = 0; i < Frames; i++)
        {
            // NLua's Call takes its arguments as an object array, so the numbers are boxed on
            // every call.
            genericUpdate.Call(1.0 / 60, 1.0 / 60);
            genericLate.Call();
            genericFixed.Call(0.02);
        }
    }

    private int Reference(string name)
    {
        // GetGlobal pushes the value and Ref pops it into the registry, leaving the stack as it
        // was.
        raw.GetGlobal(name);
        return raw.Ref(LuaRegistry.Index);
    }

    // Compiles the anchor against the very Lua library this process has loaded, so both sides share one copy.
    private static string BuildAnchor([CallerFilePath] string thisFile = "")
    {
        // The compiler fills in this source file's path at build time, so the source tree must
        // still be there when the benchmark runs. Two folders up from Lua is bench, which holds
        // lua-c.
        string source = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", "..", "lua-c", "perframe.c"));
        // The last field of a maps line is the mapped file's path, where it has one. First throws
        // if the Lua library is not loaded yet.
        string library = File.ReadLines("/proc/self/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "")
            .First(p => Path.GetFileName(p) == "liblua54.so");
        string folder = Path.GetDirectoryName(library)!;
        // The process id keeps processes running at the same time from writing to the same output
        // file.
        string output = Path.Combine(Path.GetTempPath(), $"perframe-{Environment.ProcessId}.so");
        var gcc = Process.Start(new ProcessStartInfo("gcc",
            ["-O2", "-march=native", "-shared", "-fPIC", "-o", output, source, "-L" + folder, "-l:liblua54.so", "-Wl,-rpath," + folder])
        { RedirectStandardError = true })!;
        // Read to the end before waiting: gcc could otherwise block on a full error pipe while
        // this side waits for it to exit.
        string errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        if (gcc.ExitCode != 0)
            throw new InvalidOperationException("gcc failed: " + errors);
        return output;
    }
}
