/*
 * Checks the whole path from a JSON template to working UI: the document becomes a Template, two
 * instances are placed under one 800 x 600 canvas, and a click goes through the event system to a
 * stored listener. That listener names its target by id, so each instance must resolve the
 * reference to its own badge.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.UI;

namespace Engine.Tests.UI;

public class TemplateUITests : UITest
{
    /// <summary>
    /// The badge starts inactive, so it can only show once the stored SetActive(true) call has run;
    /// "$ref" refers to the "id" of another node.
    /// </summary>
    private const string Document = """
    {
      "name": "Dialog",
      "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ],
      "children": [
        { "name": "Button", "id": "button",
          "components": [
            { "type": "RectTransform", "fields": { "sizeDelta": [100, 40], "anchoredPosition": [0, -100] } },
            { "type": "Image", "fields": { "color": [0.2, 0.6, 0.3, 1] } },
            { "type": "Button", "fields": { "onClick": { "persistentCalls": [
              { "Target": { "$ref": "badge" }, "MethodName": "SetActive", "Mode": "Bool", "BoolArgument": true } ] } } } ] },
        { "name": "Badge", "id": "badge", "active": false,
          "components": [ { "type": "RectTransform", "fields": { "sizeDelta": [10, 10] } } ] }
      ]
    }
    """;

    [Fact]
    public void APlacedTemplateIsLaidOutInItsParentAndItsStoredListenerRunsOnClick()
    {
        UIComponents.Register();
        NewEventSystem();
        var canvas = NewCanvas();
        var template = new Template("Dialog", Encoding.UTF8.GetBytes(Document));

        var under = template.Instantiate(canvas.Transform)!;
        var top = template.Instantiate(canvas.Transform)!;
        Assert.Empty(Log.Failures);
        var button = top.Transform.Find("Button")!;
        // The canvas centre (400, 300) plus the anchored offset (0, -100) gives (400, 200), which
        // is also where the click lands.
        Assert.Equal(new Vector3(400, 200, 0), button.Position);
        Assert.Equal(new Vector2(800, 600), ((RectTransform)top.Transform).Size);

        // The dialog placed last is on top: its button takes the click, and only its own badge shows.
        Click(400, 200);
        Assert.True(top.Transform.Find("Badge")!.GameObject.ActiveSelf);
        Assert.False(under.Transform.Find("Badge")!.GameObject.ActiveSelf);
    }
}
