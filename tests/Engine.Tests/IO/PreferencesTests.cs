/*
 * Checks that preferences survive being saved to a file and read back, and that bad files and
 * failed saves lose as little as possible. Each test works in its own temporary folder. The usual
 * path is set, Save, Reset, get: Reset drops the values held in memory, so the get has to read the
 * file.
 */
using System.Text;
using Engine.Core;
using Engine.IO;

namespace Engine.Tests.IO;

public class PreferencesTests : EngineProbeTest
{
    private readonly TempFolder folder = new("prefs-");

    public PreferencesTests()
    {
        // Set after the base constructor has reset the engine and before the test first touches a
        // preference, so that the test's own folder is used.
        Paths.WritableDataPath = folder.Path;
    }

    protected override void OnDispose() => folder.Dispose();

    private string FilePath => folder.Combine(Preferences.FileName);

    [Theory]
    [InlineData("plain", "value")]
    [InlineData("", "")]
    [InlineData("quote\"back\\slash", "line\nbreak\ttab")]
    [InlineData("隐私", "中文 ✓ 🎮")]
    [InlineData("{\"json\":1}", "</script>\u0000")]
    public void TextRoundTripsThroughTheFile(string key, string value)
    {
        Preferences.SetString(key, value);
        Preferences.Save();
        Preferences.Reset();

        Assert.Equal(value, Preferences.GetString(key));
    }

    [Fact]
    public void TextThatIsNotValidUnicodeIsSavedWithoutFailing()
    {
        // Half of a surrogate pair has no UTF-8 form. It is written as the replacement character
        // U+FFFD, in the key as well as in the value, which is why the lookup below uses another
        // key.
        var lone = new string('\ud800', 1);
        Preferences.SetString(lone, "a" + lone);
        Preferences.SetInt("other", 1);
        Preferences.Save();
        Preferences.Reset();

        Assert.Equal(1, Preferences.GetInt("other"));
        Assert.Equal("a\ufffd", Preferences.GetString("\ufffd"));
    }

    [Fact]
    public void NumbersRoundTripAndEachKeyHoldsOneKind()
    {
        Preferences.SetInt("privacy", 1);
        Preferences.SetInt("min", int.MinValue);
        Preferences.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so this value cannot be stored the way 0.1 can.
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetString("name", "x");
        Preferences.Save();
        Preferences.Reset();

        Assert.Equal(1, Preferences.GetInt("privacy"));
        Assert.Equal(int.MinValue, Preferences.GetInt("min"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        // The key exists but holds text, so asking for an int gives the caller's default and not
        // an error.
        Assert.Equal(7, Preferences.GetInt("name", 7));
        Assert.Equal("d", Preferences.GetString("privacy", "d"));
        Assert.Equal(3, Preferences.GetInt("missing", 3));
    }

    [Fact]
    public void DeletingKeysIsSavedToo()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.Save();
        Preferences.DeleteKey("a");
        // Saved once with both keys first, so this save has to remove "a" from an existing file.
        Preferences.Save();
        Preferences.Reset();
        Assert.False(Preferences.HasKey("a"));
        Assert.True(Preferences.HasKey("b"));

        Preferences.DeleteAll();
        Preferences.Save();
        Preferences.Reset();
        Assert.False(Preferences.HasKey("b"));
    }

    /// <summary>
    /// The first two are broken JSON. Those after them parse but have the wrong shape: an entry
    /// must be an object that names a known kind and holds a fitting value. The last is not valid
    /// UTF-8.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"a\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":5}")]
    [InlineData("{\"a\":{\"int\":\"five\"}}")]
    [InlineData("{\"a\":{\"float\":\"x\"}}")]
    [InlineData("{\"a\":{\"colour\":1}}")]
    [InlineData("\u00ff\u00fe garbage")]
    public void ACorruptFileIsLoggedAndReadAsEmptyAndTheNextSaveReplacesIt(string content)
    {
        // Latin-1 writes each character as one byte, so the last case puts the raw bytes FF FE in
        // the file.
        File.WriteAllText(FilePath, content, Encoding.Latin1);

        // This first access loads the file and logs the failure; the corrupt content does not
        // throw.
        Assert.False(Preferences.HasKey("a"));
        Assert.Contains(Log.Failures, e => e.Contains("corrupt"));

        Preferences.SetInt("a", 9);
        Preferences.Save();
        Preferences.Reset();
        Assert.Equal(9, Preferences.GetInt("a"));
    }

    [Fact]
    public void AFailedSaveLeavesThePreviousFileWholeAndIsRetriedByTheNextSave()
    {
        Preferences.SetInt("a", 1);
        Preferences.Save();
        var before = File.ReadAllBytes(FilePath);
        // A directory where the temporary file goes makes the write fail before anything is replaced.
        Directory.CreateDirectory(FilePath + ".tmp");

        Preferences.SetInt("a", 2);
        Preferences.Save();

        // The new content goes to the temporary file first, so a failure there leaves the real
        // file untouched byte for byte.
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Contains(Log.Failures, e => e.Contains("could not be saved"));

        Directory.Delete(FilePath + ".tmp");
        // Nothing is set between the two saves: the failed one must have left the change marked as
        // unsaved, or this call would have nothing to write.
        Preferences.Save();
        Preferences.Reset();
        Assert.Equal(2, Preferences.GetInt("a"));
        // No temporary file is left behind.
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void QuittingSavesChangedPreferences()
    {
        Preferences.SetString("k", "v");
        Engine.Platform.Application.Quit();
        // The test never calls Save; the quit, carried through by this frame, has to do it.
        EngineLoop.Step();
        Preferences.Reset();
        Assert.Equal("v", Preferences.GetString("k"));
    }
}
