/*
 * Pins down the game's helper methods by example: number and time text, word matching, list and
 * array helpers, hierarchy searches, interface rectangles, fades, material swaps and yaw
 * directions. Pure functions are compared with literal results, while helpers that act on scene
 * objects get a small World built inside the test. The tests share no state, so they can run in
 * any order.
 */
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;
using Elemancer.Game.Util;

namespace Elemancer.Game.Tests;

public sealed class ExtensionHelperTests
{
    /// <summary>
    /// The suffix starts at 900 rather than 1000, and the figure is cut, not rounded: 999 is 0.999
    /// thousand and shows as "0.9k". A negative score such as -5000 is printed without a suffix.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(899f, "899")]
    [InlineData(899.5f, "899.5")]
    [InlineData(900f, "0.9k")]
    [InlineData(999f, "0.9k")]
    [InlineData(1234f, "1.2k")]
    [InlineData(12345f, "12.3k")]
    [InlineData(1000000f, "1M")]
    [InlineData(1500000000f, "1.5B")]
    [InlineData(-5000f, "-5000")]
    public void ConvertFloat_abbreviates_by_thousands(float score, string expected) =>
        Assert.Equal(expected, ExtensionMethods.ConvertFloat(score));

    /// <summary>
    /// The largest float is about 340.28 times 10 to the 36th, and cutting to one decimal leaves
    /// 340.2.
    /// </summary>
    [Fact]
    public void ConvertFloat_reaches_the_two_letter_suffixes_for_the_largest_scores() =>
        Assert.Equal("340.2ah", ExtensionMethods.ConvertFloat(float.MaxValue));

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ConvertFloat_rejects_numbers_that_are_not_finite(float score) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ExtensionMethods.ConvertFloat(score));

    /// <summary>
    /// Seconds are cut, so 59.9 does not become a minute, and there is no hours field: 6000 seconds
    /// are 100 minutes, which widens the first number to three digits.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(61f, "01:01")]
    public void ToStringTime_shows_whole_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, seconds.ToStringTime());

    [Fact]
    public void Round_sends_halves_to_the_even_neighbour()
    {
        // Scaled by 100 the parts are 12.5, 267.5 and -12.5, whose even neighbours are 12, 268 and
        // -12.
        Assert.Equal(new Vector3(0.12f, 2.68f, -0.12f), new Vector3(0.125f, 2.675f, -0.125f).Round(2));
        Assert.Equal(new Vector3(2f, 4f, -2f), new Vector3(2.5f, 3.5f, -2.5f).Round(0));
    }

    /// <summary>
    /// The score is 100 less the share of edits in the second word's length, rounded up: "cat" to
    /// "cut" is 1 edit in 3, 66.7, so 67. It is not held at zero: "catastrophe" needs 8 edits
    /// against the 3 letters of "cat", which gives -166.7 and so -166. Case, a leading "The" and
    /// the joining signs of "hot-dog" do not count.
    /// </summary>
    [Theory]
    [InlineData("The Cat", "cat", 100f)]
    [InlineData("cat", "cut", 67f)]
    [InlineData("", "cat", 0f)]
    [InlineData("hot-dog", "hot & dog", 100f)]
    [InlineData("catastrophe", "cat", -166f)]
    public void PourcentageWordSame_scores_the_normalised_edit_distance(string a, string b, float expected) =>
        Assert.Equal(expected, ExtensionMethods.PourcentageWordSame(a, b));

    [Fact]
    public void CheckWordPerWords_falls_back_to_the_best_single_word()
    {
        var log = new Log { WriteToConsole = false };
        using LogCapture lines = log.Capture();

        // As a whole the phrase scores only 50, three letters to add against the six of "hotdog".
        // That is under the 80 asked for, so the words are tried singly and "dog" matches fully.
        Assert.Equal(100f, ExtensionMethods.CheckWordPerWords("dog", "hot dog", 80f, log));
        Assert.Contains("Same : 50", lines.Messages);
        // A comma parts words as well. Both "hot" and "cot" differ from "dog" in two letters of
        // three, so the best score is 33.3, rounded up to 34.
        Assert.Equal(34f, ExtensionMethods.CheckWordPerWords("dog", "hot,cot", 80f));
    }

    [Fact]
    public void Shuffle_keeps_every_element_replays_with_its_seed_and_leaves_short_lists_alone()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle(new Random(5));
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // The fixed seed makes this check repeatable; an unseeded shuffle could by chance hand
        // back the starting order.
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        var again = Enumerable.Range(0, 50).ToList();
        again.Shuffle(new Random(5));
        Assert.Equal(list, again);

        var one = new List<int> { 7 };
        one.Shuffle(new Random(5));
        Assert.Equal([7], one);
    }

    [Fact]
    public void Array_helpers_copy_rather_than_change()
    {
        int[] source = [1, 2, 3, 4];
        // Random returns a shuffled copy. The source is compared with literals first, since
        // sorting the copy would not reveal a shuffle done in place.
        int[] shuffled = source.Random(new Random(3));
        Assert.Equal([1, 2, 3, 4], source);
        Assert.Equal(source, shuffled.Order());
        // The argument is an index, not a value: index 1 takes out the 2. The result is a new,
        // shorter array.
        Assert.Equal([1, 3, 4], source.RemoveAt(1));
        Assert.Empty(new[] { 9 }.RemoveAt(0));
    }

    [Fact]
    public void JsonUtilityArray_writes_and_reads_a_bare_array()
    {
        string json = JsonUtilityArray.ToJson(new[] { 3, 1, 2 });
        Assert.Equal("[3,1,2]", json);
        Assert.Equal([3, 1, 2], JsonUtilityArray.FromJson<int>(json));
        Assert.Equal(["a", "b"], JsonUtilityArray.FromJson<string>("[\"a\",\"b\"]"));
    }

    [Fact]
    public void Hierarchy_lookups_search_depth_first_and_report_what_is_missing()
    {
        var log = new Log { WriteToConsole = false };
        using LogCapture lines = log.Capture();
        var world = new World(new WorldOptions { Log = log });
        SceneObject root = world.CreateObject("Root");
        SceneObject a = root.AddSceneObject("A");
        SceneObject deep = a.AddSceneObject("Target");
        // Two objects share the name on purpose: one lies deeper under the first child, the other
        // is a direct child and inactive. The recursive search meets the deeper one first, the
        // direct search finds only the other, and being inactive hides neither.
        SceneObject b = root.AddSceneObject("Target");
        b.SetActive(false);

        Assert.Same(deep, root.GetChildSceneObjectByNameRec("Target"));
        Assert.Equal([deep, b], root.GetChildSceneObjectsByNameRec("Target"));
        Assert.Same(b, root.GetChildSceneObjectByName("Target"));
        Assert.Same(a, root.GetChildSceneObjectByNameStart("A"));
        Assert.Empty(lines.Entries);

        Assert.Null(root.GetChildSceneObjectByNameRec("Nothing"));
        Assert.Contains("Root do not have object Nothing", lines.Messages);
        lines.Clear();
        // With assert off the result is still null, but nothing is logged.
        Assert.Null(root.GetChildSceneObjectByNameRec("Nothing", assert: false));
        Assert.Empty(lines.Entries);

        root.SetLayerRec(5);
        Assert.All([root, a, deep, b], o => Assert.Equal(5, o.Layer));
    }

    [Fact]
    public void Interface_rectangles_take_one_side_at_a_time()
    {
        var world = new World();
        RectTransform rt = world.Input.Ui.CreateObject("Panel");
        rt.Stretch();

        rt.SetLeft(10);
        rt.SetRight(20);
        rt.SetTop(30);
        rt.SetBottom(40);

        // OffsetMin holds left and bottom, OffsetMax right and top, with the insets on that corner
        // negative. Each setter must leave the other half of its vector alone, so SetBottom(40)
        // keeps the 10 from SetLeft.
        Assert.Equal(new Vector2(10, 40), rt.OffsetMin);
        Assert.Equal(new Vector2(-20, -30), rt.OffsetMax);
    }

    [Fact]
    public void FadeAll_fades_the_images_and_texts_of_a_hierarchy()
    {
        var world = new World();
        SceneObject root = world.CreateObject("Panel");
        Image image = root.AddSceneObjectRT<Image>("Back", 300, 200);
        Text label = image.SceneObject.AddSceneObjectRT<Text>();
        Assert.Equal(new Vector2(300, 200), image.GetComponent<RectTransform>()!.SizeDelta);
        // Created without a name, the object takes the name of its component type.
        Assert.Equal("Text", label.Name);

        // Forty frames of 1/60 are 0.67 seconds, enough for the half-second fade to finish.
        root.FadeAll(0f, 0.5f);
        for (int i = 0; i < 40; i++)
        {
            world.Frame(1f / 60f);
        }

        Assert.Equal(0f, image.Color.A, 3);
        Assert.Equal(0f, label.Color.A, 3);
    }

    [Fact]
    public void ChangeAllMaterial_reaches_inactive_descendants()
    {
        var world = new World();
        SceneObject root = world.CreateObject("Rock");
        MeshRenderer own = root.AddComponent<MeshRenderer>();
        MeshRenderer hidden = root.AddSceneObject<MeshRenderer>("Hidden");
        hidden.SceneObject.SetActive(false);
        var stone = new Material { Color = Color.FromHex("#808080") };

        root.ChangeAllMaterial(stone);

        // Same compares the instance, so a copy of equal colour would fail.
        Assert.Same(stone, own.SharedMaterial);
        Assert.Same(stone, hidden.SharedMaterial);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(-3f, -2f, -4f)]
    [InlineData(0.2f, 7f, -0.1f)]
    public void Directions_agree_on_which_way_a_yaw_looks(float x, float y, float z)
    {
        var d = new Vector3(x, y, z);
        // The second argument is the fallback for a vector with no horizontal part; none of these
        // cases needs it.
        Vector3 flat = Directions.Flat(d, Vector3.UnitZ);
        Assert.Equal(0f, flat.Y);
        Assert.Equal(1f, flat.Length(), 5);

        // The rotation helpers all turn +z onto the flat direction, whichever form they take.
        AssertNear(flat, Vector3.Transform(Vector3.UnitZ, Directions.Facing(d)));
        AssertNear(flat, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, Directions.YawDegrees(d), 0f)));
        var world = new World();
        Transform t = world.CreateObject("Pitched").Transform;
        // Pitch and roll are added so that Upright has something to discard: only the yaw may
        // remain.
        t.Rotation = Mathx.Euler(25f, Directions.YawDegrees(d), 10f);
        AssertNear(flat, Vector3.Transform(Vector3.UnitZ, Directions.Upright(t)));

        static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");
    }

    [Fact]
    public void Directions_fall_back_or_give_zero_where_there_is_no_direction()
    {
        // A vector pointing straight up has no horizontal part, so the fallback comes back as
        // given.
        Assert.Equal(-Vector3.UnitX, Directions.Flat(new Vector3(0f, 3f, 0f), -Vector3.UnitX));
        // Two equal points give zero rather than the NaN that normalising a zero vector would
        // produce. Between keeps the vertical part, so a point 3 units above gives a unit vector
        // upwards.
        Assert.Equal(Vector3.Zero, Directions.Between(Vector3.One, Vector3.One));
        Assert.Equal(Vector3.UnitY, Directions.Between(Vector3.One, new Vector3(1f, 4f, 1f)));
    }
}
