using System.Globalization;
using System.Numerics;

using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;
using Elemancer.Game.Casting;

namespace Elemancer.Game.Menus;

/// <summary>
/// The spellbook, opened from the home screen and from the pause panel: a <see cref="SpellCard"/> for every row of the
/// <see cref="SpellTable"/>, showing what the player has cast (kept in the store, see <see cref="DataManager.Discover"/>)
/// and silhouettes for the rest. A silhouette whose two elements can both be used at the stored level gives them when
/// pressed, one hint at a time: pressing another moves the hint there, pressing it again takes it back. The back button,
/// Esc or a pad's east button closes it. The cards stand in as many columns as draw them largest in the window, and the
/// canvas is scaled so that the whole panel fits.
/// </summary>
public class MenuSpellbook : AMenu
{
    /// <summary>The most columns the cards are laid out in.</summary>
    public const int MAX_COLUMNS = 7;

    public Button? bBack;

    /// <summary>The panel whose size the cards set.</summary>
    public RectTransform? panel;

    /// <summary>Lays the cards out; its column count follows the window's shape.</summary>
    public GridLayoutGroup? grid;

    /// <summary>The first card, in the grid; the others are copies of it.</summary>
    public SpellCard? pfCard;

    /// <summary>"7 of 21 found".</summary>
    public Text? tFound;

    /// <summary>Reference pixels of the panel above the cards (the title), below them, and beside them.</summary>
    public float headerHeight = 250f;
    public float footerHeight = 50f;
    public float sideMargin = 50f;

    /// <summary>Space kept round the panel, in reference pixels.</summary>
    public float screenMargin = 40f;

    SpellCard[] _cards = [];
    SpellCard? _hinted;
    Vector2 _fittedTo;

    /// <summary>The cards, in the order of the spell table.</summary>
    public IReadOnlyList<SpellCard> cards => _cards;

    /// <summary>The card whose hint shows, or null.</summary>
    public SpellCard? hinted => _hinted;

    protected override void Start() => bBack?.OnClick.AddListener(Hide);

    protected override void Update() => Fit();

    /// <summary>Opens the book on what the store holds now, with no hint shown.</summary>
    public override void Display()
    {
        base.Display();
        MakeCards();
        _hinted = null;
        Refresh();
        _fittedTo = Vector2.Zero;
        Fit();
    }

    /// <summary>The card of <paramref name="spell"/>.</summary>
    public SpellCard CardOf(SpellEntry spell) => _cards.First(c => c.spell == spell);

    void MakeCards()
    {
        if (_cards.Length > 0)
        {
            return;
        }

        if (pfCard is null || grid is null)
        {
            World.Log.Error(Log.Quote(SceneObject.Name) + " has no card or no grid");
            return;
        }

        _cards = new SpellCard[SpellTable.Entries.Count];
        for (int i = 0; i < _cards.Length; i++)
        {
            SpellCard card = i == 0 ? pfCard : World.Instantiate(pfCard.SceneObject, grid.Transform).GetComponent<SpellCard>()!;
            card.SceneObject.Name = "Card" + SpellTable.Entries[i].Power;
            card.button?.OnClick.AddListener(() => Hint(card));
            _cards[i] = card;
        }
    }

    void Hint(SpellCard card)
    {
        _hinted = _hinted == card ? null : card;
        Refresh();
    }

    void Refresh()
    {
        int level = DATAMANAGER?.GetLevel() ?? DataManager.DEFAULT_LEVEL;
        int found = 0;
        for (int i = 0; i < _cards.Length; i++)
        {
            SpellEntry spell = SpellTable.Entries[i];
            CardLook look = DATAMANAGER?.IsDiscovered(spell) == true ? CardLook.Found
                : !Usable(spell.Elements.First, level) || !Usable(spell.Elements.Second, level) ? CardLook.Hidden
                : _cards[i] == _hinted ? CardLook.Hinted
                : CardLook.Hintable;
            found += look == CardLook.Found ? 1 : 0;
            _cards[i].Show(spell, look);
        }

        tFound?.Content = string.Create(CultureInfo.InvariantCulture, $"{found} of {_cards.Length} found");
    }

    /// <summary>The element's button is unlocked at <paramref name="level"/>, or unlocks there.</summary>
    static bool Usable(Player.Type element, int level) =>
        PLAYER?.buttonsInstances.Any(b => b is not null && b.actionType == element && b.UsableAt(level)) == true;

    /// <summary>The column count that draws the cards largest in this window; the panel sized to it, the canvas scaled so that the panel fits.</summary>
    void Fit()
    {
        Vector2 screen = World.Input.ScreenSize;
        if (screen == _fittedTo || grid is null || panel is null || GetComponent<CanvasScaler>() is not { } scaler || _cards.Length == 0)
        {
            return;
        }

        _fittedTo = screen;
        new PanelGrid(headerHeight, footerHeight, sideMargin, screenMargin).Fit(grid, panel, scaler, screen, _cards.Length, MAX_COLUMNS);
    }
}
