/*
 * Checks that faults in content files are reported with the file, the JSON path and a problem text
 * an author can act on. Single templates are parsed from inline JSON in a world made by
 * ContentKit, whose fixtures supply the templates, such as Staff and Lantern, that the cases refer
 * to. Whole sets of files are run through ContentValidator.ValidateAll, with one set full of
 * faults and one that must give no errors. The last test loads by path through the ContentLibrary
 * and covers repeated failures and missing content.
 */
using Elemancer.Engine.Content;

namespace Elemancer.Engine.Tests.Content;

public class ContentErrorTests
{
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { """{ "components": [{ "type": "Nope" }] }""", "components[0].type", "unknown component type 'Nope'" },
        { """{ "components": [{ "type": "System.IO.File" }] }""", "components[0].type", "unknown component type 'System.IO.File'" },
        { """{ "components": [{ "type": "Transform" }] }""", "components[0].type", "unknown component type" },
        { """{ "components": [{ "type": "Glow", "radiuss": 1 }] }""", "components[0].radiuss", "Glow has no field 'radiuss'" },
        { """{ "components": [{ "type": "Glow", "radius": "big" }] }""", "components[0].radius", "expected a number, got the string \"big\"" },
        { """{ "children": [{ "name": "A" }, { "name": "B", "components": [{ "type": "Glow", "radius": [1] }] }] }""", "children[1].components[0].radius", "expected a number" },
        { """{ "components": [{ "type": "Glow", "color": "#ggg000" }] }""", "components[0].color", "not a colour" },
        { """{ "components": [{ "type": "Caster", "element": "Water" }] }""", "components[0].element", "'Water' is not one of Fire, Ice, Wind" },
        { """{ "components": [{ "type": "Caster", "stats": { "hp": 1.5 } }] }""", "components[0].stats.hp", "expected a whole number" },
        { """{ "components": [{ "type": "Caster", "offset": [1, 2] }] }""", "components[0].offset", "an array of 3 numbers, got 2" },
        { """{ "components": [{ "type": "Caster", "hand": "#Nope" }] }""", "components[0].hand", "no object '#Nope'" },
        { """{ "components": [{ "type": "Caster", "glow": "#" }] }""", "components[0].glow", "'#' has no Glow component" },
        { """{ "components": [{ "type": "Caster", "hand": "@Templates/Staff" }] }""", "components[0].hand", "names a resource" },
        { """{ "components": [{ "type": "Caster", "preview": "@Previews/Nope" }] }""", "components[0].preview", "no template 'Previews/Nope'" },
        { """{ "components": [{ "type": "Caster", "lore": "@Texts/Nope" }] }""", "components[0].lore", "no text 'Texts/Nope'" },
        { """{ "components": [{ "type": "Caster", "onCast": 1 }] }""", "components[0].onCast", "cannot be set from content" },
        { """{ "components": [{ "type": "Caster", "enabled": 0 }] }""", "components[0].enabled", "expected true or false" },
        { """{ "layer": "Lava" }""", "layer", "unknown layer 'Lava'" },
        { """{ "components": [{ "type": "Striker", "targetMask": ["Ground", "Lava"] }] }""", "components[0].targetMask[1]", "unknown layer 'Lava'" },
        { """{ "components": [{ "type": "Striker", "targetMask": 256 }] }""", "components[0].targetMask", "expected a list of layer names" },
        { """{ "components": [{ "type": "Striker", "burnedMaterial": "@Materials/Nope" }] }""", "components[0].burnedMaterial", "no Material 'Materials/Nope'" },
        { """{ "components": [{ "type": "Striker", "surface": { "friction": "low" } }] }""", "components[0].surface.friction", "expected a number" },
        { """{ "children": [{ "position": [0, 0, 0] }] }""", "children[0]", "needs a \"name\"" },
        { """{ "children": [{ "template": "@Templates/Staff", "tag": "x" }] }""", "children[0].tag", "unknown key" },
        { """{ "children": [{ "template": "Templates/Staff" }] }""", "children[0].template", "expected '@Path'" },
        { """{ "children": [{ "template": "@Templates/Staff", "with": { "Nope": {} } }] }""", "children[0].with.Nope", "unknown component type 'Nope'" },
        { """{ "children": [{ "template": "@Templates/Staff", "with": { "Glow": {} } }] }""", "children[0].with.Glow", "the root of 'Templates/Staff' has no Glow component" },
        { """{ "children": [{ "template": "@Templates/Staff", "with": { "Ball/Glow": {} } }] }""", "children[0].with.Ball/Glow", "'Templates/Staff' has no object 'Ball'" },
        { """{ "children": [{ "template": "@Templates/Staff", "with": { "Orb/Glow": { "radiuss": 1 } } }] }""", "children[0].with.Orb/Glow.radiuss", "Glow has no field 'radiuss'" },
        { """{ "children": [{ "template": "@Templates/Staff", "with": { "Orb/Glow": { "radius": "big" } } }] }""", "children[0].with.Orb/Glow.radius", "expected a number, got the string \"big\"" },
        { """{ "children": [{ "template": "@Templates/Staff", "with": { "Link": { "glow": "#Nope" } } }] }""", "children[0].with.Link.glow", "no object '#Nope'" },
        { """{ "children": [{ "template": "@Templates/Staff", "with": [] }] }""", "children[0].with", "expected an object, got an array" },
        { """{ "children": [{ "template": "@Templates/Staff", "with": { "Link": 1 } }] }""", "children[0].with.Link", "expected an object, got the number 1" },
        { """{ "children": [{ "template": "@Templates/Lantern", "with": { "Glow": { "radius": 3 } } }] }""", "children[0].with.Glow", "the root of 'Templates/Lantern' has 2 Glow components" },
        { """{ "children": [{ "template": "@Templates/Staff", "target": 5 }] }""", "children[0].target", "expected a string, got the number 5" },
        { """{ "children": [{ "template": "@Templates/Staff", "radius": 1 }] }""", "children[0].radius", "unknown key (expected one of template, name, active, position, rotation, scale, with, or a field of the included root's components: Link)" },
        { """{ "children": [{ "template": "@Templates/Lantern", "radius": 3 }] }""", "children[0].radius", "'radius' is a field of several of the included root's components (Glow, Glow)" },
        { """{ "children": [{ "template": "@Templates/Staff", "target": "#", "with": { "Link": { "target": "#" } } }] }""", "children[0].target", "changes target a second time" },
        { """{ "name": "A", "name": "B" }""", "name", "appears twice" },
        { """{ "children": [ """, "$", "not valid JSON" },
    };

    /// <summary>
    /// The rows depend on the fixtures: Staff must have a Link on its root and a Glow on its child
    /// Orb but none on the root, and Lantern must have two Glows on its root. Changing those
    /// templates changes which errors come out.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_bad_template_is_reported_with_its_file_json_path_and_problem(string json, string jsonPath, string problem)
    {
        World world = ContentKit.World();

        // The name is given without an extension, while the error is expected to name
        // "Inline/Bad.json".
        var e = Assert.Throws<ContentException>(() => world.Content.ParseTemplate("Inline/Bad", json));

        Assert.Equal("Inline/Bad.json", e.File);
        // The path must match in full, down to the array element or the field at fault, while the
        // problem below is matched by a fragment.
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
        // One fault must give one error. A follow-up error caused by the first would send the
        // author looking for a second mistake, so each row may contain just a single fault.
        Assert.Single(e.Errors);
    }

    /// <summary>
    /// Covers faults in templates, sounds and materials in one run, so an unreadable file or a
    /// cycle of includes must not keep the other files from being checked.
    /// </summary>
    [Fact]
    public void Validation_reports_every_problem_of_every_file_at_once()
    {
        // Loads the "Bad" fixtures. Loop/A and Loop/B are both expected to report their include,
        // and Mixed has three faults, on its root and on a child.
        IReadOnlyList<ContentError> errors = ContentValidator.ValidateAll(ContentKit.World("Bad").Content);

        (string, string)[] expected =
        [
            ("Broken.json", "$"),
            ("Loop/A.json", "children[0].template"),
            ("Loop/B.json", "children[0].template"),
            ("Mixed.json", "components[0].radius"),
            ("Mixed.json", "components[0].colour"),
            ("Mixed.json", "children[0].components[0].color"),
            ("Sounds/Buzz.json", "layers[0].wave"),
            ("Sounds/Buzz.json", "gain"),
            ("Materials/Wrong.json", "colour"),
            ("Materials/Wrong.json", "unlit"),
        ];
        // Both sides are sorted, so the order in which files are visited does not matter. The
        // lists must still match one for one: a missing, extra or doubled error fails, and a new
        // faulty fixture needs its entries above.
        Assert.Equal(expected.Order(), errors.Select(e => (e.File, e.JsonPath)).Order());
        // The comparison above leaves out the problem texts, so this one is checked separately to
        // show that the loop is reported as a cycle and not as some other fault of the include.
        Assert.Contains(errors, e => e.Problem.Contains("including 'Loop/A' makes a cycle"));
    }

    /// <summary>
    /// The counterpart of the test above: a validator that complained about valid files would pass
    /// that one's idea of strictness but fail here. It takes in the whole default fixture set, not
    /// just its audio, and that set is the one the inline templates are parsed against.
    /// </summary>
    [Fact]
    public void Sound_fixtures_validate_clean()
    {
        Assert.Empty(ContentValidator.ValidateAll(ContentKit.World().Content));
    }

    /// <summary>
    /// A failed load must leave nothing behind that changes the next attempt, such as a half-built
    /// template returned as if it were good.
    /// </summary>
    [Fact]
    public void A_failed_load_fails_the_same_way_again_and_missing_content_names_the_path()
    {
        ContentLibrary content = ContentKit.World("Bad").Content;

        var first = Assert.Throws<ContentException>(() => content.Load<Template>("Mixed"));
        var again = Assert.Throws<ContentException>(() => content.Load<Template>("Mixed"));
        var missing = Assert.Throws<ContentException>(() => content.Load<Template>("Nope/Nothing"));

        // The same three faults that validation lists for Mixed.json, so loading gathers them all
        // too instead of stopping at the first.
        Assert.Equal(3, first.Errors.Count);
        // Compares the errors one by one, so the second failure must repeat them in the same
        // order.
        Assert.Equal(first.Errors, again.Errors);
        // With no file to blame, File holds the path that was asked for, without ".json".
        Assert.Equal("Nope/Nothing", missing.File);
        Assert.Contains("no template 'Nope/Nothing'", missing.Problem);
    }
}
