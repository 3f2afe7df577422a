/*
 * Checks how ContentLibrary finds, keeps and hands out resources. A resource is identified by its
 * path without extension together with the requested type, so one path can succeed as one kind and
 * fail as another. Missing content makes TryLoad return false, but content that exists and is
 * faulty still throws. The last tests extend the library with component types and with a loader
 * for a new kind.
 */
using Elemancer.Engine.Content;
using Elemancer.Engine.Scenes;

namespace Elemancer.Engine.Tests.Content;

public class ContentLibraryTests
{
    [Fact]
    public void Series_stop_at_the_first_gap_and_folders_load_sorted_by_path()
    {
        ContentLibrary content = ContentKit.World().Content;

        // The folder has no Wave3, so the series counts 0, 1, 2 and stops, while LoadAll on the
        // next line also finds Wave4.
        Assert.Equal(["Wave0", "Wave1", "Wave2"], content.LoadSeries<Template>("Waves/Wave").Select(Root));
        Assert.Equal(["Wave0", "Wave1", "Wave2", "Wave4"], content.LoadAll<Template>("Waves").Select(Root));
        // A trailing slash on the folder is accepted.
        Assert.Equal(["Colours", "Lore"], content.LoadAll<TextAsset>("Texts/").Select(t => t.Name));
        // A series without even a first item is empty, not an error.
        Assert.Empty(content.LoadSeries<Template>("Waves/Nope"));
    }

    /// <summary>
    /// Node 0 is the root of the template, so its name tells which file was loaded.
    /// </summary>
    static string Root(Template t) => t.Nodes[0].Name;

    [Fact]
    public void Resources_are_loaded_once_by_path_and_kind()
    {
        ContentLibrary content = ContentKit.World().Content;

        Assert.Same(content.Load<Template>("Templates/Staff"), content.Load<Template>("Templates/Staff"));
        Assert.Same(content.Load<TextAsset>("Texts/Lore"), content.Load<TextAsset>("Texts/Lore"));
        // The same path read as a TextAsset gives the raw JSON, so the kept Template must not be
        // returned for it.
        Assert.Contains("\"name\": \"Staff\"", content.Load<TextAsset>("Templates/Staff").Text);
        Assert.True(content.Exists("Texts/Lore"));
        Assert.False(content.Exists("Texts/Lore.txt"));
    }

    [Fact]
    public void TryLoad_is_false_for_missing_content_but_throws_on_bad_content()
    {
        ContentLibrary content = ContentKit.World("Bad").Content;

        Assert.False(content.TryLoad("Nope", out Template? _));
        // Notes exists only as text: asking for a Template counts as missing, while the next line
        // finds the TextAsset.
        Assert.False(content.TryLoad("Notes", out Template? _));
        Assert.True(content.TryLoad("Notes", out TextAsset? notes));
        Assert.Equal("Notes", notes.Name);
        Assert.Throws<ContentException>(() => content.TryLoad("Mixed", out Template? _));
    }

    /// <summary>
    /// The nesting only serves to give a second type the short name Glow; ContentKit.World has
    /// already registered the first.
    /// </summary>
    static class Elsewhere
    {
        public sealed class Glow : Behaviour
        {
        }
    }

    [Fact]
    public void Two_component_types_with_one_name_are_refused_naming_both()
    {
        ContentLibrary content = ContentKit.World().Content;

        var e = Assert.Throws<InvalidOperationException>(() => content.RegisterComponentTypes(typeof(Elsewhere.Glow)));

        // Templates use the short name, so the message needs both full names to tell the types
        // apart.
        Assert.Contains(typeof(Glow).FullName!, e.Message);
        Assert.Contains(typeof(Elsewhere.Glow).FullName!, e.Message);
    }

    sealed record Note(string Path, string Text);

    [Fact]
    public void Registered_kinds_read_json_files_through_their_loader_with_failures_named_by_file()
    {
        ContentLibrary content = ContentKit.World("Bad").Content;
        // Rejects text that has an opening bracket but no closing one. The FormatException does
        // not reach the caller as it is: the library turns it into a ContentException with the
        // file name, "$" and the original message.
        content.RegisterLoader((path, text) => text.Contains('[') && !text.Contains(']') ? throw new FormatException("unclosed list") : new Note(path, text));

        // Mixed fails as a Template but loads as a Note, because this loader only looks at the
        // brackets.
        Assert.Equal("Mixed", content.Load<Note>("Mixed").Path);
        Assert.False(content.TryLoad("Notes", out Note? _));
        var e = Assert.Throws<ContentException>(() => content.Load<Note>("Broken"));
        Assert.Equal(("Broken.json", "$", "unclosed list"), (e.File, e.JsonPath, e.Problem));
    }
}
