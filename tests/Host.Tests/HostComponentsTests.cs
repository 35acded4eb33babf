/*
 * Checks which host classes a template may name as components and that the registry builds the
 * right types for them. After a reset, UIComponents.Register and then HostComponents.Register fill
 * the registry. The class does not derive from HostEngineTest, so its tests reset the engine
 * themselves at both ends; the reset at the start also covers a test that failed before its last
 * line.
 */
using Engine.Core;
using Engine.UI;
using Localization;
using Host.Framework.UI;
using Host.Utils;

namespace Host.Tests;

[Collection(EngineStateCollection.Name)]
public class HostComponentsTests
{
    [Theory]
    [InlineData("ScreenFit", true)]
    [InlineData("LocalizedText", true)]
    [InlineData("LuaManager", false)]        // singletons make themselves
    [InlineData("Localization", false)]
    [InlineData("System.IO.File", false)]
    public void HostComponentsArePlaceableByNameAndSingletonsAreNot(string name, bool placeable)
    {
        EngineLoop.Reset();
        UIComponents.Register();
        HostComponents.Register();

        Assert.Equal(placeable, ComponentRegistry.IsRegistered(name));
        EngineLoop.Reset();
    }

    [Fact]
    public void ARegisteredNameMakesANewComponentOfItsTypeAndEngineNamesKeepTheirMeaning()
    {
        EngineLoop.Reset();
        UIComponents.Register();
        HostComponents.Register();

        Assert.IsType<ScreenFit>(ComponentRegistry.Create("ScreenFit"));
        Assert.IsType<LocalizedText>(ComponentRegistry.Create("LocalizedText"));
        // A host registration must not take over a name that the engine's UI already uses.
        Assert.IsType<Text>(ComponentRegistry.Create("Text"));
        EngineLoop.Reset();
    }

    [Fact]
    public void TemplatesMaySetTheDragHelpersFieldsThatNothingReads()
    {
        EngineLoop.Reset();
        UIComponents.Register();
        HostComponents.Register();
        using var log = new LogCapture();
        var document = """
            { "name": "drag", "components": [
                { "type": "RectTransform" },
                { "type": "DragRotation", "fields": { "m_raoti": [1, 2, 3] } },
                { "type": "Dragable", "fields": { "downScreenPos": [4, 5] } } ] }
            """u8.ToArray();

        var go = new Engine.Assets.Template("drag", document).Instantiate()!;

        // An entry other than a plain log would point to a component or field the template could
        // not set.
        Assert.DoesNotContain(log.Records, r => r.Type != LogType.Log);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), go.GetComponent<DragRotation>()!.m_raoti);
        Assert.Equal(new System.Numerics.Vector2(4, 5), go.GetComponent<Dragable>()!.downScreenPos);
        EngineLoop.Reset();
    }
}
