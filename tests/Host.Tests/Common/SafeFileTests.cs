/*
 * Exercises the GameUtility file helpers against a real disk: writing, reading, copying, deleting,
 * renaming, appending, listing and hashing. xUnit builds a new instance of the class for each
 * test, so a test starts with its own temporary folder and log capture, and Dispose ends both.
 * Tests prepare files through the folder, call a helper, then check three things: the returned
 * value, what is left on disk, and what was logged. Failures are expected as false or null plus a
 * log entry, while several missing or empty paths must stay silent. The one exception expected to
 * escape comes from listing a missing folder by pattern.
 */
using System.Text;
using Host.Common;

namespace Host.Tests.Common;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void WritesMakeMissingFoldersReplaceContentAndLeaveNoTemporaryFile()
    {
        // The indexer only builds a path below the temporary folder and creates nothing, so the
        // folders a, a/b and c must come from the writes themselves.
        var bytesFile = temp["a/b/data.bin"];
        var textFile = temp["a/text.txt"];
        var linesFile = temp["c/lines.txt"];

        Assert.True(GameUtility.SafeWriteAllBytes(bytesFile, [1, 2, 3]));
        // The second write is shorter than the first, so a write that failed to truncate would
        // leave 2 and 3 behind the 9.
        Assert.True(GameUtility.SafeWriteAllBytes(bytesFile, [9]));
        Assert.True(GameUtility.SafeWriteAllText(textFile, "中文"));
        Assert.True(GameUtility.SafeWriteAllLines(linesFile, ["x", "y"]));

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(bytesFile));
        // Six bytes are three for each character in UTF-8; a byte order mark would add three more
        // in front and fail the comparison.
        Assert.Equal(new byte[] { 0xE4, 0xB8, 0xAD, 0xE6, 0x96, 0x87 }, File.ReadAllBytes(textFile));
        // Lines end in a bare \n on whatever platform runs the test, and the last line gets one
        // too.
        Assert.Equal("x\ny\n", File.ReadAllText(linesFile));
        // Three targets were written, so a temporary file forgotten in any subfolder would raise
        // the count to four.
        Assert.Equal(3, Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories).Length);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AReadOnlyFileIsReplacedByAWrite()
    {
        var file = temp.Write("locked.txt", "old");
        // A direct File.WriteAllText on a read-only file is refused with an exception, so the
        // helper has to deal with the attribute or swap the file.
        File.SetAttributes(file, FileAttributes.ReadOnly);

        Assert.True(GameUtility.SafeWriteAllText(file, "new"));

        Assert.Equal("new", File.ReadAllText(file));
    }

    [Fact]
    public void AFailedWriteReportsFalseKeepsTheOldFileAndLogsOnce()
    {
        var target = temp.Write("keep.txt", "old");
        // "plain" is a file, so no folder of that name can be made to hold child.txt and the write
        // has to fail.
        var blocked = Path.Combine(temp.Write("plain"), "child.txt");
        var folderInTheWay = temp["folder"];
        Directory.CreateDirectory(folderInTheWay);

        Assert.False(GameUtility.SafeWriteAllBytes(blocked, [1]));
        Assert.False(GameUtility.SafeWriteAllText(folderInTheWay, "x"));
        Assert.False(GameUtility.SafeWriteAllLines(folderInTheWay, ["x"]));
        // An empty path is refused as well, but without a log entry, which is why four failing
        // calls leave only three errors below.
        Assert.False(GameUtility.SafeWriteAllText("", "x"));

        Assert.Equal("old", File.ReadAllText(target));
        // Assert.Collection checks count and order together: one entry for each failed write,
        // carrying the name of the helper that was called and the path it was given.
        Assert.Collection(log.Errors,
            e => Assert.StartsWith($"SafeWriteAllBytes failed! path = {blocked} with err = ", e),
            e => Assert.StartsWith($"SafeWriteAllText failed! path = {folderInTheWay} with err = ", e),
            e => Assert.StartsWith($"SafeWriteAllLines failed! path = {folderInTheWay} with err = ", e));
        // A failed write must clean up after itself too; a leftover temporary file would appear as
        // a fourth name here.
        Assert.Equal(["folder", "keep.txt", "plain"], Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void WritingThroughALinkReplacesTheLinkAndNeverTouchesItsTarget()
    {
        // The link's target sits in a second temporary folder, so a write that followed the link
        // would change a file outside the first one.
        using var outside = new TempFolder();
        var victim = outside.Write("victim.txt", "outside");
        var link = temp["link.txt"];
        File.CreateSymbolicLink(link, victim);

        Assert.True(GameUtility.SafeWriteAllText(link, "inside"));

        Assert.Equal("outside", File.ReadAllText(victim));
        Assert.Equal("inside", File.ReadAllText(link));
        // LinkTarget is null for an ordinary file, which shows that the link itself was replaced
        // and not written through.
        Assert.Null(new FileInfo(link).LinkTarget);
    }

    [Fact]
    public void ReadsOfMissingFilesAreSilentAndReadsDecodeUtf8WithOrWithoutMark()
    {
        Assert.Null(GameUtility.SafeReadAllBytes(temp["none"]));
        Assert.Null(GameUtility.SafeReadAllText(temp["none"]));
        Assert.Null(GameUtility.SafeReadAllLines(""));
        // Looks at Records where other tests look at Errors, because a missing file is an ordinary
        // answer here and should leave no trace in the log.
        Assert.Empty(log.Records);

        var marked = temp["marked.txt"];
        // The UTF-8 mark is followed by text with three line endings, \r\n, \n and \r, so one file
        // covers both decoding and splitting.
        File.WriteAllBytes(marked, [.. Encoding.UTF8.GetPreamble(), .. "a\r\nb\nc\rd"u8.ToArray()]);
        var readOnly = temp.Write("ro.txt", "kept");
        File.SetAttributes(readOnly, FileAttributes.ReadOnly);

        // Reading as text drops the mark but keeps the line endings as they are; reading as lines
        // cuts at each of the three, giving four lines.
        Assert.Equal("a\r\nb\nc\rd", GameUtility.SafeReadAllText(marked));
        Assert.Equal(["a", "b", "c", "d"], GameUtility.SafeReadAllLines(marked)!);
        Assert.Equal("kept"u8.ToArray(), GameUtility.SafeReadAllBytes(readOnly));
        // Reading must not clear the read-only attribute as a side effect.
        Assert.True(new FileInfo(readOnly).IsReadOnly);
    }

    [Fact]
    public void CopyingAFileReplacesTheTargetAtomicallyAndAMissingSourceIsSilentFalse()
    {
        var source = temp.Write("src/a.txt", "new");
        var target = temp.Write("dst/deep/a.txt", "old");

        Assert.True(GameUtility.SafeCopyFile(source, target));
        Assert.True(GameUtility.SafeCopyFile(source, temp["made/a.txt"]));
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal("new", File.ReadAllText(temp["made/a.txt"]));

        // A missing source and an empty one both answer false without logging, so a caller can
        // tell them from a real failure only by the absence of an error.
        Assert.False(GameUtility.SafeCopyFile(temp["src/none.txt"], target));
        Assert.False(GameUtility.SafeCopyFile("", target));
        Assert.Empty(log.Errors);

        // A folder already occupies the target path, so the copy cannot put a file there and this
        // time the failure is logged.
        var folderInTheWay = temp["dst/deep/b"];
        Directory.CreateDirectory(folderInTheWay);
        Assert.False(GameUtility.SafeCopyFile(source, folderInTheWay));
        // The message is matched to the letter, including the spelling formFile, so changing the
        // log text in the helper breaks this test.
        Assert.StartsWith($"SafeCopyFile failed! formFile = {source}, toFile = {folderInTheWay}, with err = ", Assert.Single(log.Errors));
        Assert.Equal(["a.txt", "b"], Directory.GetFileSystemEntries(temp["dst/deep"]).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void CopyingAFolderSwapsOnlyTheLeadingFolderAndFiltersExtensionsInAnyCase()
    {
        var from = temp["pack"];
        temp.Write("pack/x.bundle", "1");
        // The inner folder repeats the name of the outer one: replacing "pack" throughout the path
        // would misplace this file. Its upper-case extension also checks that the filter ignores
        // case.
        temp.Write("pack/pack/y.MANIFEST", "2");
        temp.Write("pack/sub/z.bundle", "3");
        var to = temp["out/"];

        // With true the listed extensions are left out, so y.MANIFEST is skipped and the two
        // bundles are copied. With false, further down, only the listed extensions are copied.
        Assert.True(GameUtility.SafeCopyDir(from, to, [".manifest"], true));

        var copied = Directory.GetFiles(to, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(to, f)).Order();
        Assert.Equal(["sub/z.bundle", "x.bundle"], copied);

        // The source now ends in a slash and the target does not, the reverse of the first call;
        // the relative path pack/y.MANIFEST must come out right both ways.
        Assert.True(GameUtility.SafeCopyDir(from + "/", temp["only"], [".manifest"], false));
        Assert.Equal("2", File.ReadAllText(temp["only/pack/y.MANIFEST"]));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void CopyingAFolderAnswersFalseWhenTheSourceIsMissingOrAnyCopyFails()
    {
        Assert.False(GameUtility.SafeCopyDir(temp["none"], temp["out"], null, false));
        Assert.StartsWith($"SafeCopyDir failed! fromDir = {temp["none"]}, toDir = {temp["out"]}, with err = ", Assert.Single(log.Errors));

        temp.Write("src/a.txt", "a");
        temp.Write("src/b.txt", "b");
        // A folder named b.txt blocks the copy of that one file while a.txt can still be copied.
        Directory.CreateDirectory(temp["out/b.txt"]);

        Assert.False(GameUtility.SafeCopyDir(temp["src"], temp["out"], null, false));
        Assert.Equal("a", File.ReadAllText(temp["out/a.txt"]));
        // The log runs on from the missing source above: that entry comes first, then the failed
        // file copy, then the folder copy reporting that one of its files failed.
        Assert.Equal(3, log.Errors.Count());
        Assert.StartsWith("SafeCopyFile failed!", log.Errors.ElementAt(1));
        Assert.StartsWith("SafeCopyDir failed!", log.Errors.ElementAt(2));
    }

    [Fact]
    public void DeletingAFolderRemovesLinksInsideItAndNeverWhatTheyPointTo()
    {
        using var outside = new TempFolder();
        var keptFile = outside.Write("keep/file.txt", "kept");
        // This file is reached through a link inside the doomed folder, so clearing attributes or
        // deleting through the link would show up on it afterwards.
        var readOnly = outside.Write("keep/ro.txt", "kept");
        File.SetAttributes(readOnly, FileAttributes.ReadOnly);
        temp.Write("doomed/a.txt");
        // A read-only file deep in the tree must not stop the deletion.
        File.SetAttributes(temp.Write("doomed/sub/locked.txt"), FileAttributes.ReadOnly);
        Directory.CreateSymbolicLink(temp["doomed/sub/dirlink"], outside["keep"]);
        File.CreateSymbolicLink(temp["doomed/filelink"], readOnly);

        Assert.True(GameUtility.SafeDeleteDir(temp["doomed"]));

        Assert.False(Directory.Exists(temp["doomed"]));
        Assert.Equal("kept", File.ReadAllText(keptFile));
        Assert.True(new FileInfo(readOnly).IsReadOnly);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DeletingOrClearingALinkedFolderRemovesTheLinkOnly()
    {
        using var outside = new TempFolder();
        var kept = outside.Write("data/file.txt", "kept");
        Directory.CreateSymbolicLink(temp["linked"], outside["data"]);
        Directory.CreateSymbolicLink(temp["cleared"], outside["data"]);

        Assert.True(GameUtility.SafeDeleteDir(temp["linked"]));
        Assert.True(GameUtility.SafeClearDir(temp["cleared"]));

        Assert.False(Path.Exists(temp["linked"]));
        // Clearing differs from deleting: the link goes, but a real, empty folder stands in its
        // place, hence no LinkTarget.
        Assert.True(Directory.Exists(temp["cleared"]));
        Assert.Null(new DirectoryInfo(temp["cleared"]).LinkTarget);
        Assert.Empty(Directory.GetFileSystemEntries(temp["cleared"]));
        Assert.Equal("kept", File.ReadAllText(kept));
    }

    [Fact]
    public void FolderOperationsOnMissingOrEmptyPaths()
    {
        // Deleting what is not there counts as success, as does an empty path. Clearing a missing
        // folder creates it, parents included.
        Assert.True(GameUtility.SafeDeleteDir(temp["none"]));
        Assert.True(GameUtility.SafeDeleteDir(""));
        Assert.True(GameUtility.SafeClearDir(""));
        Assert.True(GameUtility.SafeClearDir(temp["made/deep"]));
        Assert.True(Directory.Exists(temp["made/deep"]));

        temp.Write("full/a.txt");
        Assert.True(GameUtility.SafeClearDir(temp["full"]));
        Assert.Empty(Directory.GetFileSystemEntries(temp["full"]));
        Assert.Empty(log.Errors);

        var file = temp.Write("plain");
        // The parent of x is a plain file, so the folder can be neither cleared nor created, and
        // the failure is logged.
        Assert.False(GameUtility.SafeClearDir(Path.Combine(file, "x")));
        Assert.StartsWith("SafeClearDir failed! path = ", Assert.Single(log.Errors));
    }

    [Fact]
    public void DeletingAndRenamingFiles()
    {
        var ro = temp.Write("ro.txt", "x");
        File.SetAttributes(ro, FileAttributes.ReadOnly);
        Assert.True(GameUtility.SafeDeleteFile(ro));
        Assert.False(File.Exists(ro));
        Assert.True(GameUtility.SafeDeleteFile(temp["none"]));
        Assert.True(GameUtility.SafeDeleteFile(""));

        var source = temp.Write("a.txt", "a");
        var dest = temp.Write("b.txt", "b");
        // Renaming onto an existing file replaces it: b.txt must now hold "a".
        Assert.True(GameUtility.SafeRenameFile(source, dest));
        Assert.False(File.Exists(source));
        Assert.Equal("a", File.ReadAllText(dest));

        // A missing source counts as success and leaves the target alone, while an empty source is
        // false; neither is logged.
        Assert.True(GameUtility.SafeRenameFile(temp["none"], dest));
        Assert.False(GameUtility.SafeRenameFile("", dest));
        Assert.Equal("a", File.ReadAllText(dest));
        Assert.Empty(log.Errors);

        // Unlike writing, copying and appending, renaming does not create the target's folder, so
        // it fails and the source must stay where it was.
        Assert.False(GameUtility.SafeRenameFile(dest, temp["no/such/folder.txt"]));
        Assert.StartsWith($"SafeRenameFile failed! path = {dest} with err: ", Assert.Single(log.Errors));
        Assert.Equal("a", File.ReadAllText(dest));
    }

    [Fact]
    public void AppendingCreatesTheFileAndItsFolderAndAFailureLogsOnce()
    {
        var file = temp["logs/a.txt"];
        Assert.True(GameUtility.SafeAppendToFile(file, "x"));
        Assert.True(GameUtility.SafeAppendToFile(file, "中"));
        Assert.Equal("x中", File.ReadAllText(file));

        // The first append created logs as a folder, so it cannot be opened as a file.
        Assert.False(GameUtility.SafeAppendToFile(temp["logs"], "x"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void ListingFilesByExtensionAndByPattern()
    {
        temp.Write("a.bundle");
        temp.Write("s/b.Manifest");
        temp.Write("s/t/c.manifest");
        temp.Write("s/.hidden");
        // Results are compared as relative paths and sorted, since the file system promises no
        // order of enumeration.
        string Rel(string f) => Path.GetRelativePath(temp.Path, f);

        // The flag selects the side of the filter: true returns files without the listed
        // extensions, false only those with them. Case is ignored, so b.Manifest counts as
        // .manifest.
        Assert.Equal(["a.bundle", "s/.hidden"], GameUtility.GetSpecifyFilesInFolder(temp.Path, [".manifest"], true)!.Select(Rel).Order());
        Assert.Equal(["s/b.Manifest", "s/t/c.manifest"], GameUtility.GetSpecifyFilesInFolder(temp.Path, [".manifest"], false)!.Select(Rel).Order());
        Assert.Equal(4, GameUtility.GetAllFilesInFolder(temp.Path)!.Length);
        // These overloads answer null for a missing folder or an empty path, whereas the pattern
        // overload below throws, so callers need different handling.
        Assert.Null(GameUtility.GetAllFilesInFolder(temp["none"]));
        Assert.Null(GameUtility.GetSpecifyFilesInFolder("", null, false));

        Assert.Equal(["a.bundle"], GameUtility.GetSpecifyFilesInFolder(temp.Path, "?.bundle")!.Select(Rel));
        // The ? must stand for a character before the a, and a.bundle has none there.
        Assert.Empty(GameUtility.GetSpecifyFilesInFolder(temp.Path, "?a.bundle")!);
        // Patterns are case-sensitive, unlike the extension list, so b.Manifest is not found.
        Assert.Equal(["s/t/c.manifest"], GameUtility.GetSpecifyFilesInFolder(temp.Path, "*.manifest")!.Select(Rel));
        Assert.Throws<DirectoryNotFoundException>(() => GameUtility.GetSpecifyFilesInFolder(temp["none"], "*"));

        Assert.Equal(["s", "s/t"], GameUtility.GetAllDirsInFolder(temp.Path).Select(Rel).Order());
    }

    [Fact]
    public void FileHashesAreLowerCaseMd5AndMissingFilesHashToNothingSilently()
    {
        var empty = temp.Write("empty");
        var abc = temp.Write("abc", "abc");

        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", GameUtility.GetFileHash(empty));
        // The same three bytes are hashed as a file, as a string and as an array, and the three
        // routes must agree.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtility.GetFileHash(abc));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtility.GetHashWithString("abc"));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtility.GetStingHash("abc"u8.ToArray()));
        Assert.Equal("", GameUtility.GetFileHash(temp["none"]));
        Assert.Empty(log.Records);
    }

    [Fact]
    public void AFileHeldOpenForWritingElsewhereStillHashes()
    {
        var big = temp["big.bin"];
        // 3 << 20 is 3,145,728, so with 17 more the file has 3,145,745 bytes: too long for one
        // small read and not a round number of blocks. The fixed seed makes the content
        // repeatable.
        var content = new byte[(3 << 20) + 17];
        new Random(7).NextBytes(content);
        File.WriteAllBytes(big, content);

        // The holder has write access, so the hash can open the file only if its own sharing mode
        // allows other writers.
        using (new FileStream(big, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            // Set after the holder has opened the file, since opening a read-only file for writing
            // would be refused. Hashing therefore has to manage with read access.
            File.SetAttributes(big, FileAttributes.ReadOnly);
            Assert.Equal(GameUtility.GetStingHash(content), GameUtility.GetFileHash(big));
        }
        Assert.True(new FileInfo(big).IsReadOnly);
    }
}
