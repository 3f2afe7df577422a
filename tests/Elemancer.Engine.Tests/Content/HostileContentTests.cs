/*
 * Writes small content folders to disk and checks that loading or validating them ends in an error
 * of bounded length instead of a hang, a crash or a read outside the folder. The constructor makes
 * two temporary folders for each test: one is the content root given to the world, the other
 * stands outside it as a target for links. A test writes its files first and then makes a world,
 * which loads one template or is passed to the validator. Other tests skip the disk and parse a
 * template from a string, to check how huge or out-of-range values are reported.
 */
using Elemancer.Engine.Content;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Tests.Storage;

namespace Elemancer.Engine.Tests.Content;

/// <summary>Content folders made to hurt: chains without end, files that are no files, links that lead out.</summary>
public sealed class HostileContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case its
    /// own folders and parallel runs cannot collide. The two folders are siblings: a link from the
    /// first to the second really leaves the content root.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "elemancer-content-" + Guid.NewGuid().ToString("N"));
    readonly string _outside = Path.Combine(Path.GetTempPath(), "elemancer-outside-" + Guid.NewGuid().ToString("N"));

    public HostileContentTests()
    {
        // This also creates the root itself, as the parent. Chain has to exist beforehand because
        // Write does not create folders.
        Directory.CreateDirectory(Path.Combine(_root, "Chain"));
        Directory.CreateDirectory(_outside);
    }

    public void Dispose()
    {
        // A recursive delete removes a symbolic link itself and does not walk through it, so
        // Chain/Up, which points back to the root, cannot send it round in circles.
        Directory.Delete(_root, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    World NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Log { WriteToConsole = false }, ContentRoot = _root });
        // Spawner has to be registered before a load, since the "template fields" chains name it
        // as a component type.
        world.Content.RegisterComponentTypes(typeof(Spawner));
        return world;
    }

    /// <summary>
    /// The path is relative to the content root, and its folder must already exist. Writing the
    /// same name twice replaces the file.
    /// </summary>
    void Write(string file, string text) => File.WriteAllText(Path.Combine(_root, file), text);

    // Each link of the chain includes the next one, or names it in a template field; the last one is plain.
    [Theory]
    [InlineData("includes", 65)]
    [InlineData("includes", 3000)]
    [InlineData("template fields", 65)]
    [InlineData("template fields", 3000)]
    public void AChainDeeperThanTheLimitIsAnErrorNamingIt(string how, int length)
    {
        // Length 65 makes T0 to T64, one file more than the 64 the message names, so it tests the
        // first failing depth. Length 3000 checks that a far longer chain ends in the same error
        // and does not exhaust the stack.
        for (int i = 0; i < length; i++)
        {
            string next = i + 1 < length ? $"@Chain/T{i + 1}" : null!;
            Write($"Chain/T{i}.json", next is null
                ? """{ "name": "End" }"""
                : how == "includes"
                    ? $$"""{ "children": [ { "template": "{{next}}" } ] }"""
                    : $$"""{ "components": [ { "type": "Spawner", "next": "{{next}}" } ] }""");
        }

        // One load of the first link has to follow the rest by itself; the other links are never
        // loaded by the test directly.
        var e = Assert.Throws<ContentException>(() => NewWorld().Content.Load<Template>("Chain/T0"));

        // The error belongs to the file the load began with, not to the deep link where the limit
        // was met.
        Assert.Equal("Chain/T0.json", e.File);
        Assert.Contains("nest deeper than 64", e.Message);
        Assert.Contains("Chain/T0 > Chain/T1", e.Message);

        // Each link names the fault at the end of the chain, not every link between.
        Assert.True(e.Message.Length < 1000, e.Message);
    }

    [Fact]
    public void AChainWithinTheLimitLoads()
    {
        // The other side of the limit: exactly MaxNesting files, of which the last includes
        // nothing, must still load. Together with the length of 65 above this catches a limit that
        // is off by one.
        for (int i = 0; i < ContentLibrary.MaxNesting; i++)
        {
            Write($"Chain/T{i}.json", i + 1 < ContentLibrary.MaxNesting ? $$"""{ "children": [ { "template": "@Chain/T{{i + 1}}" } ] }""" : """{ "name": "End" }""");
        }

        Assert.NotNull(NewWorld().Content.Load<Template>("Chain/T0"));
    }

    [Fact]
    public void FilesThatCannotBeReadAreErrorsInTheListNeverAHang()
    {
        Write("Good.json", """{ "name": "Good" }""");
        File.WriteAllText(Path.Combine(_outside, "Secret.json"), """{ "name": "Secret" }""");
        // Opening a pipe that has no writer blocks, and /dev/zero never reaches an end, so both
        // must be recognised by their kind before anything reads them.
        SpecialFiles.Make(Path.Combine(_root, "Pipe.json"), "fifo");
        SpecialFiles.Make(Path.Combine(_root, "Endless.txt"), "link to /dev/zero");
        File.CreateSymbolicLink(Path.Combine(_root, "Leak.json"), Path.Combine(_outside, "Secret.json"));
        // A whole folder linked from outside. It is expected as the single entry "Away", with no
        // entry for the Secret.json inside it.
        File.CreateSymbolicLink(Path.Combine(_root, "Away"), _outside);
        // This link makes a loop that stays inside the root. The walk must end, and the link is
        // not expected among the errors.
        File.CreateSymbolicLink(Path.Combine(_root, "Chain", "Up"), _root);
        // A link whose target lies inside the root is allowed: Same loads with the content of
        // Good.
        File.CreateSymbolicLink(Path.Combine(_root, "Same.json"), Path.Combine(_root, "Good.json"));

        World world = NewWorld();
        IReadOnlyList<ContentError> errors = ContentValidator.ValidateAll(world.Content);

        // The errors are sorted by ordinal comparison, so the test does not depend on the order in
        // which the file system lists entries. The exact list also proves that Good.json,
        // Same.json and Chain/Up raise no error.
        Assert.Equal(["Away", "Endless.txt", "Leak.json", "Pipe.json"], errors.Select(e => e.File).Order(StringComparer.Ordinal));
        Assert.Contains(errors, e => e.File == "Pipe.json" && e.Problem.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "Leak.json" && e.Problem.Contains("outside the content folder", StringComparison.Ordinal));
        Assert.Equal("Good", world.Content.Load<Template>("Same").Nodes[0].Name);
        // A link that leads out counts as not there when asked for by name, besides being listed
        // by the validator.
        Assert.False(world.Content.Exists("Leak"));
        Assert.Throws<ContentException>(() => world.Content.Load<Template>("Pipe"));
    }

    static readonly string Huge = new('x', 100_000);

    // A value of 100,000 characters at each place a problem quotes one: the message quotes the value cut short.
    public static TheoryData<string> HugeValues => new()
    {
        $$"""{ "components": [{ "type": "{{Huge}}" }] }""",
        $$"""{ "components": [{ "type": "Glow", "{{Huge}}": 1 }] }""",
        $$"""{ "{{Huge}}": 1 }""",
        $$"""{ "components": [{ "type": "Glow", "radius": "{{Huge}}" }] }""",
        $$"""{ "components": [{ "type": "Glow", "radius": 1{{new string('0', 100_000)}} }] }""",
        $$"""{ "components": [{ "type": "Glow", "color": "{{Huge}}" }] }""",
        $$"""{ "components": [{ "type": "Caster", "element": "{{Huge}}" }] }""",
        $$"""{ "components": [{ "type": "Caster", "hand": "#{{Huge}}" }] }""",
        $$"""{ "components": [{ "type": "Caster", "hand": "{{Huge}}" }] }""",
        $$"""{ "components": [{ "type": "Caster", "preview": "@{{Huge}}" }] }""",
        $$"""{ "components": [{ "type": "Caster", "lore": "{{Huge}}" }] }""",
        $$"""{ "layer": "{{Huge}}" }""",
        $$"""{ "children": [{ "template": "@{{Huge}}" }] }""",
    };

    /// <summary>
    /// Each case puts the long text in another spot, such as a type name, a field name, a number, a
    /// colour, a reference or a layer, because each of these has its own problem message to
    /// shorten.
    /// </summary>
    [Theory]
    [MemberData(nameof(HugeValues))]
    public void AHugeValueIsQuotedCutShort(string json)
    {
        var e = Assert.Throws<ContentException>(() => ContentKit.World().Content.ParseTemplate("Inline/Bad", json));

        // The failure text is built even when the check passes. Math.Min keeps the slice within a
        // shorter message, which would otherwise throw here.
        Assert.True(e.Message.Length < 400, e.Message[..Math.Min(e.Message.Length, 400)]);
        Assert.Contains("…", e.Message);
    }

    [Fact]
    public void ASoundRecipeQuotesAHugeValueCutShort()
    {
        // The constructor makes only Chain, so the folder for sounds has to be added before Write.
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        Write("Sounds/Buzz.json", $$"""{ "layers": [{ "wave": "{{Huge}}", "duration": 1 }], "{{Huge}}": 1 }""");

        IReadOnlyList<ContentError> errors = ContentValidator.ValidateAll(NewWorld().Content);

        // The huge key and the huge wave name.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.True(e.ToString().Length < 400, e.ToString()[..Math.Min(e.ToString().Length, 400)]));
    }

    [Fact]
    public void AFaultMetManyTimesIsListedUpToTheBoundThenCounted()
    {
        // One faulty leaf included 200 times gives 200 errors. Quoted in full, its type name alone
        // would come to 20 million characters, so both the cut of each value and the bound on the
        // list are needed to stay under 20,000.
        Write("Leaf.json", $$"""{ "components": [{ "type": "{{Huge}}" }] }""");
        Write("Tree.json", $$"""{ "children": [{{string.Join(", ", Enumerable.Repeat("""{ "template": "@Leaf" }""", 200))}}] }""");

        var e = Assert.Throws<ContentException>(() => NewWorld().Content.Load<Template>("Tree"));

        // The exception keeps the whole list; only its message is shortened.
        Assert.Equal(200, e.Errors.Count);
        string[] lines = e.Message.Split(Environment.NewLine);
        // Besides the MostListed errors there are two more lines, the last of which gives the
        // number left out.
        Assert.Equal(ContentError.MostListed + 2, lines.Length);
        Assert.Equal($"... and {200 - ContentError.MostListed} more", lines[^1]);
        Assert.True(e.Message.Length < 20_000, $"{e.Message.Length} characters");
    }

    // Values that load as numbers and leave nothing playable: far beyond a map, or a speed that walks away.
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { """{ "position": [1e30, 0, 0] }""", "position", "[1E+30, 0, 0] is out of range (each coordinate from -1000 to 1000)" },
        { """{ "children": [{ "name": "Ground", "scale": [44, 1, 1e30] }] }""", "children[0].scale", "is out of range (each coordinate from -1000 to 1000)" },
        { """{ "children": [{ "name": "Ground", "scale": -1001 }] }""", "children[0].scale", "[-1001, -1001, -1001] is out of range" },
        { """{ "children": [{ "template": "@Templates/Staff", "position": [0, -1e6, 0] }] }""", "children[0].position", "is out of range" },
        { """{ "components": [{ "type": "Walker", "speed": -1e30 }] }""", "components[0].speed", "-1E+30 is out of range (0 to 20)" },
        { """{ "components": [{ "type": "Walker", "speed": 20.5 }] }""", "components[0].speed", "20.5 is out of range (0 to 20)" },
    };

    /// <summary>
    /// The path must match exactly, the problem only in part. A single number for scale counts for
    /// the three axes, which is why -1001 is reported as [-1001, -1001, -1001]. An include's own
    /// position is checked too, under the path of the child that includes.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValueOutOfItsRangeIsAnErrorNamingTheRange(string json, string jsonPath, string problem)
    {
        World world = ContentKit.World();
        // Walker is declared in this class and is unknown to the world until registered; without
        // this the speed cases would fail for an unknown type instead of the range.
        world.Content.RegisterComponentTypes(typeof(Walker));

        var e = Assert.Throws<ContentException>(() => world.Content.ParseTemplate("Inline/Far", json));

        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// Both ends belong to the range: -1000 and 1000 pass as coordinates and 20 passes as a speed,
    /// while the cases above refuse -1001 and 20.5. A scale of 0 is allowed as well.
    /// </summary>
    [Fact]
    public void ValuesAtTheEndsOfTheirRangesLoad()
    {
        World world = ContentKit.World();
        world.Content.RegisterComponentTypes(typeof(Walker));

        Template t = world.Content.ParseTemplate("Inline/Edge", """{ "position": [-1000, 0, 1000], "scale": 0, "components": [{ "type": "Walker", "speed": 20 }] }""");

        Assert.Equal(1, t.Count<Walker>());
    }

    public sealed class Walker : Engine.Scenes.Behaviour
    {
        /// <summary>
        /// The loader reads this range and repeats it in its message as "(0 to 20)", so a change
        /// here must be made in the expected texts of OutOfRange too.
        /// </summary>
        [ValueRange(0, 20)]
        public float speed;
    }
}
