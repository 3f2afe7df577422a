namespace Elemancer.Game.Menus;

/// <summary>How the screens move the game on: through an interstitial advertisement between screens.</summary>
internal static class MenuFlow
{
    /// <summary>Requests an interstitial and enters <paramref name="state"/> once it has closed (at once when none is shown).</summary>
    public static void GoTo(Game.States state) => ThroughInterstitial(() => MVBehaviour.GAME?.state = state);

    /// <summary>
    /// Plays the stored level again in one press: an interstitial, then home, which rebuilds the level and counts the
    /// bonus offer's rounds as every return home does, then straight into play, unless the home screen offers bonuses
    /// this time (the offer is the player's to answer).
    /// </summary>
    public static void Replay() => ThroughInterstitial(() =>
    {
        MVBehaviour.GAME?.state = Game.States.Home;
        MVBehaviour.GAME?.menuHome?.PlayAgain();
    });

    /// <summary>Requests an interstitial and runs <paramref name="then"/> once it has closed (at once when none is shown).</summary>
    public static void ThroughInterstitial(Action then)
    {
        if (MVBehaviour.MVMANAGER?.adsManager is { } ads)
        {
            ads.ShowInterstitial(then);
        }
        else
        {
            then();
        }
    }
}
