/*
 * Checks how textures are built from JSON pictures, how faults in them are reported, and how
 * textures and sprites behave once made. TextureLoader.FromJson turns a palette and rows of
 * characters into pixels, or throws one ContentException that gathers the errors with their JSON
 * paths. The remaining tests cover copying between textures, loading by path through a world's
 * content, and finding sprites by name.
 */
using Elemancer.Engine.Content;
using Elemancer.Engine.Rendering;

namespace Elemancer.Engine.Tests.Rendering;

public sealed class TextureTests
{
    /// <summary>
    /// Three pixels wide and two high, with a different colour in most corners so that a flipped or
    /// transposed picture shows. It leaves out "filter" and "readable", so tests using it as it
    /// stands get the defaults.
    /// </summary>
    const string Picture = """
        { "palette": { ".": "#00000000", "r": "#ff0000", "w": "#ffffff" },
          "rows": [ "r.w",
                    "wwr" ] }
        """;

    [Fact]
    public void A_picture_maps_each_character_through_the_palette_row_by_row_from_the_top()
    {
        // The replacement puts "readable": true in front of the palette, since a texture loaded
        // without it refuses pixel reads.
        Texture t = TextureLoader.FromJson("Textures/Flag", Picture.Replace("{ \"palette\"", "{ \"readable\": true, \"palette\"", StringComparison.Ordinal));

        // The name is the last part of the path, and Point is the filter when the picture names
        // none.
        Assert.Equal(("Flag", 3, 2, FilterMode.Point), (t.Name, t.Width, t.Height, t.FilterMode));
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(Color.Clear, t.GetPixel(1, 0));
        Assert.Equal(Color.White, t.GetPixel(0, 1));
        Assert.Equal(Color.Red, t.GetPixel(2, 1));
    }

    /// <summary>
    /// Every row holds one fault, the JSON path expected for it and the start of the message. Text
    /// that does not parse has no value to point at, so its path is the root, "$".
    /// </summary>
    [Theory]
    [InlineData("""{ "rows": ["a"] }""", "palette", "required")]
    [InlineData("""{ "palette": { "ab": "#ffffff" }, "rows": ["a"] }""", "palette.ab", "a palette key is one character")]
    [InlineData("""{ "palette": { "a": "red" }, "rows": ["a"] }""", "palette.a", "expected a colour (\"#rrggbb\" or \"#rrggbbaa\"), got the string \"red\"")]
    [InlineData("""{ "palette": { "a": "#ffffff", "a": "#000000" }, "rows": ["a"] }""", "palette.a", "appears twice")]
    [InlineData("""{ "palette": { "a": "#ffffff" }, "rows": [] }""", "rows", "needs at least one row of pixels")]
    [InlineData("""{ "palette": { "a": "#ffffff" }, "rows": ["aa", "a"] }""", "rows[1]", "this row is 1 pixels wide, the first one 2")]
    [InlineData("""{ "palette": { "a": "#ffffff" }, "rows": ["ab"] }""", "rows[0]", "'b' (pixel 1) is not in the palette")]
    [InlineData("""{ "palette": { "a": "#ffffff" }, "rows": [""] }""", "rows[0]", "a row holds at least one pixel")]
    [InlineData("""{ "palette": { "a": "#ffffff" }, "rows": ["a"], "filter": "Blurry" }""", "filter", "'Blurry' is not one of Point, Bilinear")]
    [InlineData("""{ "palette": { "a": "#ffffff" }, "rows": ["a"], "readable": 1 }""", "readable", "expected true or false, got the number 1")]
    [InlineData("""{ "palette": { "a": "#ffffff" }, "rows": ["a"], "rowz": 1 }""", "rowz", "unknown key (expected one of palette, rows, filter, readable)")]
    [InlineData("""{ "palette": { "a": "#ffffff" }, "rows": ["a" """, "$", "not valid JSON")]
    public void A_bad_picture_names_the_faulty_value(string json, string jsonPath, string problem)
    {
        ContentException e = Assert.Throws<ContentException>(() => TextureLoader.FromJson("Textures/Bad", json));

        Assert.Equal(("Textures/Bad.json", jsonPath), (e.File, e.JsonPath));
        Assert.StartsWith(problem, e.Problem, StringComparison.Ordinal);
        // One fault must not set off follow-up errors, such as a bad palette key also being
        // reported by the rows.
        Assert.Single(e.Errors);
    }

    [Fact]
    public void Every_problem_of_a_picture_is_listed()
    {
        // The faults are a two-character key, a row of 1 pixel where the first has 2, a number as
        // a row, and an unknown filter. The last row is good and must not be listed, so checking
        // goes on correctly past the bad ones.
        const string Json = """{ "palette": { "a": "#ffffff", "bb": "#000000" }, "rows": ["aa", "a", 7, "aa"], "filter": "Blurry" }""";

        ContentException e = Assert.Throws<ContentException>(() => TextureLoader.FromJson("Textures/Bad", Json));

        Assert.Equal(["palette.bb", "rows[1]", "rows[2]", "filter"], e.Errors.Select(x => x.JsonPath));
    }

    [Fact]
    public void A_texture_that_is_not_readable_refuses_reads_but_can_still_be_drawn_into_another()
    {
        Texture locked = TextureLoader.FromJson("Textures/Flag", Picture);
        // The target is twice the picture's size both ways, so a source pixel covers a 2 by 2
        // block: (1, 1) still shows source (0, 0), (4, 0) shows (2, 0) and (5, 3) shows (2, 1).
        var target = new Texture(6, 4);
        // Read before the copy, because drawing into a texture has to raise its version.
        int version = target.Version;

        Assert.Throws<InvalidOperationException>(() => locked.GetPixels());
        Texture.Blit(locked, target);

        Assert.Equal(Color.Red, target.GetPixel(0, 0));
        Assert.Equal(Color.Red, target.GetPixel(1, 1));
        Assert.Equal(Color.White, target.GetPixel(4, 0));
        Assert.Equal(Color.Red, target.GetPixel(5, 3));
        Assert.True(target.Version > version);
    }

    [Fact]
    public void Textures_in_the_content_load_by_path()
    {
        string root = Directory.CreateTempSubdirectory().FullName;
        Directory.CreateDirectory(Path.Combine(root, "Textures"));
        File.WriteAllText(Path.Combine(root, "Textures", "Flag.json"), Picture);
        var world = new World(new WorldOptions { ContentRoot = root });

        // The path is relative to the content root and goes without the ".json" extension.
        Assert.Equal(3, world.Content.Load<Texture>("Textures/Flag").Width);
        Assert.Empty(ContentValidator.ValidateAll(world.Content));
    }

    [Fact]
    public void A_sprite_is_found_by_its_name_and_must_lie_inside_its_texture()
    {
        var texture = new Texture(8, 4) { Name = "Sheet" };
        var sprite = new Sprite(texture);

        Assert.True(Sprite.TryFind(sprite.Name, out Sprite? found));
        Assert.Same(sprite, found);
        // Two sprites cut from one texture still get different names, otherwise a lookup by name
        // could return the wrong one.
        Assert.NotEqual(sprite.Name, new Sprite(texture).Name);
        Assert.False(Sprite.TryFind("Sheet", out _));
        // The rectangle starts at x = 4 and is 5 wide, so it ends at 9, one pixel past the
        // texture's width of 8.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Engine.UI.PixelRect(4, 0, 5, 4), new System.Numerics.Vector2(0.5f)));
    }
}
