using System.Diagnostics;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Raylib_cs;

namespace Bench.Rendering;

/// <summary>
/// The memory an image at the codec's pixel limit takes to decode: each decode runs in a child process of its own,
/// which reports its peak resident size less its resident size just before the decode. Beside the codec's decode
/// (<see cref="ImageCodec.Decode"/>) runs the same file through raylib's own conversion to RGBA (the anchor), with
/// the file's size and the W x H x 4 bytes of the RGBA result. Run with the argument "image-decode-peak".
/// </summary>
public static class ImageDecodePeak
{
    private const int Side = 8192;

    public static void Run(string[] args)
    {
        if (args is [_, "--child", var imagePath, var way])
        {
            Child(imagePath, way);
            return;
        }
        using var folder = new TempFiles();
        var files = new (string Name, byte[] File)[]
        {
            ("grey JPEG", FlatJpeg.Grey(Side, Side)),
            ("RGBA PNG", ImageCodec.EncodePng(new PixelImage(Side, Side, new byte[Side * Side * 4]))),
            ("16-bit RGBA PNG", SixteenBitPng()),
        };
        Console.WriteLine($"{Side} x {Side} pixels, RGBA result W x H x 4 = {Mib(Side * Side * 4L)} MiB");
        Console.WriteLine("| file | file size | raylib's conversion (anchor) | codec | codec / (W x H x 4) |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var (name, file) in files)
        {
            var path = folder.Write(file);
            var anchor = Measure(path, "raylib");
            var ours = Measure(path, "codec");
            Console.WriteLine($"| {name} | {file.Length / 1024} KiB | {Mib(anchor)} MiB | {Mib(ours)} MiB | {(double)ours / (Side * Side * 4L):0.00} |");
        }
    }

    private static byte[] SixteenBitPng()
    {
        var row = new byte[Side * 8];
        return HandMadePng.Encode(Side, Side, HandMadePng.Rgba, 16, [.. Enumerable.Repeat(row, Side)]);
    }

    private static long Measure(string path, string way)
    {
        using var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, ["image-decode-peak", "--child", path, way])
        {
            RedirectStandardOutput = true,
        })!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the {way} decode of {path} exited with {child.ExitCode}");
        // raylib writes its own notes to standard output before the figure.
        return long.Parse(output.Trim().Split('\n')[^1], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Child(string path, string way)
    {
        var file = File.ReadAllBytes(path);
        var before = StatusKib("VmRSS");
        var pixels = way == "codec" ? ImageCodec.Decode(file)!.GetPixels().Length : RaylibsConversion(file);
        if (pixels != Side * Side * 4) throw new InvalidOperationException($"decoded {pixels} bytes");
        Console.WriteLine((StatusKib("VmHWM") - before) * 1024);
    }

    // What the codec did before it widened the decoded pixels itself.
    private static unsafe int RaylibsConversion(byte[] file)
    {
        var type = file[0] == 0x89 ? ".png\0"u8 : ".jpg\0"u8;
        fixed (byte* data = file)
        fixed (byte* ext = type)
        {
            var image = Raylib.LoadImageFromMemory((sbyte*)ext, data, file.Length);
            try
            {
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray().Length;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static long StatusKib(string field)
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
        return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static long Mib(long bytes) => bytes / (1024 * 1024);

    private sealed class TempFiles : IDisposable
    {
        private readonly string folder = Directory.CreateTempSubdirectory("image-decode-peak").FullName;
        private int count;

        public string Write(byte[] file)
        {
            var path = Path.Combine(folder, $"{count++}.image");
            File.WriteAllBytes(path, file);
            return path;
        }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }
}
