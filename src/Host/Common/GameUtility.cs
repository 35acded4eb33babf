using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Hotfix;
using Engine.IO;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Host.Common;

/// <summary>
/// Static helpers for the host and the scripts: preferences, path and URL joining, file operations that log and
/// return a failure value instead of throwing, MD5 digests, times, screen captures and scene-object transforms.
/// </summary>
/// <remarks>
/// Every member here gets a hot-fix slot, private ones included, so shared steps live in other internal classes.
/// </remarks>
[Hotfix]
public class GameUtility
{
    private static readonly UTF8Encoding Utf8 = new(false);

    public static bool IsPreviewMode => false;

    public static bool IsEditorMode => false;

    /// <summary>The screen's orientation code: 1 portrait, 2 upside down, 3 landscape left, 4 landscape right, 5 automatic.</summary>
    public static int ScreenOrientation => (int)Screen.Orientation;

    /// <summary>
    /// Matches the canvas to the screen's width (0) when the design is wider than the screen, else to its height (1).
    /// </summary>
    public static void InitScreenMacthMode(CanvasScaler? scaler, Vector2 resolution)
    {
        if (scaler == null)
            return;
        scaler.MatchWidthOrHeight = resolution.X / resolution.Y > (float)Screen.Width / Screen.Height ? 0 : 1;
    }

    public static void SetInt(string key, int value) => Preferences.SetInt(key, value);

    public static int GetInt(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    public static void SetString(string key, string value) => Preferences.SetString(key, value);

    public static string GetString(string key, string defaultValue) => Preferences.GetString(key, defaultValue);

    public static void SetFloat(string key, float value) => Preferences.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue) => Preferences.GetFloat(key, defaultValue);

    public static void DeleteAll() => Preferences.DeleteAll();

    public static void DeleteKey(string key) => Preferences.DeleteKey(key);

    public static bool HasKey(string key) => Preferences.HasKey(key);

    public static void Save() => Preferences.Save();

