/*
 * Runs the --map-picture command in-process and checks its exit code, its messages and the pixels
 * of the PNG it saves. Draw parses a command line and hands it to MapPicture.Save, and Read loads
 * the saved file back as a grid of colours. The tests turn map coordinates into pixels by hand, so
 * a change of scale, margin or framing in the picture breaks them.
 */
using Elemancer.Desktop.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Tests;

/// <summary>The top-down picture of a map: drawn without a window, at one scale, with what stands on the map where it stands.</summary>
public sealed class MapPictureTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("elemancer-map-picture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    (int Code, string Output, string Errors) Draw(string map, string file, string? content = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The --content option is added only when a folder is given; otherwise the command uses
        // its default content.
        CommandLine line = CommandLine.Parse(["--map-picture", map, file, .. content is null ? Array.Empty<string>() : ["--content", content]], out string? problem)!;
        Assert.Null(problem);
        return (MapPicture.Save(line, output, errors), output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The grid is indexed [x, y] with y counted down from the top row. The colours are copied out
    /// because the image's native memory is released before the method returns.
    /// </summary>
    static Color[,] Read(string file)
    {
        Image image = Raylib.LoadImage(file);
        Assert.True(Raylib.IsImageValid(image), file);
        var pixels = new Color[image.Width, image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                pixels[x, y] = Raylib.GetImageColor(image, x, y);
            }
        }

        Raylib.UnloadImage(image);
        return pixels;
    }

    [Fact]
    public void The_first_map_is_framed_by_its_ground_with_the_checkpoint_and_the_enemies_where_they_stand()
    {
        // Nothing here makes the "pictures" folder, so Save has to create it.
        string file = Path.Combine(_dir, "pictures", "map0.png");

        (int code, string output, string errors) = Draw("Maps/Map0", file);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Contains("400 x 512", output);

        // The ground spans x -22 to 22 and z -16 to 42; with 3 units around it at 8 pixels a unit, (x, z) is at
        // ((x + 25) * 8, (45 - z) * 8), north up.
        Color[,] picture = Read(file);
        // 44 + 6 units across at 8 pixels each make 400, and 58 + 6 units up make 512.
        Assert.Equal((400, 512), (picture.GetLength(0), picture.GetLength(1)));
        // Pixel (207, 360) is x = 0.875, z = 0 on the map: the ring is sampled on its band, just
        // east of the checkpoint's centre.
        Color ring = picture[200 + 7, 360];
        Color grunt = picture[200, (45 - 19) * 8];
        Color ground = picture[(25 - 20) * 8, (45 - 38) * 8];
        // Pixel (4, 4) is half a unit in from the corner, inside the 3-unit margin where there is
        // no ground.
        Color outside = picture[4, 4];
        Assert.True(ring is { R: > 230, G: > 230, B: > 230 }, $"the checkpoint's ring is {ring}");
        Assert.True(grunt.R > 200 && grunt.G < 90 && grunt.B < 90, $"the grunt is {grunt}");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"the grass is {ground}");
        Assert.True(outside is { R: < 40, G: < 40, B: < 50 }, $"beyond the ground is {outside}");
    }

    [Fact]
    public void A_map_the_check_refuses_is_drawn_with_its_faults_marked_and_listed()
    {
        string content = Path.Combine(_dir, "Resources");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Resources"), content);
        string map = Path.Combine(content, "Maps", "Map0.json");
        // Moves one thing from z = 19 to z = 60, beyond the ground's edge at 42. Replace changes
        // nothing when the text is not found, so if the map's JSON is laid out differently, the
        // assertions on the fault fail.
        File.WriteAllText(map, File.ReadAllText(map).Replace("\"position\": [0, 0, 19]", "\"position\": [0, 0, 60]", StringComparison.Ordinal));
        string file = Path.Combine(_dir, "broken.png");

        (int code, string output, string errors) = Draw("Maps/Map0", file, content);

        // A map with faults still counts as drawn: the exit code is 0 and the faults go to
        // standard error.
        Assert.Equal(0, code);
        Assert.Contains("stands at (0, 0, 60) with no ground under it", errors);
        Assert.Contains("1 fault(s) marked", output);
        // The frame grows to take in the misplaced thing: its top edge is now 60 + 3 = 63 instead
        // of 45, which puts the cross at pixel (200, 24).
        Color cross = Read(file)[25 * 8, (63 - 60) * 8];
        Assert.True(cross.R > 200 && cross.G < 60 && cross.B < 60, $"the fault's cross is {cross}");
    }

    [Fact]
    public void A_map_that_is_not_there_is_one_line_and_exit_one()
    {
        (int code, _, string errors) = Draw("Maps/Map99", Path.Combine(_dir, "none.png"));

        Assert.Equal(1, code);
        Assert.Contains("Maps/Map99 cannot be drawn: ", errors);
        Assert.False(File.Exists(Path.Combine(_dir, "none.png")));
    }

    /// <summary>
    /// Copies a folder with its subfolders, so that a test can spoil a map without touching the
    /// content the other tests read. File.Copy throws if the target exists, so the destination must
    /// hold none of these files.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
