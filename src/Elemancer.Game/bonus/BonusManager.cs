namespace Elemancer.Game.Bonus;

/// <summary>
/// The bonus flags of the coming or current level, one per bonus kind, and the flags set aside for the level after
/// the next reset. Reached as <see cref="Game.bonusManager"/>.
/// </summary>
public class BonusManager : MVBehaviour
{
    public enum Bonus
    {
        None = 0,
        Meteor = 1,
        IceBall = 2,
        Dog = 3,
        Bear = 4,
        EdoTensei = 5,
        TNTurkey = 6,
        MonkeyGang = 7,
    }

    /// <summary>Number of bonus kinds, <see cref="Bonus.None"/> included.</summary>
    public const int COUNT = 8;

    readonly bool[] _bonusList = new bool[COUNT];
    readonly bool[] _bonusListNextMap = new bool[COUNT];

    public bool GetBonus(Bonus b) => _bonusList[(int)b];

    public void SetBonus(Bonus b) => _bonusList[(int)b] = true;

    public void CancelBonus(Bonus b) => _bonusList[(int)b] = false;

    public void SetBonusNextMap(Bonus b) => _bonusListNextMap[(int)b] = true;

    /// <summary>Clears the level's flags, then makes the set-aside flags the level's flags and clears those.</summary>
    public void ResetBonuses()
    {
        Array.Clear(_bonusList);
        Array.Copy(_bonusListNextMap, _bonusList, COUNT);
        Array.Clear(_bonusListNextMap);
    }

    /// <summary>
    /// The first two set flags in kind order go to <paramref name="prevBonus"/> and <paramref name="prevBonus2"/>
    /// (the caller sets both to None first); true when at least one flag is set.
    /// </summary>
    public bool HasBonus(ref Bonus prevBonus, ref Bonus prevBonus2)
    {
        for (int i = 0; i < COUNT; i++)
        {
            if (!_bonusList[i])
            {
                continue;
            }

            if (prevBonus == Bonus.None)
            {
                prevBonus = (Bonus)i;
            }
            else
            {
                prevBonus2 = (Bonus)i;
                return true;
            }
        }

        return prevBonus != Bonus.None;
    }
}
