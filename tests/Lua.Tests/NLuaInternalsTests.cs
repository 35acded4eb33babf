/*
 * Looks up by reflection the non-public NLua members the binding depends on and fails when one is
 * absent or has another signature. One test scans the binding's own assembly for lookups that came
 * back null; the others name NLua methods and properties directly. No Lua state is created, so a
 * failure points at a name or signature and not at script behaviour.
 */
using System.Reflection;
using LuaBinding;
using NLua;

namespace Lua.Tests;

/// <summary>
/// The binding reaches private members of NLua by reflection, and a guard whose member is gone would switch
/// itself off quietly: an NLua upgrade that renames one fails here instead.
/// </summary>
public sealed class NLuaInternalsTests
{
    /// <summary>
    /// Covers instance and static, public and non-public members, so a change of visibility alone
    /// does not fail a lookup.
    /// </summary>
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    [Fact]
    public void EveryReflectedMemberTheBindingKeepsIsFound()
    {
        // Names are collected before asserting, so one run reports the whole list.
        var missing = new List<string>();
        // Types with open generic parameters are skipped because their static fields cannot be
        // read without concrete type arguments.
        foreach (var type in typeof(LuaEnv).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool reflected = typeof(MemberInfo).IsAssignableFrom(field.FieldType) || typeof(Delegate).IsAssignableFrom(field.FieldType);
                // Reading the field runs the type's static initialiser, after which a null in a
                // readonly member or delegate field means its lookup found nothing. Writable
                // fields are passed over, as they may be null for other reasons.
                if (field.IsInitOnly && reflected && field.GetValue(null) == null)
                    missing.Add($"{type.Name}.{field.Name}");
            }
        }
        Assert.Empty(missing);
    }

    // The inner steps of NLua's metamethods and luanet helpers that the safe metamethods run in their place.
    [Theory]
    [InlineData(typeof(MetaFunctions), "GetMethodInternal")]
    [InlineData(typeof(MetaFunctions), "SetFieldOrPropertyInternal")]
    [InlineData(typeof(MetaFunctions), "GetBaseMethodInternal")]
    [InlineData(typeof(MetaFunctions), "GetClassMethodInternal")]
    [InlineData(typeof(MetaFunctions), "SetClassFieldOrPropertyInternal")]
    [InlineData(typeof(MetaFunctions), "CallConstructorInternal")]
    [InlineData(typeof(MetaFunctions), "CallDelegateInternal")]
    [InlineData(typeof(ObjectTranslator), "LoadAssemblyInternal")]
    [InlineData(typeof(ObjectTranslator), "ImportTypeInternal")]
    [InlineData(typeof(ObjectTranslator), "RegisterTableInternal")]
    [InlineData(typeof(ObjectTranslator), "UnregisterTableInternal")]
    [InlineData(typeof(ObjectTranslator), "GetMethodSignatureInternal")]
    [InlineData(typeof(ObjectTranslator), "GetConstructorSignatureInternal")]
    public void EveryInnerStepExists(Type owner, string step)
    {
        // Asks for the overload taking exactly one KeraLua.Lua, so a method with the same name but
        // other parameters counts as missing.
        var method = owner.GetMethod(step, Any, [typeof(KeraLua.Lua)]);
        Assert.NotNull(method);
        Assert.Equal(typeof(int), method.ReturnType);
    }

    [Fact]
    public void TheStepsOwnersAndTheNegationAreReachable()
    {
        Assert.NotNull(typeof(ObjectTranslator).GetProperty("MetaFunctionsInstance", Any));
        Assert.NotNull(typeof(NLua.Lua).GetProperty("Translator", Any));
        Assert.NotNull(typeof(MetaFunctions).GetMethod("UnaryNegationLua", Any, [typeof(KeraLua.Lua), typeof(ObjectTranslator)]));
    }
}
