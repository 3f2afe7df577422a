using Elemancer.Desktop.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>The game's icon, the wizard's hat on its badge, drawn by <see cref="IconPainter"/> at each size it is shown at.</summary>
internal static unsafe class GameIcon
{
    /// <summary>The sizes, in pixels a side, the desktop looks for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The file name of the picture of <paramref name="size"/> pixels that <see cref="Write"/> makes.</summary>
    public static string FileName(int size) => $"elemancer-{size}.png";

    /// <summary>Writes a PNG picture of each size into <paramref name="folder"/>; the names written, or the first that failed.</summary>
    public static int Write(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in Sizes)
        {
            string path = Path.Combine(folder, FileName(size));
            Image image = ToImage(size, Pixels(size));
            bool saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!saved)
            {
                output.WriteLine($"Elemancer: the icon {path} could not be written");
                return 1;
            }

            output.WriteLine(path);
        }

        return 0;
    }

    /// <summary>The sizes a window list and a title bar use.</summary>
    static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>The icon's pixels at the window's sizes, for <see cref="SetOnWindow"/>: work for any thread.</summary>
    public static byte[][] PaintWindowSizes() => [.. WindowSizes.Select(Pixels)];

    /// <summary>Gives the open window the icon painted by <see cref="PaintWindowSizes"/>.</summary>
    public static void SetOnWindow(byte[][] painted)
    {
        Image* images = stackalloc Image[WindowSizes.Length];
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            images[i] = ToImage(WindowSizes[i], painted[i]);
        }

        Raylib.SetWindowIcons(images, WindowSizes.Length);
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            Raylib.UnloadImage(images[i]);
        }
    }

    /// <summary>The icon at <paramref name="size"/> pixels a side, as straight-alpha RGBA bytes.</summary>
    static byte[] Pixels(int size)
    {
        var bytes = new byte[size * size * 4];
        AtlasPiece.From(IconPainter.Paint(IconPainter.HatBadge, size)).Write(bytes, size, 0, 0);
        return bytes;
    }

    /// <summary>A raylib image of 8-bit RGBA <paramref name="pixels"/>, which the caller unloads.</summary>
    static Image ToImage(int size, byte[] pixels)
    {
        Image image = Raylib.GenImageColor(size, size, Color.Blank);
        pixels.CopyTo(new Span<byte>(image.Data, pixels.Length));
        return image;
    }
}
