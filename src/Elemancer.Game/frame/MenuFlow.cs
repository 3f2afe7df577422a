namespace Elemancer.Game;

/// <summary>How the screens move the game on: through an interstitial advertisement between screens.</summary>
internal static class MenuFlow
{
    /// <summary>Requests an interstitial and enters <paramref name="state"/> once it has closed (at once when none is shown).</summary>
    public static void GoTo(Game.States state)
    {
        void Enter() => MVBehaviour.GAME?.state = state;

        if (MVBehaviour.MVMANAGER?.adsManager is { } ads)
        {
            ads.ShowInterstitial(Enter);
        }
        else
        {
            Enter();
        }
    }
}
