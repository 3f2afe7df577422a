using Elemancer.Engine.UI;

namespace Elemancer.Game;

/// <summary>The home screen: the play button (through an interstitial) and the settings button.</summary>
public class MenuHome : AMenu
{
    public Button? bPlay;
    public Button? bSettings;

    protected override void Awake()
    {
        base.Awake();
        bPlay?.OnClick.AddListener(() => MenuFlow.GoTo(Game.States.Playing));
        bSettings?.OnClick.AddListener(() => MVMANAGER?.settingManager?.Show());
    }

    /// <summary>Prepares the screen for the level just built (the bonus offer joins it later).</summary>
    public void Init()
    {
    }
}

/// <summary>The in-game screen: the back button returns home through an interstitial.</summary>
public class MenuGame : AMenu
{
    public Button? bBack;

    protected override void Awake()
    {
        base.Awake();
        bBack?.OnClick.AddListener(() => MenuFlow.GoTo(Game.States.Home));
    }
}

/// <summary>The lose screen: retry returns home through an interstitial.</summary>
public class MenuLose : AMenu
{
    public Button? bRetry;

    protected override void Awake()
    {
        base.Awake();
        bRetry?.OnClick.AddListener(() => MenuFlow.GoTo(Game.States.Home));
    }
}

/// <summary>The win screen: next returns home, on the next level, through an interstitial.</summary>
public class MenuWin : AMenu
{
    public Button? bNext;

    protected override void Awake()
    {
        base.Awake();
        bNext?.OnClick.AddListener(() => MenuFlow.GoTo(Game.States.Home));
    }
}

/// <summary>The skin screen.</summary>
public class MenuSkins : AMenu
{
}
