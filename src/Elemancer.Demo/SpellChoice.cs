using Elemancer.Game.Casting;

namespace Elemancer.Demo;

/// <summary>
/// Which two elements the demo player presses, as a player who knows the spells chooses them: something that strikes
/// where it is aimed for a threat out on the field (a heavy blow for a crowd), something around the wizard for a
/// threat already close, and nothing that spreads poison around the wizard while hostages stand on the map.
/// </summary>
internal readonly record struct SpellChoice(SpellEntry Spell)
{
    /// <summary>Spells that land where the aim is, best first for a crowd.</summary>
    static readonly SpellChoice[] Aimed = Choices(
        nameof(Player.Action_Meteor),
        nameof(Player.Action_Storm),
        nameof(Player.Action_Tornado),
        nameof(Player.Action_IceSpikes),
        nameof(Player.Action_FireWind),
        nameof(Player.Action_Shockwave),
        nameof(Player.Action_Gravity),
        nameof(Player.Action_QuickSand),
        nameof(Player.Action_PoisonWind),
        nameof(Player.Action_MagicPrison),
        nameof(Player.Action_WindGeyser));

    /// <summary>Spells that guard the wizard, for a threat that is already close.</summary>
    static readonly SpellChoice[] Guarding = Choices(nameof(Player.Action_IceBarrier), nameof(Player.Action_PoisonStorm));

    public string Name => Spell.Title.ToLowerInvariant();

    public Player.Type First => Spell.Elements.First;

    public Player.Type Second => Spell.Elements.Second;

    /// <summary>The spell lands at the wizard or just ahead of it, not where it is aimed.</summary>
    public bool AtWizard => Spell.Placement != Placement.Aim;

    static SpellChoice[] Choices(params string[] actions) => [.. actions.Select(a => new SpellChoice(SpellTable.Of(a)))];

    /// <summary>
    /// The spell for a threat <paramref name="distance"/> metres away with <paramref name="crowd"/> enemies around it,
    /// from the elements in <paramref name="ready"/>; a little variety among the good ones.
    /// </summary>
    public static SpellChoice For(IEnumerable<Player.Type> ready, float distance, int crowd, bool hostages, Random random)
    {
        var have = new HashSet<Player.Type>(ready);
        bool Castable(SpellChoice s) => have.Contains(s.First) && have.Contains(s.Second);

        if (distance < 7f)
        {
            SpellChoice[] guards = [.. Guarding.Where(s => Castable(s) && !(hostages && s.Spell.Uses(Player.Type.POISON)))];
            if (guards.Length > 0)
            {
                return guards[random.Next(guards.Length)];
            }
        }

        SpellChoice[] aimed = [.. Aimed.Where(Castable)];
        if (aimed.Length == 0)
        {
            // One element only: pressing it twice still casts something.
            Player.Type only = have.Count > 0 ? have.Min() : Player.Type.FIRE;
            return new SpellChoice(SpellTable.Entries.First(e => e.Elements == (only, only)));
        }

        // A crowd gets one of the two strongest; a lone enemy any of the first four.
        int pool = Math.Min(aimed.Length, crowd >= 3 ? 2 : 4);
        return aimed[random.Next(pool)];
    }
}
