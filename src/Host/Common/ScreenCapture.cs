using Engine.Assets;
using Engine.Core;
using Engine.IO;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Host.Common;

/// <summary>The steps behind GameUtility's capture members: reading pixels, cutting regions, naming capture files.</summary>
internal static class ScreenCapture
{
    public const string Folder = "ScreenShot";

    /// <summary>The capture file under the writable folder's "ScreenShot"; null (logged) for a name that would leave it.</summary>
    public static string? CapturePath(string fileName)
    {
        var folder = Path.Combine(Paths.WritableDataPath, Folder);
        if (string.IsNullOrEmpty(fileName))
        {
            Logger.LogError("a capture needs a file name");
            return null;
        }
        var full = Paths.Inside(folder, fileName);
        if (full == null)
        {
            Logger.LogError("capture file name {0} leaves the {1} folder", fileName, Folder);
            return null;
        }
        return full;
    }

    /// <summary>The pixels a camera last drew into its render texture; null (logged) without one.</summary>
    public static PixelImage? ReadCamera(Camera? camera)
    {
        if (camera == null || camera.TargetTexture == null)
        {
            Logger.LogError("a camera screenshot needs a camera with a target texture");
            return null;
        }
        var pixels = EngineLoop.Renderer.ReadPixels(camera.TargetTexture);
        if (pixels == null) Logger.LogError("the render texture of camera {0} has no pixels to read", camera.Name);
        return pixels;
    }

    public static Texture2D ToTexture(PixelImage pixels, string name) =>
        new(name, pixels.Width, pixels.Height, pixels.GetPixels().ToArray());

    /// <summary>
    /// The screen area of a rectangle placed around the screen's centre by its local position (origin lower left),
    /// its size with fractions dropped; parts beyond the screen stay transparent.
    /// </summary>
    public static PixelImage? Region(PixelImage? screen, RectTransform rect)
    {
        if (screen == null)
        {
            Logger.LogError("there is no screen to capture");
            return null;
        }
        var size = rect.Rect.Size;
        int width = (int)size.X, height = (int)size.Y;
        if (width <= 0 || height <= 0)
        {
            Logger.LogError("the capture rectangle {0} is empty", rect.Name);
            return null;
        }
        var x0 = (int)(rect.LocalPosition.X + (Screen.Width - size.X) / 2);
        var y0 = (int)(rect.LocalPosition.Y + (Screen.Height - size.Y) / 2);
        var source = screen.GetPixels();
        var result = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
        {
            // Row 0 of the result is the region's top; screen rows count from the top as well.
            var sy = screen.Height - 1 - (y0 + height - 1 - row);
            if (sy < 0 || sy >= screen.Height) continue;
            for (var column = 0; column < width; column++)
            {
                var sx = x0 + column;
                if (sx < 0 || sx >= screen.Width) continue;
                source.Slice((sy * screen.Width + sx) * 4, 4).CopyTo(result.AsSpan((row * width + column) * 4));
            }
        }
        return new PixelImage(width, height, result);
    }

    public static byte[] Png(ITexture texture) => ImageCodec.EncodePng(new PixelImage(texture.Width, texture.Height, texture.GetPixels().ToArray()));
}
