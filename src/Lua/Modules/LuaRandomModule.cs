/*
 * Gives scripts seedable random generators whose state lives in Lua userdata, so Lua's garbage
 * collector owns the memory and the module object keeps no generator itself. The Lua chunk first
 * registers the shared metatable through setmeta, then exposes only new; random and seed are
 * reached as methods through that metatable. On each call Generator checks the userdata and yields
 * its memory, which SetSeed fills and Next advances. Random shapes the raw 64-bit draws into a
 * fraction or, through Below, an integer in the requested interval.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace LuaBinding.Modules;

/// <summary>
/// "luarandom": <c>new([seed])</c> makes a generator (xoshiro256**; the same seed gives the same sequence on every
/// machine); <c>g:random()</c> a fraction in [0, 1), <c>g:random(m)</c> an integer in 1..m,
/// <c>g:random(m, n)</c> an integer in m..n; <c>g:seed(s)</c> restarts the sequence.
/// </summary>
public sealed class LuaRandomModule : NativeModule
{
    /// <summary>
    /// Registry key of the metatable. New and Generator both look it up, so setmeta has to store it
    /// before either runs.
    /// </summary>
    private const string Meta = "luarandom.generator";
    /// <summary>
    /// Bytes of state: four 64-bit words, matching the word offsets used by SetSeed, Read and
    /// Write.
    /// </summary>
    private const int StateSize = 32;

    public LuaRandomModule()
    {
        Functions = new Dictionary<string, Func<LuaState, int>>
        {
            ["new"] = New,
            ["random"] = Random,
            ["seed"] = Seed,
            ["setmeta"] = state =>
            {
                // SetField pops the value it stores, so a copy is pushed and the argument stays in
                // place.
                state.PushCopy(1);
                state.SetField((int)LuaRegistry.Index, Meta);
                return 0;
            },
        };
    }

    public override string Name => "luarandom";

    public override IReadOnlyDictionary<string, Func<LuaState, int>> Functions { get; }

    public override string LuaSource => """
        local raw, check = ...
        return function()
          local methods = {}
          function methods:random(m, n) return check(raw.random(self, m, n)) end
          function methods:seed(s) return check(raw.seed(self, s)) end
          check(raw.setmeta({ __index = methods, __name = 'luarandom.generator' }))
          return { new = function(seed) return check(raw.new(seed)) end }
        end
        """;

    private static int New(LuaState state)
    {
        // Without a seed, eight bytes from the system's cryptographic source choose the sequence,
        // so it differs from run to run.
        long seed = state.IsNoneOrNil(1) ? BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) : Integer(state, 1, "seed");
        IntPtr memory = state.NewUserData(StateSize);
        SetSeed(memory, seed);
        state.GetField(LuaRegistry.Index, Meta);
        // Pops the metatable and attaches it to the userdata beneath, which is left on top as the
        // single result.
        state.SetMetaTable(-2);
        return 1;
    }

    private static int Seed(LuaState state)
    {
        SetSeed(Generator(state), Integer(state, 2, "seed"));
        return 0;
    }

    private static int Random(LuaState state)
    {
        IntPtr memory = Generator(state);
        if (state.IsNoneOrNil(2))
        {
            // The top 53 bits fit a double exactly; scaling by 2^-53 gives at most 1 - 2^-53, so 1
            // is never returned.
            state.PushNumber((Next(memory) >> 11) * (1.0 / (1UL << 53)));
            return 1;
        }
        long low = 1;
        long high = Integer(state, 2, "bound");
        if (!state.IsNoneOrNil(3))
        {
            // With two bounds, the first one read was the lower; with one, low stays 1.
            low = high;
            high = Integer(state, 3, "upper bound");
        }
        if (low > high)
            throw new LuaArgumentException("interval is empty");
        // Relies on wrapping arithmetic: 1..6 gives 6, while the full span of long gives 0, which
        // Below treats as every value.
        ulong range = (ulong)(high - low) + 1;
        state.PushInteger(low + (long)Below(memory, range));
        return 1;
    }

    // Unbiased: reject the draws from the incomplete last block of the range. A range of 0 means all 2^64 values.
    private static ulong Below(IntPtr memory, ulong range)
    {
        if (range == 0)
            return Next(memory);
        // The largest multiple of range that fits, so each remainder is equally likely among the
        // accepted draws. With range 10, the limit ends in 0 and draws from 18446744073709551610
        // up are redrawn.
        ulong limit = ulong.MaxValue - ulong.MaxValue % range;
        ulong draw;
        do
            draw = Next(memory);
        while (draw >= limit);
        return draw % range;
    }

    private static IntPtr Generator(LuaState state)
    {
        // Yields zero for anything but userdata carrying this metatable, so foreign memory is
        // never read as generator state.
        IntPtr memory = state.TestUserData(1, Meta);
        return memory != IntPtr.Zero ? memory : throw new LuaArgumentException("generator expected (call it as g:random())");
    }

    /// <summary>
    /// The type test refuses numeric strings such as "5", which Lua would otherwise convert; a
    /// float with an integral value, such as 3.0, passes.
    /// </summary>
    private static long Integer(LuaState state, int index, string what) =>
        state.Type(index) == LuaType.Number && state.ToIntegerX(index) is { } value
            ? value
            : throw new LuaArgumentException($"integer expected as the {what}");

    private static void SetSeed(IntPtr memory, long seed)
    {
        // Adding the constant before mixing makes seed 0 usable: the four inputs differ, so the
        // words cannot all be zero, a state xoshiro would never leave.
        ulong x = (ulong)seed;
        for (int i = 0; i < 4; i++)
        {
            // splitmix64 spreads the seed over the four words of state
            ulong z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            Marshal.WriteInt64(memory, i * 8, (long)(z ^ (z >> 31)));
        }
    }

    private static ulong Next(IntPtr memory)
    {
        ulong s0 = Read(memory, 0), s1 = Read(memory, 1), s2 = Read(memory, 2), s3 = Read(memory, 3);
        // The output comes from the old s1, and t must also be taken before s1 changes. The xor
        // steps use each other's updated values, so reordering them changes every seed's sequence.
        ulong result = ulong.RotateLeft(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = ulong.RotateLeft(s3, 45);
        Write(memory, 0, s0);
        Write(memory, 1, s1);
        Write(memory, 2, s2);
        Write(memory, 3, s3);
        return result;
    }

    private static ulong Read(IntPtr memory, int word) => (ulong)Marshal.ReadInt64(memory, word * 8);

    private static void Write(IntPtr memory, int word, ulong value) => Marshal.WriteInt64(memory, word * 8, (long)value);
}
