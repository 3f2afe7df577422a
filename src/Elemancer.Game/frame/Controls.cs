using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;

namespace Elemancer.Game;

/// <summary>
/// The actions the player does by key or pad, with the keys and pad buttons they have until the player changes them, in
/// the order the controls screen lists them. Code names an action by the constants here, content by the same names (an
/// element button's "KeyShortcut": { "Action": "Fire" }). Esc is the fixed key of pausing and of going back, and a pad's
/// Start their fixed pad button: whatever is bound, either always reaches the pause panel and leaves the screen on top.
/// On a pad the six elements are the four face buttons and the shoulders, the skills the d-pad; the right stick aims
/// (see <see cref="Level.Cam"/>), so the aim actions have no pad button until the player gives them one.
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
        Element("Fire", Key.D1, PadButton.South),
        Element("Lightning", Key.D2, PadButton.East),
        Element("Earth", Key.D3, PadButton.West),
        Element("Ice", Key.D4, PadButton.North),
        Element("Poison", Key.D5, PadButton.LeftShoulder),
        Element("Wind", Key.D6, PadButton.RightShoulder),
        new(SkillMeteor, "Meteor skill", BindingScope.Play, [Key.Q], Pad: PadButton.DPadUp),
        new(SkillIceBall, "Ice ball skill", BindingScope.Play, [Key.E], Pad: PadButton.DPadRight),
        new(SkillTomb, "Tomb skill", BindingScope.Play, [Key.R], Pad: PadButton.DPadDown),
        new(SkillChains, "Chains skill", BindingScope.Play, [Key.F], Pad: PadButton.DPadLeft),
        new(Pause, "Pause", BindingScope.Play, [Key.Escape], Fixed: Key.Escape, Pad: PadButton.Start, PadFixed: PadButton.Start),
        new(AimUp, "Aim up", BindingScope.Play, [Key.Up, Key.W]),
        new(AimDown, "Aim down", BindingScope.Play, [Key.Down, Key.S]),
        new(AimLeft, "Aim left", BindingScope.Play, [Key.Left, Key.A]),
        new(AimRight, "Aim right", BindingScope.Play, [Key.Right, Key.D]),
        new(Confirm, "Confirm", BindingScope.Menus, [Key.Enter, Key.Space], Pad: PadButton.South),
        new(Back, "Back", BindingScope.Menus, [Key.Escape], Fixed: Key.Escape, Pad: PadButton.East, PadFixed: PadButton.Start),
        new(UnlockSkin, "Unlock a skin", BindingScope.Menus, [Key.U], Pad: PadButton.North),
        new(Screenshot, "Screenshot", BindingScope.Everywhere, [Key.F12]),
        new(FullScreen, "Full screen", BindingScope.Everywhere, [Key.F11]),
        new(Statistics, "Frame statistics", BindingScope.Everywhere, [Key.F3]),
    ];

    /// <summary>The player's keys, kept in the data folder <paramref name="dataDir"/>.</summary>
    public static KeyBindings Load(string dataDir, Log log) =>
        KeyBindings.Load(Path.Combine(dataDir, KeyBindings.DefaultFileName), Actions, log);

    /// <summary>An element button's action: named as the button and the element.</summary>
    static InputAction Element(string name, Key key, PadButton pad) => new(name, name, BindingScope.Play, [key], Pad: pad);
}
