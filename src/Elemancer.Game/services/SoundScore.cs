using Elemancer.Game;

namespace Morvalen.VezaRezer;

/// <summary>Which piece of music goes with which screen: the theme at home and after a level, a battle piece in play, a darker one in the later levels.</summary>
public static class SoundScore
{
    public const string Home = "MainTheme";
    public const string Play = "Battle";
    public const string Later = "Peril";

    /// <summary>From this level on, play has the darker piece.</summary>
    public const int LaterFromLevel = 11;

    /// <summary>The piece of <paramref name="state"/> at <paramref name="level"/>; none before the game has a state.</summary>
    public static string? PieceFor(Game.States state, int level) => state switch
    {
        Game.States.None => null,
        Game.States.Playing => level >= LaterFromLevel ? Later : Play,
        _ => Home,
    };
}
