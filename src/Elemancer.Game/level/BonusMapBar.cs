using Elemancer.Engine.UI;

namespace Elemancer.Game.Level;

/// <summary>The bonus bar of the in-game screen; it starts every level empty.</summary>
public class BonusMapBar : MVBehaviour
{
    public Image? iFillableBar;

    protected override void Awake()
    {
        base.Awake();
        GAME?.onStateChange.AddListener(OnStateChange);
    }

    protected override void OnDestroy()
    {
        GAME?.onStateChange.RemoveListener(OnStateChange);
        base.OnDestroy();
    }

    void OnStateChange(Game.States state)
    {
        if (state == Game.States.Playing)
        {
            iFillableBar?.FillAmount = 0f;
        }
    }
}
