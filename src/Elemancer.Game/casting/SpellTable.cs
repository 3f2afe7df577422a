namespace Elemancer.Game.Casting;

/// <summary>Where a spell is placed when it lands.</summary>
public enum Placement
{
    /// <summary>The aim point at the moment the spell lands.</summary>
    Aim,

    /// <summary>The wizard's own position.</summary>
    Wizard,

    /// <summary>Five units in front of the wizard on the ground.</summary>
    Ahead,
}

/// <summary>
/// One spell of the table: the combination key of its two elements, the wizard's action that casts it (whose name is
/// also the sound played when it lands), the power template it places ("Spell_" + <see cref="Power"/>), whether its
/// preview follows the aim during the cast, where it lands and how far it may stray there, its name for players and
/// the line the spellbook describes it with.
/// </summary>
public sealed record SpellEntry(string Key, string Action, string Power, bool Preview, Placement Placement, float Scatter, string Title, string Description)
{
    /// <summary>The sound played as the spell lands: by design, the action's name.</summary>
    public string Sound => Action;

    /// <summary>What a player reads when the spell lands for the first time: "Fire + Earth: Meteor!".</summary>
    public string Caption => Pair + ": " + Title + "!";

    /// <summary>The two elements as a player reads them: "Fire + Earth".</summary>
    public string Pair => SpellTable.ElementName(Elements.First) + " + " + SpellTable.ElementName(Elements.Second);

    /// <summary>What a player reads when they cast the spell for the first time ever: "New spell: Meteor".</summary>
    public string NewSpell => "New spell: " + Title;

    /// <summary>One of the two elements is <paramref name="element"/>.</summary>
    public bool Uses(Player.Type element) => Key[(int)element] != '0';

    /// <summary>The two elements of the key, in element order (twice the same one for a double).</summary>
    public (Player.Type First, Player.Type Second) Elements
    {
        get
        {
            int first = Key.IndexOf(Key.Contains('2', StringComparison.Ordinal) ? '2' : '1', StringComparison.Ordinal);
            int second = Key[first] == '2' ? first : Key.IndexOf('1', first + 1);
            return ((Player.Type)first, (Player.Type)second);
        }
    }
}

/// <summary>
/// The 21 spells, one row each: everything that ties a combination to what it casts, in the order the wizard's action
/// table lists them. A new spell is one row here, one class and one template.
/// </summary>
public static class SpellTable
{
    public static readonly IReadOnlyList<SpellEntry> Entries =
    [
        new("110000", nameof(Player.Action_MagicPrison), "Prison", Preview: true, Placement.Aim, 0.5f, "Magic Prison", "Seizes enemies and shrinks them away"),
        new("101000", nameof(Player.Action_Meteor), "Meteor", Preview: true, Placement.Aim, 0f, "Meteor", "A burning rock falls on the aim"),
        new("100100", nameof(Player.Action_Golem), "Golem", Preview: true, Placement.Aim, 2f, "Golem", "A stone golem rises to fight for you"),
        new("100010", nameof(Player.Action_PoisonBall), "PoisonBall", Preview: false, Placement.Wizard, 0f, "Poison Ball", "A volley of venom balls ahead"),
        new("100001", nameof(Player.Action_FireWind), "FireWind", Preview: true, Placement.Aim, 0f, "Fire Wind", "A gust of fire sweeps the aim"),
        new("011000", nameof(Player.Action_Shockwave), "Shockwave", Preview: true, Placement.Aim, 0.5f, "Shockwave", "Drags enemies in, then blasts them"),
        new("010100", nameof(Player.Action_Tornado), "Tornado", Preview: true, Placement.Aim, 0f, "Tornado", "A twister that throws enemies up"),
        new("010010", nameof(Player.Action_PoisonStorm), "PoisonStorm", Preview: true, Placement.Wizard, 0f, "Poison Storm", "A venom cloud drifts ahead of you"),
        new("010001", nameof(Player.Action_Storm), "LightingStorm", Preview: true, Placement.Aim, 0f, "Lightning Storm", "Bolts strike whatever they touch"),
        new("001100", nameof(Player.Action_IceSpikes), "IceSpikes", Preview: true, Placement.Aim, 0.5f, "Ice Spikes", "Spikes of ice burst from the ground"),
        new("001010", nameof(Player.Action_Gravity), "Gravity", Preview: true, Placement.Aim, 0.5f, "Gravity Well", "Lifts enemies up, then slams them"),
        new("001001", nameof(Player.Action_QuickSand), "Quicksand", Preview: true, Placement.Aim, 0f, "Quicksand", "Enemies sink and stay stuck"),
        new("000110", nameof(Player.Action_PoisonSpikes), "PoisonSpikes", Preview: true, Placement.Wizard, 0f, "Poison Spikes", "Five venom spikes where you aim"),
        new("000101", nameof(Player.Action_WindGeyser), "WindGeyser", Preview: true, Placement.Aim, 0f, "Wind Geyser", "An icy jet blows enemies away"),
        new("000011", nameof(Player.Action_PoisonWind), "PoisonWind", Preview: true, Placement.Aim, 0f, "Poison Wind", "A cloud of poisonous wind"),
        new("200000", nameof(Player.Action_FireLaser), "FireLaser", Preview: true, Placement.Wizard, 0f, "Fire Beam", "A beam of flame you sweep around"),
        new("020000", nameof(Player.Action_ElecLaser), "ElectricLaser", Preview: true, Placement.Wizard, 0f, "Lightning Beam", "A crackling beam you sweep around"),
        new("002000", nameof(Player.Action_Rock), "Rock", Preview: true, Placement.Wizard, 0f, "Rolling Rock", "A boulder rolls over the first foe"),
        new("000200", nameof(Player.Action_IceBarrier), "IceBarrier", Preview: true, Placement.Wizard, 0f, "Ice Barrier", "A wall of ice freezes enemies"),
        new("000020", nameof(Player.Action_Slow), "Slow", Preview: false, Placement.Ahead, 0f, "Slow", "Every enemy of the wave slows down"),
        new("000002", nameof(Player.Action_AirSlash), "AirSlash", Preview: true, Placement.Wizard, 0f, "Air Slash", "Blades of air fly where you face"),
    ];

    static readonly string[] ElementNames = ["Fire", "Lightning", "Earth", "Ice", "Poison", "Wind"];

    /// <summary>The element's name for players.</summary>
    public static string ElementName(Player.Type element) => ElementNames[(int)element];

    static readonly Dictionary<string, SpellEntry> ByAction = Entries.ToDictionary(e => e.Action, StringComparer.Ordinal);
    static readonly Dictionary<string, SpellEntry> ByKey = Entries.ToDictionary(e => e.Key, StringComparer.Ordinal);

    /// <summary>The row of the combination <paramref name="key"/>, or null for a key no two presses make.</summary>
    public static SpellEntry? ForKey(string key) => ByKey.GetValueOrDefault(key);

    /// <summary>The row of the action named <paramref name="action"/>.</summary>
    /// <exception cref="KeyNotFoundException">No spell is cast by that action.</exception>
    public static SpellEntry Of(string action) => ByAction[action];
}
