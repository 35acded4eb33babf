/*
 * Checks that Lua can read and replace the pieces of both message boxes through their fields. The
 * constructor gives each test a Lua environment of its own, with the exported classes and the
 * hot-fix facility. A test binds a placed UI to a box, which fills the fields from the child
 * paths, and then compares what Lua sees with what C# finds at those paths.
 */
using Engine.UI;
using Host.Framework.UI;
using Host.Scripting;
using LuaBinding;
using LuaBinding.Hotfix;

namespace Host.Tests.GameLaunch;

/// <summary>The boxes' pieces as scripts and their hot-fix replacements reach them: by the fields' names.</summary>
public sealed class MessageBoxFieldTests : MessageBoxTestBase
{
    private readonly LuaEnv env = new();

    public MessageBoxFieldTests()
    {
        ScriptExports.ExportAll(env);
        env.AddBuildin(new HotfixFacility(env));
    }

    // Field name, child path, and whether the field holds the child's text, its button or the child itself.
    private static readonly (string Field, string Path, string Kind)[] Pieces =
    [
        ("noticeText", "ContentRoot/NoticeInfo", "text"),
        ("buttonOneText", "ContentRoot/ButtonOne/Button/text", "text"),
        ("buttonTwoText", "ContentRoot/ButtonTwo/Button/text", "text"),
        ("buttonThreeText", "ContentRoot/ButtonThree/Button/text", "text"),
        ("buttonOne", "ContentRoot/ButtonOne/Button", "button"),
        ("buttonTwo", "ContentRoot/ButtonTwo/Button", "button"),
        ("buttonThree", "ContentRoot/ButtonThree/Button", "button"),
        ("buttonOneGo", "ContentRoot/ButtonOne", "object"),
        ("buttonTwoGo", "ContentRoot/ButtonTwo", "object"),
        ("buttonThreeGo", "ContentRoot/ButtonThree", "object"),
    ];

    /// <summary>
    /// Only the title lies at a different path in the two boxes; the other pieces share the paths
    /// of the table above.
    /// </summary>
    [Theory]
    [InlineData("UIMessageBox", "ContentRoot/BgParent/Image_TitleBg/WinTitle")]
    [InlineData("UINoticeTip", "BgRoot/BgParent/WinTitle")]
    public void AScriptReadsEachPieceOfABoundBoxByItsFieldName(string box, string titlePath)
    {
        // The template has the launcher box's title, and the flag adds the one the notice tip
        // looks for, so one UI serves both cases.
        var ui = PlaceUI(noticeTipTitle: true);
        env.SetGlobal("ui", ui);
        env.DoString($"CS.{box}.Instance.UIGameObject = ui");

        // Same, not Equal: the script must get the very component on the screen.
        Assert.Same(ui.Transform.Find(titlePath)!.GetComponent<Text>(), env.DoString($"return CS.{box}.Instance.titleText")[0]);
        foreach (var (field, path, kind) in Pieces)
        {
            var child = ui.Transform.Find(path)!;
            object expected = kind switch
            {
                "text" => child.GetComponent<Text>()!,
                "button" => child.GetComponent<Button>()!,
                _ => child.GameObject,
            };
            Assert.Same(expected, env.DoString($"return CS.{box}.Instance.{field}")[0]);
        }
    }

    [Fact]
    public void AReplacementOfAShowCallWorksOnTheFieldsAndTheBoxUsesWhatAScriptPutThere()
    {
        var ui = PlaceUI(noticeTipTitle: true);
        var tip = UINoticeTip.Instance;
        tip.UIGameObject = ui;
        try
        {
            // The replacement runs instead of the C# method, so it has to show the UI and the
            // middle slot itself. The altered texts tell its work from the original's.
            env.DoString("""
                require('hotfix').set(CS.UINoticeTip, 'ShowOneButtonTip', function(self, title, content, caption, callback)
                  self.UIGameObject:SetActive(true)
                  self.buttonTwoGo:SetActive(true)
                  self.titleText.Value = 'patched ' .. title
                  self.buttonTwoText.Value = caption .. '!'
                end)
                """);
            tip.ShowOneButtonTip("Title", "Text", "OK", null);
            Assert.Equal("patched Title", TextOf(ui, "BgRoot/BgParent/WinTitle"));
            Assert.Equal("OK!", TextOf(ui, "ContentRoot/ButtonTwo/Button/text"));
            Assert.True(ui.Transform.Find("ContentRoot/ButtonTwo")!.GameObject.ActiveSelf);
        }
        finally
        {
            // Cleared even after a failure, and before the next show, which needs the C# method
            // back.
            env.DoString("require('hotfix').clear(CS.UINoticeTip, 'ShowOneButtonTip')");
        }

        // The message goes where the field points, not where the box first found it.
        env.DoString("CS.UINoticeTip.Instance.noticeText = CS.UINoticeTip.Instance.titleText");
        // Both the title and the message now go to the same Text. It ends up holding the message,
        // so the message is written after the title.
        tip.ShowOneButtonTip("Title", "Text", "OK", null);
        Assert.Equal("Text", TextOf(ui, "BgRoot/BgParent/WinTitle"));
    }

    protected override void OnDispose()
    {
        env.Dispose();
        base.OnDispose();
    }
}
