/*
 * Checks how atlas requests by tag are answered: from an atlas already known, by a subscribed
 * AtlasRequested handler, or with null when nobody can help. Requests go through the static
 * SpriteAtlasManager, and the answers here arrive before RequestAtlas returns.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Assets;

public sealed class SpriteAtlasManagerTests : EngineProbeTest
{
    private static SpriteAtlas Atlas(string tag) => new(tag + ".spriteatlas", tag, []);

    [Fact]
    public void WithoutAHandlerTheRequestIsAnsweredWithNothing()
    {
        var answers = new List<SpriteAtlas?>();

        SpriteAtlasManager.RequestAtlas("Common", answers.Add);

        Assert.Equal([null], answers);
        Assert.Contains(Log.Records, l => l.Type == LogType.Warning && l.Text.Contains("Common"));
    }

    [Fact]
    public void AHandlerAnswersOnceAndTheAtlasIsKnownAfterwards()
    {
        var atlas = Atlas("Common");
        var asked = 0;
        SpriteAtlasManager.AtlasRequested += (tag, callback) =>
        {
            asked++;
            callback(atlas);
            // A second answer to the same request is ignored, so "Other" never reaches the list.
            callback(Atlas("Other"));
        };
        var answers = new List<SpriteAtlas?>();

        SpriteAtlasManager.RequestAtlas("Common", answers.Add);
        SpriteAtlasManager.RequestAtlas("Common", answers.Add);

        Assert.Equal([atlas, atlas], answers);
        // The second request was served from the atlas kept after the first, without raising the
        // event.
        Assert.Equal(1, asked);
    }

    [Fact]
    public void ADestroyedAtlasIsAskedForAgain()
    {
        var first = Atlas("Common");
        SpriteAtlasManager.Register(first);
        // Registration alone would satisfy the request; destroying the atlas makes the manager
        // turn to the handler.
        EngineObject.DestroyImmediate(first);
        var second = Atlas("Common");
        SpriteAtlasManager.AtlasRequested += (_, callback) => callback(second);
        SpriteAtlas? answer = null;

        SpriteAtlasManager.RequestAtlas("Common", a => answer = a);

        Assert.Same(second, answer);
    }
}
