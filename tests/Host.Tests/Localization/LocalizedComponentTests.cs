/*
 * Runs the localized text and image components against real UI elements and a service filled from
 * Lua text modules. A test usually writes its modules, starts the service, builds an element and
 * then adds the localized component, in that order, because the component takes its fallback from
 * what it finds on the element. Changing the key, the arguments or the language then pushes a new
 * value into the element, which the test reads back. Two small helper classes at the end count
 * refreshes and layout passes where the element's value alone could not show them.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.UI;

namespace Host.Tests.Localization;

using global::Localization;


/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters here because the service
/// instance and the list of sources are static.
/// </summary>
[Collection(EngineStateCollection.Name)]
public sealed class LocalizedComponentTests : LocalizationTestBase
{
    /// <summary>
    /// Sets the text before returning, so a localized component added afterwards finds it and can
    /// keep it as its fallback.
    /// </summary>
    private static T Element<T>(string shown) where T : TextGraphic, new()
    {
        var element = new GameObject("label").AddComponent<RectTransform>().GameObject.AddComponent<T>();
        element.Value = shown;
        return element;
    }

    [Fact]
    public void ATextWithoutATranslationShowsItsLayoutTextAndThenAKeyThatHasNone()
    {
        TwoLanguageGame();
        Start();
        var text = Element<Text>("Play");
        var localized = text.GameObject.AddComponent<LocalizedText>();

        Assert.Equal("Play", localized.Fallback);
        Assert.Equal("Play", text.Value);

        // An unknown key replaces the layout text as the fallback, so the element shows the key
        // itself instead of "Play".
        localized.TranslationName = "menu.start";
        Assert.Equal("menu.start", text.Value);
        Assert.Equal("menu.start", localized.Fallback);

        localized.TranslationName = "hello";
        Assert.Equal("Hello", text.Value);
    }

    [Fact]
    public void ArgumentsFillTheTextAndOnlyANewArrayRefreshes()
    {
        TwoLanguageGame();
        Start();
        var text = Element<Text>("");
        var localized = text.GameObject.AddComponent<LocalizedText>();
        string[] three = ["3"];

        localized.SetTranslation("level", three);
        Assert.Equal("Level 3", text.Value);

        // A value written by hand makes a refresh visible: the same array instance leaves "stale"
        // in place, while a new array with equal content brings "Level 3" back. The arguments are
        // thus compared by reference, not by content.
        text.Value = "stale";
        localized.TranslationArgs = three;
        Assert.Equal("stale", text.Value);

        localized.TranslationArgs = ["3"];
        Assert.Equal("Level 3", text.Value);

        // The text is 'Level {0}', so the surplus arguments "4" and "5" are ignored and raise no
        // formatting error.
        localized.TranslationArgs = ["3", "4", "5"];
        Assert.Equal("Level 3", text.Value);
        localized.TranslationName = "hello";
        localized.TranslationArgs = null;
        Assert.Equal("Hello", text.Value);
    }

    [Fact]
    public void ArgumentsThatDoNotFitShowTheRawTextWithAWarning()
    {
        Config(TwoLanguages);
        Modules(TwoModules);
        Texts("Languages.English", "pair = '{0} of {1}'");
        Start();
        var text = Element<Text>("");
        var localized = text.GameObject.AddComponent<LocalizedText>();

        // The text needs two arguments and gets one, so formatting fails. The component then shows
        // the text with its placeholders, and the warning carries that text and the argument count
        // of 1.
        localized.SetTranslation("pair", ["1"]);

        Assert.Equal("{0} of {1}", text.Value);
        Assert.Contains("多语言格式化错误 多语言：{0} of {1}参数个数：1", Log.Warnings);
    }

    [Fact]
    public void AFallbackIsShownUnformatted()
    {
        TwoLanguageGame();
        Start();
        var text = Element<Text>("{0} coins");
        var localized = text.GameObject.AddComponent<LocalizedText>();

        // The new array causes a refresh, but no key is set, so the fallback is shown. It is not
        // run through formatting: "{0} coins" stays as it is and does not become "9 coins".
        localized.TranslationArgs = ["9"];

        Assert.Equal("{0} coins", text.Value);
        Assert.Empty(Log.Warnings);
    }

    [Theory]
    [InlineData(typeof(LocalizedText), "a b")]
    [InlineData(typeof(LocalizedTMP), "a\u00A0b")]
    public void OnlyThePlainTextComponentTurnsNoBreakSpacesIntoSpaces(Type component, string expected)
    {
        Config(TwoLanguages);
        Modules(TwoModules);
        Texts("Languages.English", "spaced = 'a\u00A0b'");
        Start();
        // The element has to match the component under test: LocalizedText is paired with Text,
        // and LocalizedTMP with AdvancedText.
        TextGraphic text = component == typeof(LocalizedText) ? Element<Text>("") : Element<AdvancedText>("");
        var localized = (LocalizedBehaviour)text.GameObject.AddComponent(component);

        localized.TranslationName = "spaced";

        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void TheAdvancedTextLaysOutItsRectangleAtOnce()
    {
        TwoLanguageGame();
        Start();
        var text = Element<AdvancedText>("");
        var localized = text.GameObject.AddComponent<LocalizedTMP>();
        var layout = text.GameObject.AddComponent<LayoutProbe>();
        // The count is taken right before the key is set and no frame is stepped afterwards, so a
        // higher count proves that the layout ran inside the assignment itself.
        var before = layout.Runs;

        localized.TranslationName = "hello";

        Assert.Equal("Hello", text.Value);
        Assert.True(layout.Runs > before);
    }

    [Fact]
    public void ADisabledTextMissesALanguageSwitchAndCatchesUpWhenEnabled()
    {
        TwoLanguageGame();
        var service = Start();
        var text = Element<Text>("");
        var localized = text.GameObject.AddComponent<LocalizedText>();
        localized.TranslationName = "hello";

        // While disabled the component does not follow the switch and keeps "Hello". Enabling it
        // refreshes at once, and the last switch shows that it listens to the service again.
        localized.Enabled = false;
        service.CurrentLanguage = "Chinese_TW";
        Assert.Equal("Hello", text.Value);

        localized.Enabled = true;
        Assert.Equal("你好", text.Value);
        service.CurrentLanguage = "English";
        Assert.Equal("Hello", text.Value);
    }

    [Fact]
    public void BeforeTheFirstReloadEveryComponentShowsItsFallback()
    {
        // No scripts are loaded and the service is not reloaded, so its tables hold nothing. The
        // key then serves as the fallback, and the component's own use of the service is what
        // brings the instance into being.
        var text = Element<Text>("Play");
        var localized = text.GameObject.AddComponent<LocalizedText>();

        localized.SetTranslation("hello", null);

        Assert.Equal("hello", text.Value);
        Assert.NotNull(Localization.mInstance);
    }

    [Fact]
    public void DisablingWhileTheApplicationQuitsLeavesTheServiceGone()
    {
        TwoLanguageGame();
        Start();
        var localized = Element<Text>("Play").GameObject.AddComponent<LocalizedText>();

        // Quitting takes effect over the following two steps. Deactivating the object afterwards
        // runs the component's disable path, which must not create a new service by asking for the
        // instance.
        Engine.Platform.Application.Quit();
        EngineLoop.Step();
        EngineLoop.Step();
        localized.GameObject.SetActive(false);

        // Reads the backing field, because the Instance property would create the service that is
        // expected to be gone.
        Assert.Null(Localization.mInstance);
        Assert.Null(EngineObject.FindObjectOfType<Localization>());
    }

    [Theory]
    [InlineData("hello", true, 0)]
    [InlineData("level", true, 1)]
    [InlineData("hello", false, 1)]
    [InlineData("level", false, 1)]
    public void SettingKeyAndArgumentsTogetherRefreshesAtMostOnce(string key, bool sameArray, int refreshes)
    {
        TwoLanguageGame();
        Start();
        var counting = new GameObject("counting").AddComponent<CountingBehaviour>();
        string[] args = ["1"];
        counting.SetTranslation("hello", args);
        // The set-up call has already refreshed once, so the list is emptied to count the next
        // call alone.
        counting.Shown.Clear();

        // Starting from "hello" with args, the same key and the same array change nothing and give
        // 0 refreshes. A new key, a new array, or both together give 1, so the two values are
        // stored before a single refresh.
        counting.SetTranslation(key, sameArray ? args : ["1"]);

        Assert.Equal(refreshes, counting.Shown.Count);
        Assert.Equal(key, counting.Fallback);
    }

    [Fact]
    public void EveryRebuildRefreshesAnEnabledComponentWithTheSameTranslationObject()
    {
        TwoLanguageGame();
        var service = Start();
        var counting = new GameObject("counting").AddComponent<CountingBehaviour>();
        counting.TranslationName = "hello";
        counting.Shown.Clear();

        service.CurrentLanguage = "Chinese_TW";
        // The language switch is the first rebuild and this forced update the second, although
        // nothing has changed in between, which makes two refreshes. Both pass the object the
        // service still returns for the key, since a rebuild reuses it.
        service.UpdateTranslations(true);

        Assert.Equal(2, counting.Shown.Count);
        Assert.All(counting.Shown, t => Assert.Same(service.GetTranslation("hello"), t));
    }

    [Fact]
    public void AnImageShowsTheSpriteItsTranslationNamesAndKeepsItsSpriteForAnUnknownName()
    {
        Config(TwoLanguages);
        Modules(TwoModules);
        Texts("Languages.English", "start_button = 'btn_en', broken = 'btn_fr'");
        Texts("Languages.Chinese_TW", "start_button = 'btn_cn'");
        var service = Start();
        var cn = Sprite("btn_cn");
        var en = Sprite("btn_en");
        var holder = new GameObject("btn_default");
        holder.AddComponent<RectTransform>();
        var image = holder.AddComponent<Image>();
        // The object is inactive while the component is added, so the sprite list can be filled in
        // before the component is enabled and first looks at it.
        holder.SetActive(false);
        var localized = holder.AddComponent<LocalizedImage>();
        // The list holds a null and two sprites named "btn_en". The lookup has to skip the null
        // and take the first match, which the Assert.Same on en confirms.
        Set(localized, "m_TranslationImage", new Sprite?[] { cn, null, en, Sprite("btn_en") });
        holder.SetActive(true);

        // The image has no sprite yet, and the fallback is the name of the game object.
        Assert.Equal("btn_default", localized.Fallback);

        localized.TranslationName = "start_button";
        Assert.Same(en, image.Sprite);
        Assert.Equal("btn_en", localized.ImageName);

        service.CurrentLanguage = "Chinese_TW";
        Assert.Same(cn, image.Sprite);

        service.CurrentLanguage = "English";
        // No sprite is called "btn_fr", so the image keeps the one from the previous key, while
        // ImageName still reports the requested name.
        localized.TranslationName = "broken";
        Assert.Same(en, image.Sprite);
        Assert.Equal("btn_fr", localized.ImageName);
    }

    private static Sprite Sprite(string name) =>
        Engine.Assets.Sprite.Create(new Texture2D(name, 1, 1, [1, 2, 3, 4]), new Rect(0, 0, 1, 1), Vector2.Zero, name);

    /// <summary>
    /// Looks the field up on the target's runtime type. Private fields of a base class are not
    /// found this way, and renaming the field makes the lookup return null and the test throw.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(target, value);

    private sealed class CountingBehaviour : LocalizedBehaviour
    {
        /// <summary>
        /// Holds one item per refresh, in order; a null stands for a key without a translation.
        /// </summary>
        public List<Translation?> Shown { get; } = [];

        public override void UpdateTranslation(Translation? translation) => Shown.Add(translation);
    }

    /// <summary>
    /// Counts in the horizontal step alone, so that one layout pass with both steps adds 1 and not
    /// 2.
    /// </summary>
    private sealed class LayoutProbe : UIBehaviour, ILayoutController
    {
        public int Runs { get; private set; }

        public void SetLayoutHorizontal() => Runs++;

        public void SetLayoutVertical()
        {
        }
    }
}
