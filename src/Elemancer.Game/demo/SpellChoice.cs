namespace Elemancer.Game.Demo;

/// <summary>
/// Which two elements the demo player presses, as a player who knows the spells chooses them: something that strikes
/// where it is aimed for a threat out on the field (a heavy blow for a crowd), something around the wizard for a
/// threat already close, and nothing that spreads poison around the wizard while hostages stand on the map.
/// </summary>
internal readonly record struct SpellChoice(string Name, Player.Type First, Player.Type Second, bool AtWizard)
{
    const Player.Type F = Player.Type.FIRE, L = Player.Type.LIGHTNING, E = Player.Type.EARTH;
    const Player.Type I = Player.Type.ICE, P = Player.Type.POISON, W = Player.Type.WIND;

    /// <summary>Spells that land where the aim is, best first for a crowd.</summary>
    static readonly SpellChoice[] Aimed =
    [
        new("meteor", F, E, false),
        new("storm", L, W, false),
        new("tornado", L, I, false),
        new("ice spikes", E, I, false),
        new("fire wind", F, W, false),
        new("shockwave", L, E, false),
        new("gravity", E, P, false),
        new("quicksand", E, W, false),
        new("poison wind", P, W, false),
        new("prison", F, L, false),
        new("geyser", I, W, false),
    ];

    /// <summary>Spells that guard the wizard, for a threat that is already close.</summary>
    static readonly SpellChoice[] Guarding =
    [
        new("ice barrier", I, I, true),
        new("poison storm", L, P, true),
    ];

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
            SpellChoice[] guards = [.. Guarding.Where(s => Castable(s) && !(hostages && s.Name.StartsWith("poison", StringComparison.Ordinal)))];
            if (guards.Length > 0)
            {
                return guards[random.Next(guards.Length)];
            }
        }

        SpellChoice[] aimed = [.. Aimed.Where(Castable)];
        if (aimed.Length == 0)
        {
            // One element only: pressing it twice still casts something.
            Player.Type only = have.Count > 0 ? have.Min() : F;
            return new SpellChoice("a double " + only.ToString().ToLowerInvariant(), only, only, true);
        }

        // A crowd gets one of the two strongest; a lone enemy any of the first four.
        int pool = Math.Min(aimed.Length, crowd >= 3 ? 2 : 4);
        return aimed[random.Next(pool)];
    }
}
