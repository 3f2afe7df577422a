using System.Globalization;

using Elemancer.Game.Casting;

namespace Elemancer.Game;

/// <summary>
/// The game's progress in the device store (keys end in "1"): the level to play next, the selected and the
/// unlocked skins, the skin-unlock progress, the display name, the character entries and the spellbook's discoveries.
/// </summary>
public class DataManager : ADataManager
{
    public const string PSEUDO = "PSEUDO";
    public const string LEVEL = "LEVEL";
    public const string NUMCHARACTER = "NUMCHARACTER";
    public const string SKIN = "SKIN";

    /// <summary>Key of the skin-unlock progress; the stored text is "SKINUNLOCK".</summary>
    public const string SKINRUNLOCK = "SKINUNLOCK";

    /// <summary>The spellbook's keys are this followed by the spell's power ("DISCOVERED_Meteor"): 1 once the player has cast it.</summary>
    public const string DISCOVERED = "DISCOVERED_";

    public const int DEFAULT_VALUE = 0;
    public const int DEFAULT_LEVEL = 1;

    public DataManager()
        : base("", 1)
    {
    }

    /// <summary>The level to play next, counted from 1: a stored level below 1 (edited by hand, or damaged) reads as 1.</summary>
    public int GetLevel() => Math.Max(GetInt(LEVEL, DEFAULT_LEVEL), DEFAULT_LEVEL);

    /// <summary>Moves on to the next level; the highest int is the last level, never wrapping round to a negative one.</summary>
    public int NextLevel()
    {
        int next = PlusOne(GetLevel());
        SetInt(LEVEL, next);
        return next;
    }

    public int PrevLevel()
    {
        int previous = Math.Max(GetLevel() - 1, DEFAULT_LEVEL);
        SetInt(LEVEL, previous);
        return previous;
    }

    public string GetPseudo() => GetString(PSEUDO, "Player");

    public void SetPseudo(string pseudo) => SetString(PSEUDO, pseudo);

    public int GetNumCharacter() => GetInt(NUMCHARACTER, -1);

    public void SetNumCharacter(int num) => SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => SetInt(NUMCHARACTER + Decimal(num), 1);

    /// <summary>Whether character <paramref name="num"/> is unlocked; character 0 always is (the test marks it first).</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return GetInt(NUMCHARACTER + Decimal(num), DEFAULT_VALUE) == 1;
    }

    /// <summary>The selected skin's name; the catalogue's first skin when none was selected.</summary>
    public string GetSkin() => GetString(SKIN, FirstSkinName());

    public void SetSkin(string name) => SetString(SKIN, name);

    public void UnlockSkin(string name) => SetInt(SKIN + name, 1);

    /// <summary>Whether the skin is unlocked; the catalogue's first skin always is (the test marks it first).</summary>
    public bool IsUnlockSkin(string name)
    {
        string? first = RESOURCESMANAGER?.skins.FirstOrDefault()?.name;
        if (first is not null)
        {
            UnlockSkin(first);
        }

        return GetInt(SKIN + name, DEFAULT_VALUE) == 1;
    }

    public float GetSkinUnlock() => GetFloat(SKINRUNLOCK, 0f);

    public void AddSkinUnlock(float delta) => SetFloat(SKINRUNLOCK, GetSkinUnlock() + delta);

    public void ResetSkinUnlock() => SetFloat(SKINRUNLOCK, 0f);

    /// <summary>Whether the player has cast <paramref name="spell"/>, in any level; a stored value other than 1 (damaged) reads as not yet.</summary>
    public bool IsDiscovered(SpellEntry spell) => GetBool(DISCOVERED + spell.Power);

    /// <summary>Enters <paramref name="spell"/> in the spellbook; true only the first time.</summary>
    public bool Discover(SpellEntry spell)
    {
        if (IsDiscovered(spell))
        {
            return false;
        }

        SetBool(DISCOVERED + spell.Power, true);
        return true;
    }

    static string FirstSkinName() => RESOURCESMANAGER?.skins.FirstOrDefault()?.name ?? "";

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
