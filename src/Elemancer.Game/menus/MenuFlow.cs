namespace Elemancer.Game.Menus;

/// <summary>How the screens move the game on: through an interstitial advertisement between screens.</summary>
internal static class MenuFlow
{
    /// <summary>Requests an interstitial and enters <paramref name="state"/> once it has closed (at once when none is shown).</summary>
    public static void GoTo(Game.States state) => ThroughInterstitial(() => MVBehaviour.GAME?.state = state);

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
