/*
 * Checks that a path turned into a file URL leads back to the same file, even when its folder name
 * holds characters that mean something in a URL. The folder's name is also the file's content, so
 * reading another folder would show.
 */
using Engine.Core;
using Engine.IO;

namespace Engine.Tests.IO;

public sealed class FileUrlTests : EngineProbeTest
{
    private readonly TempFolder root = new("file-url-");

    protected override void OnDispose() => root.Dispose();

    [Theory]
    [InlineData("plain")]
    [InlineData("dots.dashes-and_tildes~")]
    [InlineData("a space")]
    [InlineData("a#hash")]
    [InlineData("a?query")]
    [InlineData("a%41b")]
    [InlineData("a%2541")]
    [InlineData("100%")]
    [InlineData("测试")]
    [InlineData("a;b=c&d+e")]
    [InlineData("back\\slash")]
    public void AFileUrlNamesTheFolderItWasMadeFromAndReadsItsFile(string folder)
    {
        var path = root.Combine(folder, "file.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, folder);

        var url = FileUrl.FromPath(path);
        var request = WebRequest.Get(url)!;
        request.Send();
        EngineLoop.Step();

        Assert.StartsWith("file:///", url);
        // LocalPath undoes the escaping: "a%41b" must come back as it is and not as "aAb".
        Assert.Equal(path, new Uri(url).LocalPath);
        Assert.Null(request.Error);
        Assert.Equal(folder, request.Text);
    }
}
