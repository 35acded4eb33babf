/*
 * Checks the GameUtility calls that pass through to the engine: preferences, transforms, sibling
 * order, screen settings, asset paths and quitting. It also covers the clean-up of pooled strings
 * on scene loads and the starting values of GameConfig. Much of this is static engine state, so
 * the class joins the engine state collection, and tests that touch paths point them at a
 * temporary folder first.
 */
using System.Numerics;
using Engine.Core;
using Engine.IO;
using Engine.Platform;
using Host.Common;
using Host.Config;

namespace Host.Tests.Common;

[Collection(EngineStateCollection.Name)]
public class GameUtilityEngineTests : EngineTest
{
    private readonly TempFolder temp = new();

    protected override void OnDispose() => temp.Dispose();

    [Fact]
    public void PreferencesPassThroughToTheStoreAndSaveWritesItsFile()
    {
        // Set before any preference is written, so that Save puts its file into the temporary
        // folder.
        Paths.WritableDataPath = temp.Path;

        GameUtility.SetInt("privacy", 1);
        GameUtility.SetFloat("volume", 0.5f);
        GameUtility.SetString("name", "玩家");
        Assert.Equal(1, GameUtility.GetInt("privacy", 0));
        Assert.Equal(0.5f, GameUtility.GetFloat("volume", 0f));
        Assert.Equal("玩家", GameUtility.GetString("name", ""));
        // A missing key returns the default passed by the caller.
        Assert.Equal(9, GameUtility.GetInt("missing", 9));
        Assert.Equal("d", GameUtility.GetString("missing", "d"));
        Assert.True(GameUtility.HasKey("name"));

        GameUtility.DeleteKey("name");
        Assert.False(GameUtility.HasKey("name"));
        GameUtility.Save();
        Assert.True(File.Exists(temp[Preferences.FileName]));

        GameUtility.DeleteAll();
        Assert.False(GameUtility.HasKey("privacy"));
    }