    public static string FormatString(string s, object[]? p) => p is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, s, p) : s;

    public static string FormatToEnginePath(string path) => path.Replace('\\', '/');

    public static string FormatToSysFilePath(string path) => path.Replace('/', '\\');

    /// <summary>
    /// "Assets" followed by the rest of a path under the package data folder; null for a path outside it. Only the
    /// leading folder is taken off, so a path that repeats the folder's name further on keeps it.
    /// </summary>
    public static string? FullPathToAssetPath(string full_path)
    {
        var path = FormatToEnginePath(full_path);
        var dataFolder = FormatToEnginePath(Paths.PackageDataPath);
        return path.StartsWith(dataFolder, StringComparison.Ordinal) ? "Assets" + path[dataFolder.Length..] : null;
    }

    /// <summary>The extension of the last path element with its dot, in lower case; "" when it has none.</summary>
    public static string GetFileExtension(string path) => Path.GetExtension(path).ToLowerInvariant();

    /// <summary>Joins two parts of a path or URL: one leading "/" of the second is dropped, backslashes become "/".</summary>
    public static string CombinePath(string path1, string path2)
    {
        ArgumentNullException.ThrowIfNull(path2);
        if (path2.StartsWith('/'))
            path2 = path2[1..];
        return PathJoin.Join(path1, path2).Replace('\\', '/');
    }

    public static string CombinePath(string path1, string path2, string path3) =>
        PathJoin.Join(PathJoin.Join(path1, path2), path3).Replace('\\', '/');

    public static string CombinePath(string path1, string path2, string path3, string path4) =>
        PathJoin.Join(PathJoin.Join(PathJoin.Join(path1, path2), path3), path4).Replace('\\', '/');

    /// <summary>
    /// Every file under the folder, all levels; with <paramref name="extensions"/> (lower case, with their dots) only
    /// those files whose extension is listed, or with <paramref name="exclude"/> only those whose extension is not.
    /// </summary>
    public static string[]? GetSpecifyFilesInFolder(string path, string[]? extensions, bool exclude)
    {
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path))
            return null;
        var files = Directory.GetFiles(path, "*", SearchOption.AllDirectories);
        if (extensions == null)
            return files;
        return files.Where(f => extensions.Contains(GetFileExtension(f)) != exclude).ToArray();
    }

    /// <summary>Every file under the folder, all levels, whose name matches the wildcard ("*" any run, "?" one character).</summary>
    public static string[]? GetSpecifyFilesInFolder(string path, string pattern)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MatchType = MatchType.Simple,
            AttributesToSkip = 0,
            IgnoreInaccessible = false,
        };
        return Directory.GetFiles(path, pattern, options);
    }

    public static string[]? GetAllFilesInFolder(string path) => GetSpecifyFilesInFolder(path, null, false);

    public static string[] GetAllDirsInFolder(string path) => Directory.GetDirectories(path, "*", SearchOption.AllDirectories);

    public static void CheckFileAndCreateDirWhenNeeded(string filePath)
    {
        if (string.IsNullOrEmpty(filePath))
            return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
    }

    public static void CheckDirAndCreateWhenNeeded(string folderPath)
    {
        if (!string.IsNullOrEmpty(folderPath) && !Directory.Exists(folderPath))
            Directory.CreateDirectory(folderPath);
    }

    public static bool CheckFileExists(string filename) => File.Exists(filename);

    /// <summary>
    /// Deletes a folder tree; errors reach the caller. A symbolic link, to the folder itself or inside it, is
    /// removed as a link: what it points to is never touched.
    /// </summary>
    public static void DeleteDirectory(string dirPath)
    {
        var folder = new DirectoryInfo(dirPath);
        if (folder.LinkTarget != null)
        {
            folder.Delete();
            return;
        }
        foreach (var file in Directory.GetFiles(dirPath))
        {
            AtomicFile.ClearReadOnly(file);
            File.Delete(file);
        }
        foreach (var child in Directory.GetDirectories(dirPath))
            DeleteDirectory(child);
        Directory.Delete(dirPath, false);
    }

    public static bool SafeWriteAllBytes(string outFile, byte[] outBytes)
    {
        if (string.IsNullOrEmpty(outFile))
            return false;
        try
        {
            CheckFileAndCreateDirWhenNeeded(outFile);
            AtomicFile.Write(outFile, s => s.Write(outBytes));
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeWriteAllBytes failed! path = {0} with err = {1}", outFile, e.Message);
            return false;
        }
    }

    public static bool SafeWriteAllLines(string outFile, string[] outLines)
    {
        if (string.IsNullOrEmpty(outFile))
            return false;
        try
        {
            CheckFileAndCreateDirWhenNeeded(outFile);
            AtomicFile.Write(outFile, s =>
            {
                using var writer = new StreamWriter(s, Utf8, 1 << 16, true) { NewLine = "\n" };
                foreach (var line in outLines)
                    writer.WriteLine(line);
            });
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeWriteAllLines failed! path = {0} with err = {1}", outFile, e.Message);
            return false;
        }
    }

    public static bool SafeWriteAllText(string outFile, string text)
    {
        if (string.IsNullOrEmpty(outFile))
            return false;
        try
        {
            CheckFileAndCreateDirWhenNeeded(outFile);
            AtomicFile.Write(outFile, s => s.Write(Utf8.GetBytes(text)));
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeWriteAllText failed! path = {0} with err = {1}", outFile, e.Message);
            return false;
        }
    }

    // Reads leave the file's attributes alone: reading needs no write permission, and package files may sit on a
    // read-only medium.
    public static byte[]? SafeReadAllBytes(string inFile)
    {
        if (string.IsNullOrEmpty(inFile) || !File.Exists(inFile))
            return null;
        try
        {
            return File.ReadAllBytes(inFile);
        }
        catch (Exception e)
        {
            Logger.LogError("SafeReadAllBytes failed! path = {0} with err = {1}", inFile, e.Message);
            return null;
        }
    }

    public static string[]? SafeReadAllLines(string inFile)
    {
        if (string.IsNullOrEmpty(inFile) || !File.Exists(inFile))
            return null;
        try
        {
            return File.ReadAllLines(inFile, Encoding.UTF8);
        }
        catch (Exception e)
        {
            Logger.LogError("SafeReadAllLines failed! path = {0} with err = {1}", inFile, e.Message);
            return null;
        }
    }

    public static string? SafeReadAllText(string inFile)
    {
        if (string.IsNullOrEmpty(inFile) || !File.Exists(inFile))
            return null;
        try
        {
            return File.ReadAllText(inFile, Encoding.UTF8);
        }
        catch (Exception e)
        {
            Logger.LogError("SafeReadAllText failed! path = {0} with err = {1}", inFile, e.Message);
            return null;
        }
    }

    public static bool SafeClearDir(string folderPath)
    {
        if (string.IsNullOrEmpty(folderPath))
            return true;
        try
        {
            if (Directory.Exists(folderPath))
                DeleteDirectory(folderPath);
            Directory.CreateDirectory(folderPath);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeClearDir failed! path = {0} with err = {1}", folderPath, e.Message);
            return false;
        }
    }

    public static bool SafeDeleteDir(string folderPath)
    {
        if (string.IsNullOrEmpty(folderPath) || !Directory.Exists(folderPath))
            return true;
        try
        {
            DeleteDirectory(folderPath);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeDeleteDir failed! path = {0} with err: {1}", folderPath, e.Message);
            return false;
        }
    }

    /// <summary>Copies the selected files of a folder tree into another, keeping their places; false when any copy fails.</summary>
    public static bool SafeCopyDir(string fromDir, string toDir, string[]? extensions, bool exclude)
    {
        try
        {
            if (string.IsNullOrEmpty(fromDir) || string.IsNullOrEmpty(toDir))
                throw new ArgumentException("both folders must be given");
            var files = GetSpecifyFilesInFolder(fromDir, extensions, exclude) ?? throw new DirectoryNotFoundException($"no folder {fromDir}");
            var failed = 0;
            foreach (var file in files)
            {
                // Only the leading source folder is swapped for the target; the rest of the path stays.
                if (!SafeCopyFile(file, Path.Combine(toDir, Path.GetRelativePath(fromDir, file))))
                    failed++;
            }
            if (failed > 0)
                throw new IOException($"{failed} of {files.Length} files were not copied");
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeCopyDir failed! fromDir = {0}, toDir = {1}, with err = {2}", fromDir, toDir, e.Message);
            return false;
        }
    }

    public static bool SafeCopyFile(string fromFile, string toFile)
    {
        if (string.IsNullOrEmpty(fromFile) || !File.Exists(fromFile))
            return false;
        try
        {
            CheckFileAndCreateDirWhenNeeded(toFile);
            AtomicFile.Copy(fromFile, toFile);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeCopyFile failed! formFile = {0}, toFile = {1}, with err = {2}", fromFile, toFile, e.Message);
            return false;
        }
    }

    public static bool SafeDeleteFile(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
            return true;
        try
        {
            AtomicFile.ClearReadOnly(filePath);
            File.Delete(filePath);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeDeleteFile failed! path = {0} with err: {1}", filePath, e.Message);
            return false;
        }
    }

    /// <summary>Moves a file onto another name in one rename, replacing what was there.</summary>
    public static bool SafeRenameFile(string sourceFileName, string destFileName)
    {
        if (string.IsNullOrEmpty(sourceFileName))
            return false;
        if (!File.Exists(sourceFileName))
            return true;
        try
        {
            AtomicFile.ClearReadOnly(destFileName);
            AtomicFile.ClearReadOnly(sourceFileName);
            File.Move(sourceFileName, destFileName, true);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeRenameFile failed! path = {0} with err: {1}", sourceFileName, e.Message);
            return false;
        }
    }

    public static bool SafeAppendToFile(string filename, string text)
    {
        try
        {
            CheckFileAndCreateDirWhenNeeded(filename);
            File.AppendAllText(filename, text, Utf8);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeAppendToFile failed! path = {0} with err = {1}", filename, e.Message);
            return false;
        }
    }

    public static string GetStingHash(byte[] content) => Convert.ToHexStringLower(MD5.HashData(content));

    public static string GetHashWithString(string content) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(content)));

    /// <summary>The file's MD5 as 32 lower-case hex digits; "" when it is missing or cannot be read.</summary>
    public static string GetFileHash(string filename)
    {
        if (!File.Exists(filename))
            return "";
        var buffer = ArrayPool<byte>.Shared.Rent(1 << 20);
        try
        {
            // Read-only, shared with writers, unbuffered: the large buffer does the batching.
            using var stream = new FileStream(filename, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 0, FileOptions.SequentialScan);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
                md5.AppendData(buffer, 0, read);
            return Convert.ToHexStringLower(md5.GetHashAndReset());
        }
        catch (Exception e)
        {
            Logger.LogError("Compute file hash fialed. err: " + e.Message);
            return "";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetTimeStamp() => (DateTime.UtcNow.Ticks - 621355968000000000) / 10000;

    /// <summary>Seconds since 1970-01-01 UTC as local time, with the time-zone offset in force at that moment.</summary>
    public static DateTime SecToLocalTime(double sec) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddSeconds(sec), TimeZoneInfo.Local);

    /// <summary>Signed angle in degrees from the up axis (0, 1) to (x, y): negative to the right, positive to the left.</summary>
    public static float GetAngle(float x, float y)
    {
        var length = Math.Sqrt((double)x * x + (double)y * y);
        if (length < 1e-15)
            return 0f;
        var angle = (float)(Math.Acos(Math.Clamp(y / length, -1.0, 1.0)) * 57.29578);
        if (angle == 0f)
            return 0f;
        return x >= 0 ? -angle : angle;
    }

    public static void SetPosition(GameObject go, float x, float y, float z) => go.Transform.Position = new Vector3(x, y, z);

    public static void SetLocalPosition(GameObject go, float x, float y, float z) => go.Transform.LocalPosition = new Vector3(x, y, z);

    public static void SetPositionX(GameObject go, float x) => go.Transform.Position = go.Transform.Position with { X = x };

    public static void SetPositionY(GameObject go, float y) => go.Transform.Position = go.Transform.Position with { Y = y };

    public static void SetPositionZ(GameObject go, float z) => go.Transform.Position = go.Transform.Position with { Z = z };

    public static void SetLocalPositionX(GameObject go, float x) => go.Transform.LocalPosition = go.Transform.LocalPosition with { X = x };

    public static void SetLocalPositionY(GameObject go, float y) => go.Transform.LocalPosition = go.Transform.LocalPosition with { Y = y };

    public static void SetLocalPositionZ(GameObject go, float z) => go.Transform.LocalPosition = go.Transform.LocalPosition with { Z = z };

    public static void SetRotation(GameObject go, float x, float y, float z, float w) => go.Transform.Rotation = new Quaternion(x, y, z, w);

    public static void SetLocalRotation(GameObject go, float x, float y, float z, float w) => go.Transform.LocalRotation = new Quaternion(x, y, z, w);

    public static void SetLocalScale(GameObject go, float x, float y, float z) => go.Transform.LocalScale = new Vector3(x, y, z);

    public static void SetAsFirstSibling(GameObject go) => go.Transform.SetAsFirstSibling();

    public static void SetAsLastSibling(GameObject go) => go.Transform.SetAsLastSibling();

    public static void SetSiblingIndex(GameObject go, int index) => go.Transform.SetSiblingIndex(index);

    /// <summary>Quits the application; it is not started again.</summary>
    public static void RestartGame() => Application.Quit();

    /// <summary>
    /// A sprite (pivot at the centre) of what the camera last drew into its render texture; null without one.
    /// Reading leaves the current render target as it was.
    /// </summary>
    public static Sprite? CameraScreenshot(Camera camera)
    {
        var pixels = ScreenCapture.ReadCamera(camera);
        if (pixels == null)
            return null;
        var texture = ScreenCapture.ToTexture(pixels, "CameraScreenshot");
        return Sprite.Create(texture, new Rect(0, 0, pixels.Width, pixels.Height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Writes what the camera last drew into its render texture as PNG to the writable "ScreenShot" folder.</summary>
    public static void CaptureScreen(Camera camera, string fileName)
    {
        var pixels = ScreenCapture.ReadCamera(camera);
        var path = pixels == null ? null : ScreenCapture.CapturePath(fileName);
        if (pixels != null && path != null)
            SafeWriteAllBytes(path, ImageCodec.EncodePng(pixels));
    }

    /// <summary>
    /// A step sequence that waits for the end of the frame, then writes the screen area of the rectangle as PNG to
    /// the writable "ScreenShot" folder. It cannot be reset.
    /// </summary>
    public static IEnumerator Capture(RectTransform rect, string fileName)
    {
        yield return new WaitForEndOfFrame();
        PixelImage? screen = null;
        var done = false;
        EngineLoop.Renderer.RequestScreenCapture(pixels =>
        {
            screen = pixels;
            done = true;
        });
        while (!done)
            yield return null;
        var region = ScreenCapture.Region(screen, rect);
        var path = region == null ? null : ScreenCapture.CapturePath(fileName);
        if (region != null && path != null)
            SafeWriteAllBytes(path, ImageCodec.EncodePng(region));
    }

    /// <summary>Writes the render texture's pixels as PNG; answers whether the write succeeded.</summary>
    public static bool SaveRenderTextureToPNG(RenderTexture rt, string fileName)
    {
        var pixels = EngineLoop.Renderer.ReadPixels(rt);
        if (pixels == null)
        {
            Logger.LogError("the render texture has no pixels to read");
            return false;
        }
        return SafeWriteAllBytes(fileName, ImageCodec.EncodePng(pixels));
    }

    /// <summary>Writes the sprite's whole texture as PNG; answers whether the write succeeded.</summary>
    public static bool SaveSpriteToPNG(Sprite sprite, string fileName)
    {
        if (sprite == null || sprite.Texture.Width == 0 || sprite.Texture.Height == 0)
        {
            Logger.LogError("SaveSpriteToPNG needs a sprite with pixels");
            return false;
        }
        return SafeWriteAllBytes(fileName, ScreenCapture.Png(sprite.Texture));
    }

    /// <summary>A sprite of a whole PNG or JPEG file, pivot at the lower left; null when the file is missing or no image.</summary>
    public static Sprite? GetSpriteFromFile(string fileName)
    {
        var bytes = SafeReadAllBytes(fileName);
        if (bytes == null)
            return null;
        var pixels = ImageCodec.Decode(bytes);
        if (pixels == null)
        {
            if (ImageCodec.ReadSize(bytes) is not { } size)
                Logger.LogError("GetSpriteFromFile: {0} is not a PNG or JPEG image", fileName);
            else if ((long)size.Width * size.Height > ImageCodec.MaxPixels)
                Logger.LogError("GetSpriteFromFile: {0} is larger than {1} pixels: {2} x {3}", fileName, ImageCodec.MaxPixels, size.Width, size.Height);
            else
                Logger.LogError("GetSpriteFromFile: {0} could not be decoded", fileName);
            return null;
        }
        var texture = ScreenCapture.ToTexture(pixels, Path.GetFileNameWithoutExtension(fileName));
        return Sprite.Create(texture, new Rect(0, 0, pixels.Width, pixels.Height), Vector2.Zero);
    }
}
