namespace Elemancer.Desktop.UI;

/// <summary>
/// A picture waiting for its place in the atlas: its size, and how to write its pixels (straight-alpha
/// RGBA bytes) once placed. <see cref="X"/> and <see cref="Y"/> hold the place after packing.
/// </summary>
internal sealed class AtlasPiece(int width, int height, Action<byte[], int, int, int> write)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public int X { get; set; }

    public int Y { get; set; }

    /// <summary>Writes the pixels into <c>sheet</c> (RGBA rows of <c>sheetWidth</c> pixels) with the top-left corner at (x, y).</summary>
    public Action<byte[], int, int, int> Write { get; } = write;

    /// <summary>A piece from a painted canvas.</summary>
    public static AtlasPiece From(Canvas32 canvas) => new(canvas.Width, canvas.Height, (sheet, sheetWidth, x, y) =>
    {
        for (int row = 0; row < canvas.Height; row++)
        {
            for (int col = 0; col < canvas.Width; col++)
            {
                System.Numerics.Vector4 p = canvas.Pixels[(row * canvas.Width) + col];
                int o = (((y + row) * sheetWidth) + x + col) * 4;
                sheet[o] = ToByte(p.X);
                sheet[o + 1] = ToByte(p.Y);
                sheet[o + 2] = ToByte(p.Z);
                sheet[o + 3] = ToByte(p.W);
            }
        }
    });

    /// <summary>A white piece whose alpha is the given coverage bytes (a glyph).</summary>
    public static AtlasPiece FromCoverage(int width, int height, byte[] coverage) => new(width, height, (sheet, sheetWidth, x, y) =>
    {
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                int o = (((y + row) * sheetWidth) + x + col) * 4;
                sheet[o] = sheet[o + 1] = sheet[o + 2] = 255;
                sheet[o + 3] = coverage[(row * width) + col];
            }
        }
    });

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
