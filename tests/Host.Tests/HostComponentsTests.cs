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
    public void Host_components_are_placeable_by_name_and_singletons_are_not(string name, bool placeable)
    {
        EngineLoop.Reset();
        UIComponents.Register();
        HostComponents.Register();

        Assert.Equal(placeable, ComponentRegistry.IsRegistered(name));
        EngineLoop.Reset();
    }

    [Fact]
    public void A_registered_name_makes_a_new_component_of_its_type_and_engine_names_keep_their_meaning()
    {
        EngineLoop.Reset();
        UIComponents.Register();
        HostComponents.Register();

        Assert.IsType<ScreenFit>(ComponentRegistry.Create("ScreenFit"));
        Assert.IsType<LocalizedText>(ComponentRegistry.Create("LocalizedText"));
        Assert.IsType<Text>(ComponentRegistry.Create("Text"));
        EngineLoop.Reset();
    }

    [Fact]
    public void Templates_may_set_the_drag_helpers_fields_that_nothing_reads()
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

        Assert.DoesNotContain(log.Records, r => r.Type != LogType.Log);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), go.GetComponent<DragRotation>()!.m_raoti);
        Assert.Equal(new System.Numerics.Vector2(4, 5), go.GetComponent<Dragable>()!.downScreenPos);
        EngineLoop.Reset();
    }
}
