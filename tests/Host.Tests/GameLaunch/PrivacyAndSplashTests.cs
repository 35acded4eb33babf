/*
 * Drives the start sequence of a channel that shows a splash and asks for consent to privacy
 * terms. The constructor adds the two screen templates and selects the channel; each test then
 * calls Boot, which builds that content, and steps frames until the screen it needs appears.
 * Results are read from the launcher layer's children, the log and the preference file on disk.
 * Steps count virtual time, so the delays are checked with a small margin on either side.
 */
using System.Text.Json;
using Engine.Platform;
using Engine.UI;

namespace Host.Tests.GameLaunch;

/// <summary>A store channel with a splash and privacy terms: its templates added to the demo content.</summary>
public sealed class PrivacyAndSplashTests : StartSequenceTestBase
{
    private const string Splash = """
        { "name": "SplashBanShu", "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1] } } ],
          "children": [ { "name": "BgRoot", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] }
        """;

    /// <summary>
    /// The tests find nodes by these names and this nesting, so renaming one here breaks the
    /// lookups. InfoAgreement starts inactive, which gives the panel state expected before any link
    /// is followed.
    /// </summary>
    private const string Privacy = """
        { "name": "UIPrivacy", "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1] } } ],
          "children": [
            { "name": "BgRoot", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
            { "name": "ContentRoot", "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1] } } ],
              "children": [
                { "name": "Main", "components": [ { "type": "RectTransform" } ], "children": [
                  { "name": "Scroll View", "components": [ { "type": "RectTransform" } ], "children": [
                    { "name": "Viewport", "components": [ { "type": "RectTransform" } ], "children": [
                      { "name": "Content", "components": [ { "type": "RectTransform" } ], "children": [
                        { "name": "Text_Content", "components": [ { "type": "RectTransform" }, { "type": "UIRichText", "fields": { "value": "<a href=privacy>terms</a>" } } ] } ] } ] } ] } ] },
                { "name": "InfoPrivacy", "components": [ { "type": "RectTransform" } ], "children": [
                  { "name": "Button_Confirm", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ] },
                  { "name": "Button_Refuse", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ] } ] },
                { "name": "InfoAgreement", "active": false, "components": [ { "type": "RectTransform" } ] } ] } ] }
        """;

    /// <summary>
    /// Runs after the base constructor has copied the game folder, which Package needs because it
    /// rewrites bundles.rules there. All of it must precede Boot, which packs the content folder.
    /// </summary>
    public PrivacyAndSplashTests()
    {
        Content("AssetsPackage/Prefabs/UI/Update/SplashBanShu.prefab", Splash);
        Content("AssetsPackage/Prefabs/UI/Update/UIPrivacy.prefab", Privacy);
        Package("KUAIBAO");
    }

    /// <summary>
    /// The log line serves as the sign that the launcher has gone past the terms.
    /// </summary>
    private bool UpdateCheckStarted => Logged("InitLocalVersion use ");

    [Fact]
    public void TheSplashShowsAloneForThreeSecondsAndStaysTwoMoreUnderTheNextScreens()
    {
        Boot();

        StepUntil(() => Screens().Count > 0, 0.1f);
        Assert.Equal(["SplashBanShu"], Screens());
        // Stops just short of three seconds, so a splash that gave way early would show up here.
        StepSeconds(2.8f);
        Assert.Equal(["SplashBanShu"], Screens());

        StepUntil(() => Screens().Contains("UIPrivacy"), 0.1f);
        // The names come in sibling order: the splash is still first, with the new screens after
        // it.
        Assert.Equal(["SplashBanShu", "UILaunch", "UIMessageBox", "UIPrivacy"], Screens());
        StepSeconds(2.2f);
        Assert.Equal(["UILaunch", "UIMessageBox", "UIPrivacy"], Screens());
        // The dialog has no answer yet, so the sequence must still be waiting.
        Assert.False(UpdateCheckStarted);
    }

    [Fact]
    public void RefusingTheTermsSavesTheRefusalBeforeTheApplicationQuits()
    {
        Boot();
        StepUntil(() => Screens().Contains("UIPrivacy"));

        Button("Button_Refuse").OnClick.Invoke();

        Assert.True(Application.IsQuitting);
        // No frame runs between the click and this read, so the click handler itself must have
        // written the file; a save left for a later frame could be lost on quitting.
        Assert.Equal(0, SavedPrivacy());
        Assert.False(UpdateCheckStarted);
    }

    [Fact]
    public void ConfirmingTheTermsSavesThemStartsTheUpdateCheckAndRemovesTheDialogTwoSecondsLater()
    {
        Boot();
        StepUntil(() => Screens().Contains("UIPrivacy"));
        Assert.False(UpdateCheckStarted);

        Button("Button_Confirm").OnClick.Invoke();

        Assert.Equal(1, SavedPrivacy());
        // The buttons go inactive within the click, while the dialog object itself stays in the
        // layer until the delay has passed.
        Assert.False(Button("Button_Confirm").GameObject.ActiveInHierarchy);
        StepUntil(() => UpdateCheckStarted);
        StepSeconds(2.2f);
        Assert.DoesNotContain("UIPrivacy", Screens());
    }

    [Fact]
    public void TheLinksOfTheTermsOpenThePrivacyOrTheAgreementPanel()
    {
        Boot();
        StepUntil(() => Screens().Contains("UIPrivacy"));
        var content = Layer.Find("UIPrivacy/ContentRoot")!;
        var links = content.Find("Main/Scroll View/Viewport/Content/Text_Content")!.GetComponent<Host.Framework.UI.UIRichText>()!.onHrefClick;
        (bool, bool, bool) Panels() => (Shown("Main"), Shown("InfoPrivacy"), Shown("InfoAgreement"));
        bool Shown(string panel) => content.Find(panel)!.GameObject.ActiveSelf;

        // An unknown link leaves the panels as they were.
        links.Invoke("elsewhere");
        Assert.Equal((true, true, false), Panels());
        links.Invoke("agreement");
        Assert.Equal((false, false, true), Panels());
        links.Invoke("privacy");
        // Main stays hidden: the privacy link brings back InfoPrivacy only, so this differs from
        // the state at the start.
        Assert.Equal((false, true, false), Panels());
    }

    /// <summary>
    /// Only a stored 1 counts as consent; a refusal (0) and any other number (2) ask again.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    public void OnlyAcceptedTermsSkipTheDialog(int stored, bool asked)
    {
        Engine.IO.Preferences.SetInt("privacy", stored);
        Boot();

        StepUntil(() => Screens().Contains("UIMessageBox"));
        // Gives the dialog time to appear, so that its absence in the accepted case means
        // something.
        StepSeconds(0.5f);

        Assert.Equal(asked, Screens().Contains("UIPrivacy"));
        // When the dialog is up the update check will not start, so the wait ends at once and the
        // next line confirms that it has not.
        StepUntil(() => asked || UpdateCheckStarted);
        Assert.Equal(!asked, UpdateCheckStarted);
    }

    private Button Button(string name) =>
        Layer.Find("UIPrivacy/ContentRoot/InfoPrivacy/" + name)!.GetComponent<Button>()!;

    // What a fresh process would read: the preference file on disk.
    private int SavedPrivacy()
    {
        // The file keeps each value under its type, as in {"privacy":{"int":1}}.
        using var saved = JsonDocument.Parse(File.ReadAllText(Folder["writable/" + Engine.IO.Preferences.FileName]));
        return saved.RootElement.GetProperty("privacy").GetProperty("int").GetInt32();
    }
}
