using Engine.Platform.Android;

namespace Engine.Tests.Platform;

[Collection(nameof(JavaClassRegistry))]
public sealed class JavaInteropTests : IDisposable
{
    private const string Name = "test.interop.Sample";

    public JavaInteropTests()
    {
        var sample = new JavaStandIn(Name);
        var item = new JavaStandIn("test.interop.Item");
        item.SetMethod("name", _ => "item");
        sample.SetField("instance", item);
        sample.SetField("empty", null);
        sample.SetField("count", 3);
        sample.SetMethod("nothing", _ => null);
        sample.SetMethod("add", args => (int)args[0]! + (int)args[1]!);
        sample.SetMethod("isEven", args => (int)args[0]! % 2 == 0);
        sample.SetMethod("echo", args => args[0]);
        sample.SetMethod("item", _ => item);
        sample.SetMethod("identify", args => args[0] is JavaStandIn stand ? stand.ClassName : "not an object");
        sample.SetMethod("fail", _ => throw new InvalidOperationException("native trouble"));
        JavaClassRegistry.Register(sample);
    }

    public void Dispose() => JavaClassRegistry.Reset();

    [Fact]
    public void CallsByNameGiveEachResultKind()
    {
        using var sample = new JavaClass(Name);

        sample.CallStatic("nothing");
        Assert.Equal(5, sample.CallStatic<int>("add", 2, 3));
        Assert.True(sample.CallStatic<bool>("isEven", 4));
        Assert.Equal("hi", sample.CallStatic<string>("echo", "hi"));
        Assert.Null(sample.CallStatic<string>("echo", (object?)null));
        using var item = sample.CallStatic<JavaObject>("item");
        Assert.Equal("item", item!.Call<string>("name"));
        Assert.Equal("test.interop.Item", sample.CallStatic<string>("identify", item));
    }

    [Fact]
    public void StaticFieldsReadObjectsPlainValuesAndNothing()
    {
        using var sample = new JavaClass(Name);

        using var instance = sample.GetStaticObject("instance");
        Assert.Equal("item", instance!.Call<string>("name"));
        Assert.Null(sample.GetStaticObject("empty"));
        Assert.Equal(3, sample.GetStatic<int>("count"));
    }

    [Fact]
    public void WhatTheClassLacksAndWhatThrowsOnItsSideAreJavaErrors()
    {
        var missing = Assert.Throws<JavaException>(() => new JavaClass("test.interop.Missing"));
        Assert.Contains("ClassNotFoundException", missing.Message);

        using var sample = new JavaClass(Name);
        Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => sample.CallStatic("absent")).Message);
        Assert.Contains("NoSuchFieldError", Assert.Throws<JavaException>(() => sample.GetStaticObject("absent")).Message);
        Assert.Throws<JavaException>(() => sample.CallStatic<bool>("add", 1, 2));
        Assert.Throws<JavaException>(() => sample.GetStaticObject("count"));
        var thrown = Assert.Throws<JavaException>(() => sample.CallStatic("fail"));
        Assert.Contains("native trouble", thrown.Message);
    }

    [Fact]
    public void AReleasedReferenceRefusesCalls()
    {
        var sample = new JavaClass(Name);
        sample.Dispose();

        Assert.True(sample.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => sample.CallStatic("nothing"));
    }

    [Fact]
    public void ARemovedClassIsMissingUntilTheRegistryIsReset()
    {
        JavaClassRegistry.Remove("java.util.Locale");
        Assert.Throws<JavaException>(() => new JavaClass("java.util.Locale"));

        JavaClassRegistry.Reset();
        using var locale = new JavaClass("java.util.Locale");
        Assert.NotNull(locale.CallStatic<JavaObject>("getDefault"));
        Assert.Throws<JavaException>(() => new JavaClass(Name));
    }
}
