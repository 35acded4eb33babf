/*
 * Checks how UIRichText turns link and image tags into displayed text, click areas and child
 * images. Show sets the value and steps one frame so that the mesh is rebuilt, after which tests
 * count vertices, four to a character, or click at the middle of a character found through Centre.
 * Clicked targets and requested sprite names go into two journals. The sprite loader is a static
 * hook, set in the constructor and cleared in OnDispose, so it must not outlive a test. The last
 * tests compare the tag reader with regular expressions that define the expected result.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Host.Framework.UI;

namespace Host.Tests.Framework.UI;

[Collection(EngineStateCollection.Name)]
public sealed class UIRichTextTests : WidgetTest
{
    private readonly List<string> clicked = [];
    private readonly List<string> loads = [];
    private readonly UIRichText text;

    public UIRichTextTests()
    {
        text = NewRect("rich", new Vector2(400, 200)).GameObject.AddComponent<UIRichText>();
        text.FontSize = 30;
        text.onHrefClick.AddListener(clicked.Add);
        // Logs each request before making a 4 x 4 sprite, which lets tests tell a new load from a
        // reused image. The 64 bytes are four for each of the 16 pixels.
        UIRichText.funLoadSprite = name =>
        {
            loads.Add(name);
            return Sprite.Create(new Texture2D(name, 4, 4, new byte[64]), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name);
        };
    }

    protected override void OnDispose()
    {
        // The hook is static, so without this the loader, and the test instance it captures, would
        // carry over into later tests.
        UIRichText.funLoadSprite = null;
        base.OnDispose();
    }

    private void Show(string value)
    {
        text.Value = value;
        EngineLoop.Step();
    }

    // The screen point at the middle of character i of the displayed text (on an overlay canvas world units are pixels).
    private Vector2 Centre(int i)
    {
        var v = text.Mesh.Vertices;
        // Vertices 4i and 4i + 2 are opposite corners of the character's quad, so their mean is
        // its middle. The index counts displayed characters, spaces included, and not those of the
        // tagged source.
        var local = (v[4 * i].Position + v[4 * i + 2].Position) / 2;
        var world = text.Transform.TransformPoint(local);
        return new Vector2(world.X, world.Y);
    }

    private static void ClickAt(Vector2 p) => Click(p.X, p.Y);

    /// <summary>
    /// The displayed text is "ATerms". Character 0 lies outside the link and must stay silent,
    /// while character 3 is the first r of "Terms". Six characters give 24 vertices, so the tags
    /// add none.
    /// </summary>
    [Fact]
    public void ALinkShowsItsTextOnlyAndAClickOnItRaisesItsTarget()
    {
        Show("A<a href=terms>Terms</a>");

        ClickAt(Centre(0));
        ClickAt(Centre(3));

        Assert.Equal(6 * 4, text.Mesh.Vertices.Count);
        Assert.Equal(["terms"], clicked);
    }

    [Fact]
    public void TwoLinksOnALineAnswerEachWithItsOwnTarget()
    {
        // Displayed as "Aa and Bb": index 1 is in the first link, 4 is the n between the links,
        // and 8 is in the second.
        Show("<a href=one>Aa</a> and <a href=two>Bb</a>");

        ClickAt(Centre(1));
        ClickAt(Centre(4));
        ClickAt(Centre(8));

        Assert.Equal(["one", "two"], clicked);
    }

    [Fact]
    public void ALinkThatWrapsAnswersOnBothLines()
    {
        // Narrowed from 400 to 150 so that the link has to break. In "Go there and back again"
        // index 3 is the first letter of the link and 22 its last, which fall on different lines.
        text.RectTransform!.SizeDelta = new Vector2(150, 200);
        Show("Go <a href=far>there and back again</a>");

        var lines = text.CachedTextGenerator.LineCount;
        ClickAt(Centre(3));
        ClickAt(Centre(22));

        Assert.True(lines >= 2);
        Assert.Equal(["far", "far"], clicked);
    }

    [Fact]
    public void ASpaceBeforeALinkDoesNotShiftIt()
    {
        // Three spaces come before the link, at indices 4 to 6, so B is character 7. Clicks on the
        // space at 5 and on the C at 9 must raise nothing.
        Show("Read   <a href=x>B</a> C");

        ClickAt(Centre(5));
        ClickAt(Centre(7));
        ClickAt(Centre(9));

        Assert.Equal(["x"], clicked);
    }

    [Theory]
    [InlineData("<a href=terms|color=#ff0000>Terms</a>", "terms", true)]
    [InlineData("<a href=terms|color=#00ff00>Terms</a> <a href=privacy>Privacy</a>", "terms", true)]
    [InlineData("<a href=terms|color=#f00>Terms</a>", "terms", true)]
    [InlineData("<a href=terms>Terms</a>", "terms", false)]
    public void AColourFusedIntoTheTargetUnderlinesTheLinkAndIsCutFromTheTarget(string value, string target, bool underlined)
    {
        Show(value);
        // Strips the markup by hand to get the number of displayed characters. Whatever the mesh
        // holds beyond four vertices for each of them belongs to the underline.
        var characters = value.Replace("|color=#ff0000", "").Replace("|color=#00ff00", "").Replace("|color=#f00", "")
            .Replace("<a href=terms>", "").Replace("<a href=privacy>", "").Replace("</a>", "").Length;

        ClickAt(Centre(2));

        Assert.Equal([target], clicked);
        var extra = text.Mesh.Vertices.Count - characters * 4;
        // One underline is one quad. In the case with two links the extra is still 4 and not 8,
        // because just the first one carries a colour.
        Assert.Equal(underlined ? 4 : 0, extra);
        if (underlined)
        {
            // The underline comes after the characters in the mesh. Its first vertex is above its
            // last, and its left edge meets that of the first letter.
            var line = text.Mesh.Vertices.TakeLast(4).ToList();
            Assert.NotEqual(Color32.Clear, line[0].Color);
            Assert.True(line[0].Position.Y > line[3].Position.Y);
            Assert.Equal(text.Mesh.Vertices[0].Position.X, line[0].Position.X, 3);
        }
    }

    [Fact]
    public void AnImageTagShowsASpriteOfItsSizeOnTheTagQuadWhichItselfCollapses()
    {
        text.GameObject.Layer = 5;
        Show("A<quad name=star size=40 width=1 />B");

        var image = text.GetComponentsInChildren<Image>().Single();
        var verts = text.Mesh.Vertices;
        // The tag counts as one displayed character, the second after "A", so its four vertices
        // start at 4.
        var quad = verts.Skip(4).Take(4).Select(v => v.Position).ToList();

        Assert.Equal(["star"], loads);
        Assert.Equal("star", image.Sprite!.Name);
        Assert.Equal(new Vector2(40, 40), image.RectTransform!.SizeDelta);
        Assert.Equal(5, image.GameObject.Layer);
        // All four corners coincide, so the tag's own quad covers no area and the child image
        // alone is visible.
        Assert.All(quad, p => Assert.Equal(quad[0], p));
        // Lower-left corners meet: the tag's quad (40 high, collapsed onto its top-left corner) stood on the
        // image's lower-left corner, right after the "A".
        var layout = text.CachedTextGenerator;
        // The image is 40 x 40 and placed by its centre, so half its size leads to the lower-left
        // corner.
        var lowerLeft = new Vector2(image.Transform.LocalPosition.X - 20, image.Transform.LocalPosition.Y - 20);
        Assert.Equal(quad[0].X, lowerLeft.X, 3);
        Assert.Equal(quad[0].Y - 40, lowerLeft.Y, 3);
        Assert.Equal(layout.Characters[1].CursorPos.X, lowerLeft.X, 3);
        Assert.Equal(layout.Characters[0].CursorPos.X + layout.Characters[0].CharWidth, lowerLeft.X, 3);
        Assert.True(image.Enabled);
    }

    [Fact]
    public void RemovedImageTagsDisableTheirImageAndAReturningTagReusesItWithoutLoadingAgain()
    {
        Show("<quad name=star size=40 width=1 />");
        var image = text.GetComponentsInChildren<Image>().Single();

        Show("plain");
        Assert.False(image.Enabled);
        // A percent sign after the size is accepted and the number is used as it stands: 32%
        // yields 32 x 32. The name matches the earlier tag, so the disabled image comes back and
        // the loader is not asked again.
        Show("again <quad name=star size=32% width=1 />");

        Assert.True(image.Enabled);
        Assert.Same(image, text.GetComponentsInChildren<Image>().Single());
        Assert.Equal(["star"], loads);
        Assert.Equal(new Vector2(32, 32), image.RectTransform!.SizeDelta);
    }

    [Fact]
    public void ASpriteLoaderThatSetsAnotherRichTextLeavesBothImagesInPlace()
    {
        var other = NewRect("other", new Vector2(400, 200)).GameObject.AddComponent<UIRichText>();
        var load = UIRichText.funLoadSprite!;
        // Setting another text from inside the loader nests one tag pass in another. The inner
        // pass must not disturb the list the outer one is still working through.
        UIRichText.funLoadSprite = name =>
        {
            if (name == "star")
                other.Value = "<quad name=moon size=20 width=1 /><quad name=sun size=20 width=1 />";
            return load(name);
        };

        Show("<quad name=star size=40 width=1 /><quad name=comet size=40 width=1 />");

        // The inner names come first because the other text is set before the request for "star"
        // reaches the logging loader.
        Assert.Equal(["moon", "sun", "star", "comet"], loads);
        Assert.Equal(2, text.GetComponentsInChildren<Image>().Count(i => i.Enabled && i.Transform.Parent == text.Transform));
        Assert.Equal(2, other.GetComponentsInChildren<Image>().Count(i => i.Enabled));
    }

    [Fact]
    public void WithoutALoaderTheBuiltInSpriteOfTheNameIsUsed()
    {
        UIRichText.funLoadSprite = null;
        var sprite = Sprite.Create(new Texture2D("icon", 4, 4, new byte[64]), new Rect(0, 0, 4, 4), Vector2.Zero, "icon");
        // With no loader set, the name in the tag is looked up among the registered resources.
        // Comparing by identity shows that the sprite itself is used and not a copy.
        Resources.Register("icon", sprite);

        Show("<quad name=icon size=20 width=1 />");

        Assert.Same(sprite, text.GetComponentsInChildren<Image>().Single().Sprite);
    }

    /// <summary>
    /// A plain Text holding the expected display text serves as the yardstick. The image tag stays
    /// in that text since it takes up room in the layout, whereas link tags vanish. No frame is
    /// stepped, so the preferred size must be right as soon as the value is set.
    /// </summary>
    [Theory]
    [InlineData("A<a href=terms>Terms</a>", "ATerms")]
    [InlineData("<a href=a|color=#ff0000>Read the terms</a> and <a href=b>privacy</a>", "Read the terms and privacy")]
    [InlineData("x<quad name=star size=40 width=1 />y", "x<quad name=star size=40 width=1 />y")]
    public void ThePreferredSizeIsThatOfTheDisplayedText(string value, string displayed)
    {
        var plain = NewRect("plain", new Vector2(400, 200)).GameObject.AddComponent<Text>();
        plain.FontSize = text.FontSize;
        plain.Value = displayed;
        text.Value = value;

        Assert.Equal(plain.PreferredWidth, text.PreferredWidth, 0.01f);
        Assert.Equal(plain.PreferredWidth, LayoutUtility.GetPreferredSize(text.RectTransform!, 0), 0.01f);
        Assert.Equal(plain.PreferredHeight, text.PreferredHeight, 0.01f);
    }

    // A guard against a parse that never finishes (the old patterns took minutes on these), not a timing measurement.
    [Theory(Timeout = 30_000)]
    [InlineData("<a href=x>")]
    [InlineData("<a href=")]
    [InlineData("<a href=x>color=")]
    [InlineData("<quad name=x size=1 width=1 /")]
    [InlineData("<quad name=x size=1")]
    public async Task LongTextsOfUnclosedTagsAreReadInOnePass(string unit)
    {
        var value = string.Concat(Enumerable.Repeat(unit, 200_000 / unit.Length));

        // xUnit applies a timeout to asynchronous tests, and the parse has to run on another
        // thread for the limit to take effect while it is still busy.
        await Task.Run(() => text.Value = value);

        // No repeated unit contains a complete image tag, so no image may appear.
        Assert.Empty(text.GetComponentsInChildren<Image>());
    }

    /// <summary>
    /// The cases cover nested links, a space in the target, a line break in the text, an empty
    /// target and a missing end tag. The pattern asks for at least one character after "href=", so
    /// the tag with the empty target stays visible: "&lt;a href=&gt;x" shows 10 characters, 40
    /// vertices.
    /// </summary>
    [Theory]
    [InlineData("<a href=t>x<a href=u>y</a>z</a>")]
    [InlineData("<a href=a b>x</a>")]
    [InlineData("<a href=t>one\ntwo</a>")]
    [InlineData("<a href=>x</a>")]
    [InlineData("<a href=t>x")]
    public void LinkTagsLeaveTheDisplayTextAsTheirPatternDoes(string value)
    {
        var display = new Regex("<a href=[^>]+>|</a>", RegexOptions.Singleline).Replace(value, "");

        Show(value);

        Assert.Equal(display.Length * 4, text.Mesh.Vertices.Count);
    }

    [Fact]
    public void ImageTagsAreFoundWhereTheirPatternFindsThem()
    {
        var pattern = new Regex("<quad name=(.+?) size=(\\d*\\.?\\d+%?) width=(\\d*\\.?\\d+%?) />", RegexOptions.Singleline);
        // Fragments of the tag mixed with stray characters, so that random joins give whole tags
        // as well as near misses such as a missing size or a line break in the name.
        string[] pieces = ["<quad name=", "x", " ", " size=", "1", ".", "5", "%", " width=", " />", "\n", "<", "/>"];
        // A fixed seed repeats the same 3000 strings in each run, and a failing one is printed as
        // the assertion's message.
        var random = new Random(7);
        for (var n = 0; n < 3000; n++)
        {
            var value = string.Concat(Enumerable.Range(0, random.Next(1, 24)).Select(_ => pieces[random.Next(pieces.Length)]));
            var found = new List<RichTextTags.Quad>();

            RichTextTags.ReadQuads(value, found);

            // A record holds the start, the name and the size as written. The width has to match
            // for the tag to count but is not compared.
            var expected = pattern.Matches(value).Select(m => new RichTextTags.Quad(m.Index, m.Groups[1].Value, m.Groups[2].Value));
            Assert.True(expected.SequenceEqual(found), value);
        }
    }
}
