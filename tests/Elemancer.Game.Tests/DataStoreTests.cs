/*
 * Checks how DataManager keeps levels, flags, objects and unlocks in the preferences. Tests that
 * need game states or the publisher's settings use GameFixture, while those on keys and stored
 * values use the smaller BareWorld. Several tests write a raw value with SetInt or SetString and
 * read it back through a typed getter, because the getters are what must cope with odd values. The
 * small store classes exist to vary the prefix and version that go into each key.
 */
using System.Text.Json;

namespace Elemancer.Game.Tests;

public sealed class DataStoreTests
{
    sealed class PrefixedStore() : ADataManager("pre_", 3);

    sealed class Version2Store() : ADataManager("", 2);

    /// <summary>Reads one int of the preference file as another program would.</summary>
    static int? StoredInt(string prefsPath, string key)
    {
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(prefsPath));
        // A missing key gives null, so it cannot be mistaken for a stored 0.
        return file.RootElement.GetProperty("ints").TryGetProperty(key, out JsonElement v) ? v.GetInt32() : null;
    }

    [Fact]
    public void A_fresh_store_answers_the_defaults()
    {
        using var game = new GameFixture();
        DataManager data = MVBehaviour.DATAMANAGER!;

        Assert.Equal(1, data.GetLevel());
        Assert.Equal("Player", data.GetPseudo());
        Assert.Equal(-1, data.GetNumCharacter());
        Assert.Equal(MVBehaviour.RESOURCESMANAGER!.skins[0].name, data.GetSkin());
        Assert.Equal(0f, data.GetSkinUnlock());
        Assert.True(data.IsUnlockNumCharacter(0));
        Assert.False(data.IsUnlockNumCharacter(3));
    }

    [Fact]
    public void Three_wins_from_a_fresh_store_leave_level_four_in_the_file()
    {
        using var game = new GameFixture();
        game.Step();
        for (int i = 0; i < 3; i++)
        {
            // Each round passes through Playing, Win and Home, and each win adds one level: 1
            // becomes 4 after three rounds.
            game.Game.state = Game.States.Playing;
            game.Game.state = Game.States.Win;
            game.Game.state = Game.States.Home;
            game.Step();
        }

        // The test reads the file itself, so the values have to be forced to disk first. LEVEL1 is
        // the key LEVEL followed by the store's version, 1.
        MVBehaviour.DATAMANAGER!.ForceSave();
        Assert.Equal(4, StoredInt(game.PrefsPath, "LEVEL1"));
    }

    [Fact]
    public void Levels_never_go_below_the_first()
    {
        using var game = new GameFixture();
        DataManager data = MVBehaviour.DATAMANAGER!;

        Assert.Equal(1, data.PrevLevel());
        // The raw stored value is checked too, so the lower limit holds in the store and not just
        // in what PrevLevel returns.
        Assert.Equal(1, data.GetInt(DataManager.LEVEL));
        Assert.Equal(2, data.NextLevel());
        Assert.Equal(3, data.NextLevel());
        Assert.Equal(2, data.PrevLevel());
    }

    /// <summary>
    /// The stored value is brought into range before a win is added: -7 reads as 1, so the next
    /// level is 2 and not -6. At the top, int.MaxValue - 1 goes to int.MaxValue and stays there
    /// instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue - 1, int.MaxValue, int.MaxValue)]
    [InlineData(0, 1, 2, 3)]
    [InlineData(-7, 1, 2, 3)]
    [InlineData(int.MinValue, 1, 2, 3)]
    public void A_stored_level_out_of_range_plays_as_a_level_and_wins_never_wrap_it(int stored, int read, int afterAWin, int afterTwo)
    {
        using var bare = new BareWorld();
        DataManager data = bare.Add<DataManager>();
        data.SetInt(DataManager.LEVEL, stored);

        Assert.Equal(read, data.GetLevel());
        Assert.Equal(afterAWin, data.NextLevel());
        Assert.Equal(afterTwo, data.NextLevel());
        Assert.Equal(afterTwo, data.GetInt(DataManager.LEVEL));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        using var bare = new BareWorld();
        DataManager data = bare.Add<DataManager>();
        data.SetInt("FLAG", stored);

        // The default is true, so a false result for 0, 2 or -1 must come from the stored number;
        // only an absent key falls back to the default.
        Assert.Equal(expected, data.GetBool("FLAG", defaultValue: true));
        Assert.True(data.GetBool("ABSENT", defaultValue: true));
    }

    [Fact]
    public void Keys_carry_the_prefix_and_the_version()
    {
        using var bare = new BareWorld();
        PrefixedStore prefixed = bare.Add<PrefixedStore>();
        prefixed.SetInt("LEVEL", 5);

        // The full key is prefix, name and version in that order: pre_, LEVEL and 3.
        Assert.Equal("pre_LEVEL3", prefixed.GetKey("LEVEL"));
        Assert.Equal(5, bare.Preferences.GetInt("pre_LEVEL3"));
        Assert.Equal("LEVEL1", bare.Add<DataManager>().GetKey("LEVEL"));
    }

    [Fact]
    public void Stores_of_different_versions_do_not_see_each_other()
    {
        using var bare = new BareWorld();
        DataManager v1 = bare.Add<DataManager>();
        Version2Store v2 = bare.Add<Version2Store>();
        // Both stores write to the same preferences, and only the version at the end of the key
        // keeps their COINS apart.
        v1.SetInt("COINS", 7);

        Assert.False(v2.HasKey("COINS"));
        Assert.Equal(0, v2.GetInt("COINS"));
        v2.SetInt("COINS", 9);
        Assert.Equal(7, v1.GetInt("COINS"));
    }

    [Fact]
    public void DeleteAll_needs_to_be_forced_and_then_erases_the_publisher_keys_too()
    {
        using var game = new GameFixture();
        DataManager data = MVBehaviour.DATAMANAGER!;
        data.NextLevel();
        game.Publisher.SetSoundEffect(false);

        // Without forceDeletion the call leaves the data alone, so the level reached above is
        // still 2.
        data.DeleteAll();
        Assert.Equal(2, data.GetLevel());

        data.DeleteAll(forceDeletion: true);
        Assert.Equal(1, data.GetLevel());
        // The sound setting was switched off through the publisher, and reading true again shows
        // that its key was erased as well.
        Assert.True(game.Publisher.GetSoundEffect());
    }

    [Fact]
    public void Objects_are_stored_as_json_and_a_damaged_one_reads_as_its_default()
    {
        using var bare = new BareWorld();
        DataManager data = bare.Add<DataManager>();
        data.SetObject("TABLE", new Dictionary<string, double> { ["a"] = 0.5 });
        Assert.Equal("{\"a\":0.5}", data.GetString("TABLE"));
        Assert.Equal(0.5, data.GetObject<Dictionary<string, double>>("TABLE")!["a"]);

        data.SetArray("LIST", [1, 2]);
        Assert.Equal([1, 2], data.GetArray<int>("LIST"));

        // Text that does not parse gives an empty dictionary, not null or an exception, and the
        // log names the full key, TABLE1.
        data.SetString("TABLE", "{not json");
        Assert.Empty(data.GetObject<Dictionary<string, double>>("TABLE")!);
        Assert.True(bare.Log.Contains("TABLE1 could not be read"));
    }
}
