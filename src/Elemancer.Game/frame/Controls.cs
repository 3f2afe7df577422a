using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;

namespace Elemancer.Game;

/// <summary>
/// The actions the player does by key, with the keys they have until the player changes them, in the order the
/// controls screen lists them. Code names an action by the constants here, content by the same names (an element
/// button's "KeyShortcut": { "Action": "Fire" }). Esc is the fixed key of pausing and of going back: whatever is
/// bound, it always reaches the pause panel and leaves the screen on top.
/// </summary>
public static class Controls
{
    public const string SkillMeteor = "SkillMeteor";
    public const string SkillIceBall = "SkillIceBall";
    public const string SkillTomb = "SkillTomb";
    public const string SkillChains = "SkillChains";
    public const string AimUp = "AimUp";
    public const string AimDown = "AimDown";
    public const string AimLeft = "AimLeft";
    public const string AimRight = "AimRight";
    public const string Pause = "Pause";
    public const string Confirm = "Confirm";
    public const string Back = "Back";
    public const string UnlockSkin = "UnlockSkin";
    public const string Screenshot = "Screenshot";
    public const string FullScreen = "FullScreen";
    public const string Statistics = "Statistics";

    /// <summary>The skill buttons' actions, in button order (meteor, ice ball, tomb, chains).</summary>
    public static readonly string[] Skills = [SkillMeteor, SkillIceBall, SkillTomb, SkillChains];

    public static readonly InputAction[] Actions =
    [
        Element("Fire", Key.D1),
        Element("Lightning", Key.D2),
        Element("Earth", Key.D3),
        Element("Ice", Key.D4),
        Element("Poison", Key.D5),
        Element("Wind", Key.D6),
        new(SkillMeteor, "Meteor skill", BindingScope.Play, [Key.Q]),
        new(SkillIceBall, "Ice ball skill", BindingScope.Play, [Key.E]),
        new(SkillTomb, "Tomb skill", BindingScope.Play, [Key.R]),
        new(SkillChains, "Chains skill", BindingScope.Play, [Key.F]),
        new(Pause, "Pause", BindingScope.Play, [Key.Escape], Fixed: Key.Escape),
        new(AimUp, "Aim up", BindingScope.Play, [Key.Up, Key.W]),
        new(AimDown, "Aim down", BindingScope.Play, [Key.Down, Key.S]),
        new(AimLeft, "Aim left", BindingScope.Play, [Key.Left, Key.A]),
        new(AimRight, "Aim right", BindingScope.Play, [Key.Right, Key.D]),
        new(Confirm, "Confirm", BindingScope.Menus, [Key.Enter, Key.Space]),
        new(Back, "Back", BindingScope.Menus, [Key.Escape], Fixed: Key.Escape),
        new(UnlockSkin, "Unlock a skin", BindingScope.Menus, [Key.U]),
        new(Screenshot, "Screenshot", BindingScope.Everywhere, [Key.F12]),
        new(FullScreen, "Full screen", BindingScope.Everywhere, [Key.F11]),
        new(Statistics, "Frame statistics", BindingScope.Everywhere, [Key.F3]),
    ];

    /// <summary>The player's keys, kept in the data folder <paramref name="dataDir"/>.</summary>
    public static KeyBindings Load(string dataDir, Log log) =>
        KeyBindings.Load(Path.Combine(dataDir, KeyBindings.DefaultFileName), Actions, log);

    /// <summary>An element button's action: named as the button and the element.</summary>
    static InputAction Element(string name, Key key) => new(name, name, BindingScope.Play, [key]);
}