    [Fact]
    public void TransformSettersChangeOneObjectAndKeepTheOtherCoordinates()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);

        // The setter takes world coordinates: with the parent at x = 10, world x 11 becomes local
        // x 1.
        GameUtility.SetPosition(child, 11, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        GameUtility.SetPositionX(child, 15);
        GameUtility.SetPositionY(child, 5);
        GameUtility.SetPositionZ(child, 6);
        // The three single-axis setters each replaced one coordinate of (11, 2, 3), giving (15, 5,
        // 6) in world space.
        Assert.Equal(new Vector3(15, 5, 6), child.Transform.Position);
        GameUtility.SetLocalPosition(child, 1, 1, 1);
        GameUtility.SetLocalPositionX(child, 7);
        GameUtility.SetLocalPositionY(child, 8);
        GameUtility.SetLocalPositionZ(child, 9);
        Assert.Equal(new Vector3(7, 8, 9), child.Transform.LocalPosition);
        // Moving the child in world or local space must not move its parent.
        Assert.Equal(new Vector3(10, 0, 0), parent.Transform.Position);

        GameUtility.SetLocalScale(child, 2, 2, 2);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        GameUtility.SetRotation(child, quarter.X, quarter.Y, quarter.Z, quarter.W);
        // The parent is not rotated, so a world rotation given to the child reads back unchanged
        // as its local rotation.
        Assert.Equal(quarter, child.Transform.LocalRotation);
        GameUtility.SetLocalRotation(child, 0, 0, 0, 1);
        Assert.Equal(Quaternion.Identity, child.Transform.Rotation);
    }

    [Fact]
    public void SiblingMoves()
    {
        var parent = new GameObject("parent").Transform;
        var children = Enumerable.Range(0, 3).Select(i => new GameObject($"c{i}")).ToList();
        children.ForEach(c => c.Transform.SetParent(parent));

        // From c0 c1 c2, moving c2 first gives c2 c0 c1, and moving c0 last gives c2 c1 c0.
        // Setting c0 to index 1 then pushes c1 to the end.
        GameUtility.SetAsFirstSibling(children[2]);
        GameUtility.SetAsLastSibling(children[0]);
        Assert.Equal(["c2", "c1", "c0"], Enumerable.Range(0, 3).Select(i => parent.GetChild(i).Name));
        GameUtility.SetSiblingIndex(children[0], 1);
        Assert.Equal(["c2", "c0", "c1"], Enumerable.Range(0, 3).Select(i => parent.GetChild(i).Name));
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait, 1)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, 2)]
    [InlineData(ScreenOrientation.LandscapeLeft, 3)]
    [InlineData(ScreenOrientation.LandscapeRight, 4)]
    [InlineData(ScreenOrientation.AutoRotation, 5)]
    public void ScreenOrientationReadsTheOrientationCode(ScreenOrientation orientation, int code)
    {
        Screen.Orientation = orientation;
        Assert.Equal(code, GameUtility.ScreenOrientation);
    }

    [Fact]
    public void FullPathToAssetPathTakesOffOnlyTheLeadingPackageFolder()
    {
        Paths.PackageDataPath = temp.Path;
        // The temporary path is brought into the engine's form first, so that the expected strings
        // below are built with the same separators.
        var data = GameUtility.FormatToEnginePath(temp.Path);

        Assert.Equal("Assets/ui/a.png", GameUtility.FullPathToAssetPath(data + "/ui/a.png"));
        // The package path occurs twice here and only the leading one becomes Assets; replacing
        // each occurrence would damage the rest of the path.
        Assert.Equal("Assets/x" + data + "/y", GameUtility.FullPathToAssetPath(data + "/x" + data + "/y"));
        // Backslashes are accepted and come out as forward slashes.
        Assert.Equal("Assets/ui/b.png", GameUtility.FullPathToAssetPath(temp.Path + "\\ui\\b.png"));
        // A path outside the package folder has no asset path and gives null.
        Assert.Null(GameUtility.FullPathToAssetPath("/elsewhere/a.png"));
    }

    /// <summary>
    /// The decision rests on width divided by height, not on pixel counts. The design has 640 /
    /// 1136 = 0.5634; 540 / 960 = 0.5625 is just narrower and gives 0, the equal ratio gives 1, and
    /// the much larger 1536 x 2048 gives 1 because its ratio is 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(640, 1136, 1f)]
    [InlineData(768, 1024, 1f)]
    [InlineData(1125, 2436, 0f)]
    [InlineData(1536, 2048, 1f)]
    public void InitScreenMacthModeFollowsTheWidthOnlyOnScreensNarrowerThanTheDesign(int width, int height, float match)
    {
        Screen.Width = width;
        Screen.Height = height;
        var scaler = new GameObject("canvas").AddComponent<Engine.UI.CanvasScaler>();
        // Starting at 0.5 means that both expected results, 0 and 1, require the call to write a
        // value.
        scaler.MatchWidthOrHeight = 0.5f;

        GameUtility.InitScreenMacthMode(scaler, new Vector2(640, 1136));
        // A null scaler must be accepted without an exception.
        GameUtility.InitScreenMacthMode(null, new Vector2(640, 1136));

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void RestartGameQuits()
    {
        GameUtility.RestartGame();
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void SceneLoadsEmptyThePooledStructuresOnceTheHelperHasStarted()
    {
        SceneManager.RegisterScene("next", () => { });
        // This builder serves as a probe: while the shared buffer is intact, ToString returns the
        // same object, and after a clean-up it returns a new one.
        var shared = new BetterStringBuilder(4, 0, BetterStringBuilderBufferType.GlobalOnly).Append("s");
        var before = shared.ToString();
        SceneManager.LoadScene("next");
        // No helper exists yet, so this scene load leaves the shared strings in place.
        Assert.Same(before, shared.ToString());

        Helper.Startup();
        var helper = CustomDataStructHelper.Instance;
        SceneManager.LoadScene("next");
        EngineLoop.Step();

        Assert.NotSame(before, shared.ToString());
        // The helper must outlive the scene load, since it has to react to later ones too; it
        // hangs below the Boot object.
        Assert.True(helper != null);
        Assert.Equal("CustomDataStructHelper", helper.GameObject.Name);
        Assert.Equal("Boot", helper.Transform.Parent!.Name);

        // This string was stored again after the clean-up and becomes the new reference for the
        // probe.
        var afterFirst = shared.ToString();
        EngineObject.DestroyImmediate(helper.GameObject);
        SceneManager.LoadScene("next");
        // With the helper destroyed, a scene load no longer empties the buffer, so the clean-up
        // lasts only as long as the helper does.
        Assert.Same(afterFirst, shared.ToString());
    }

    [Fact]
    public void AFreshGameConfigReportsTheInfoLevel()
    {
        var config = GameConfig.Instance;
        Assert.Equal(1, config.GetLogLevel());
        // The flags are checked in two groups, on and off by default, so a failure tells only that
        // some flag of the group differs.
        Assert.True(config.IsCartoon && config.IsGuide);
        Assert.False(config.IsOpenGMUtil || config.IsOpenTestTips || config.IsAllMap);
    }
}
