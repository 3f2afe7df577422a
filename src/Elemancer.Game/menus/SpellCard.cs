using Elemancer.Engine;
using Elemancer.Engine.UI;
using Elemancer.Game.Casting;

namespace Elemancer.Game.Menus;

/// <summary>How a pair of the spellbook shows.</summary>
public enum CardLook
{
    /// <summary>Cast at least once: the two elements, the spell's name and what it does.</summary>
    Found,

    /// <summary>Not cast yet, and one of its elements cannot be used yet: a silhouette.</summary>
    Hidden,

    /// <summary>Not cast yet, both elements usable: a silhouette that gives its elements when pressed.</summary>
    Hintable,

    /// <summary>Not cast yet, its hint asked for: its two elements, its name still hidden.</summary>
    Hinted,
}

/// <summary>
/// One pair of the spellbook (see <see cref="MenuSpellbook"/>): the two element icons, the name and the one-line
/// description of its row of the <see cref="SpellTable"/> once the player has cast it; before that a silhouette, the
/// card's button pressable only while it can give a hint.
/// </summary>
public class SpellCard : MVBehaviour
{
    public Image? iFirst;
    public Image? iSecond;

    /// <summary>The marks over the icons while the elements are hidden.</summary>
    public Text? tFirst;
    public Text? tSecond;

    public Text? tName;
    public Text? tDescription;

    public string hiddenName = "? ? ?";
    public string notFound = "Not found yet";
    public string askHint = "Press for a hint";

    /// <summary>A hint reads this and the pair: "Try Fire + Earth".</summary>
    public string hintLead = "Try ";

    public Color foundColor = Color.FromHex("#3a2a60");
    public Color hiddenColor = Color.FromHex("#221c38");
    public Color hintableColor = Color.FromHex("#2e2550");
    public Color hintedColor = Color.FromHex("#46306e");
    public Color hiddenIconColor = Color.FromHex("#3d3560");

    /// <summary>The spell shown, or null before the first <see cref="Show"/>.</summary>
    public SpellEntry? spell { get; private set; }

    public CardLook look { get; private set; }

    /// <summary>The card's own button: pressed for a hint.</summary>
    public Button? button => GetComponent<Button>();

    /// <summary>Shows <paramref name="entry"/> as <paramref name="how"/>.</summary>
    public void Show(SpellEntry entry, CardLook how)
    {
        spell = entry;
        look = how;
        bool elements = how is CardLook.Found or CardLook.Hinted;
        (Player.Type first, Player.Type second) = entry.Elements;
        Icon(iFirst, tFirst, elements ? first : null);
        Icon(iSecond, tSecond, elements ? second : null);
        tName?.Content = how == CardLook.Found ? entry.Title : hiddenName;
        tDescription?.Content = how switch
        {
            CardLook.Found => entry.Description,
            CardLook.Hinted => hintLead + entry.Pair,
            CardLook.Hintable => askHint,
            _ => notFound,
        };
        GetComponent<Image>()?.Color = how switch
        {
            CardLook.Found => foundColor,
            CardLook.Hidden => hiddenColor,
            CardLook.Hinted => hintedColor,
            _ => hintableColor,
        };
        button?.Interactable = how is CardLook.Hintable or CardLook.Hinted;
    }

    void Icon(Image? icon, Text? mark, Player.Type? element)
    {
        icon?.Sprite = element is { } e ? "Icons/" + SpellTable.ElementName(e) : "UI/Circle";
        icon?.Color = element is null ? hiddenIconColor : Color.White;
        mark?.SceneObject.SetActive(element is null);
    }
}
