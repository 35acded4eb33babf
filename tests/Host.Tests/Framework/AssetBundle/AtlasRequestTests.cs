/*
 * Checks how the manager answers requests for a sprite atlas by tag. A tag such as "Common" is
 * looked up as "Atlas/Common.spriteatlas", and the atlas is handed to a callback. The tests cover
 * a request made before start-up, a cached atlas, a missing one and the synchronous path.
 */
using Engine.Assets;
using Engine.Core;

namespace Host.Tests.Framework.AssetBundle;

public sealed class AtlasRequestTests : BundleTestBase
{
    private static SpriteAtlas? Request(string tag)
    {
        // Stays null when no atlas arrives within the five frames, so a null result stands for a
        // request without an atlas.
        SpriteAtlas? answer = null;
        Manager.OnRequestAtlas(tag, atlas => answer = atlas);
        EngineLoop.StepFrames(5);
        return answer;
    }

    [Fact]
    public void TheLateBoundRequestLoadsTheAtlasOnceInitialised()
    {
        // Touches the manager first, so that it exists when the engine raises the request.
        Assert.NotNull(Manager);
        SpriteAtlas? answer = null;
        SpriteAtlasManager.RequestAtlas("Common", atlas => answer = atlas);
        EngineLoop.StepFrames(3);
        // The request waits for start-up and is answered later without being repeated.
        Assert.Null(answer);

        Initialized();
        Frames.StepUntil(() => answer != null);

        Assert.Equal("Common", answer!.Tag);
        Assert.NotNull(answer.GetSprite("x"));
        // The answer gave its reference back at once; the bundle stays loaded until something unloads it.
        Assert.Equal(0, Manager.GetReferenceCount(AtlasBundle));
        Assert.True(Manager.IsAssetBundleLoaded(AtlasBundle));
    }

    [Fact]
    public void ACachedAtlasIsHandedOverWithoutALoad()
    {
        Initialized();
        var handle = Manager.LoadAssetAsync("Atlas/Common.spriteatlas", typeof(SpriteAtlas))!;
        Frames.StepUntil(() => handle.isDone);
        // A copy is needed, since the live table would compare equal to itself whatever happened.
        var queuedBefore = Manager.assetbundleRefCount.ToDictionary();

        var answer = Request("Common");

        Assert.Same(handle.asset, answer);
        Assert.Equal(queuedBefore, Manager.assetbundleRefCount);
        Assert.Empty(Manager.webRequesting);
    }

    [Fact]
    public void AnUnknownAtlasIsLoggedAndNotAnswered()
    {
        Initialized();

        Assert.Null(Request("Missing"));

        Assert.Equal(["加载Atlas失败 Atlas/Missing.spriteatlas"], Log.Errors);
    }

    [Fact]
    public void TheSynchronousPathAnswersWithTheAtlasOrNone()
    {
        Initialized();
        Manager.isAtlasLoaderAsync = false;
        SpriteAtlas? answer = null;

        Manager.OnRequestAtlas("Common", atlas => answer = atlas);

        // No frame was stepped, so the callback ran inside the call.
        Assert.Equal("Common", answer!.Tag);
        // Unlike the asynchronous path, which ends at 0, this one keeps its reference.
        Assert.Equal(1, Manager.GetReferenceCount(AtlasBundle));
    }
}
