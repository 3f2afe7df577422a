namespace Elemancer.Game;

/// <summary>
/// The home screen's side of the bonus offer: whether to offer at all, or to carry taken bonuses over. A level is
/// offered bonuses at most once: coming home after losing it does not ask again.
/// </summary>
public partial class MenuHome
{
    /// <summary>The bonus offer panel inside the home screen.</summary>
    public Bonuses? bonuses;

    int _bonusAgainCounter;

    /// <summary>The level the last offer was shown for.</summary>
    int _offeredLevel;

    /// <summary>How many entries into Home in a row have gone without an offer (the first level never offers).</summary>
    public int bonusAgainCounter => _bonusAgainCounter;

    partial void InitBonusOffer(ref bool offerShown)
    {
        bonuses ??= SceneObject.GetComponentInChildren<Bonuses>(includeInactive: true);
        if (bonuses is null || GAME?.bonusManager is not { } manager)
        {
            return;
        }

        bonuses.Reset();
        BonusManager.Bonus prevBonus = BonusManager.Bonus.None;
        BonusManager.Bonus prevBonus2 = BonusManager.Bonus.None;
        int level = DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        if (level == DataManager.DEFAULT_LEVEL || level == _offeredLevel || (_bonusAgainCounter <= 0 && manager.HasBonus(ref prevBonus, ref prevBonus2)))
        {
            _bonusAgainCounter++;
            bonuses.ActivateLastBonus(prevBonus);
            bonuses.ActivateLastBonus(prevBonus2);
            bonuses.SceneObject.SetActive(false);
            return;
        }

        bonuses.SceneObject.SetActive(true);
        _bonusAgainCounter = 0;
        offerShown = bonuses.Activate();
        if (offerShown)
        {
            _offeredLevel = level;
        }
        else
        {
            bonuses.SceneObject.SetActive(false);
        }
    }
}
