using Elemancer.Engine.Logging;
using Elemancer.Engine.Storage;
using Raylib_cs;

namespace Elemancer.Desktop.Platform;

/// <summary>Saving the window as a picture, and telling a picture that shows something from a blank one.</summary>
internal static unsafe class Picture
{
    /// <summary>Largest picture file --check-image reads.</summary>
    const long MaxBytes = 256L << 20;

    /// <summary>Saves what has been drawn so far this frame as a PNG file; also tells whether it is one flat colour.</summary>
    public static (bool Saved, bool Flat) SaveScreen(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            bool saved = Raylib.ExportImage(image, path);
            if (saved)
            {
                log.Notice($"saved a picture of the window to {Path.GetFullPath(path)}");
            }
            else
            {
                log.Error($"could not save a picture to {path}");
            }

            return (saved, IsFlat(image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Exit code of --check-image: 0 when <paramref name="path"/> is a picture with more than one colour, 1 otherwise.</summary>
    public static int Check(string path, TextWriter output)
    {
        FileKind kind = StoredFile.KindOf(path);
        if (kind != FileKind.Regular)
        {
            output.WriteLine(kind == FileKind.Missing ? $"{path}: no such file" : $"{path}: {StoredFile.Describe(kind)}, not a picture");
            return 1;
        }

        if (new FileInfo(path).Length > MaxBytes)
        {
            output.WriteLine($"{path}: larger than {MaxBytes >> 20} MiB, more than a picture to check");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            output.WriteLine($"{path}: not a picture that can be read");
            return 1;
        }

        bool flat = IsFlat(image);
        Raylib.UnloadImage(image);
        output.WriteLine(flat ? $"{path}: one flat colour" : $"{path}: shows something ({image.Width} x {image.Height})");
        return flat ? 1 : 0;
    }

    /// <summary>The pixels of the PNG picture at <paramref name="path"/>; null when it cannot be read.</summary>
    public static Picture32? Load(string path)
    {
        Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            return null;
        }

        Color* colors = Raylib.LoadImageColors(image);
        try
        {
            byte[] rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
            return new Picture32(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }

    static bool IsFlat(Image image)
    {
        Color* colors = Raylib.LoadImageColors(image);
        try
        {
            int n = image.Width * image.Height;
            for (int i = 1; i < n; i++)
            {
                if (colors[i].R != colors[0].R || colors[i].G != colors[0].G || colors[i].B != colors[0].B)
                {
                    return false;
                }
            }

            return true;
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }
}
