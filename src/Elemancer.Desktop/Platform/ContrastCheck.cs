using System.Globalization;
using System.Numerics;
using Elemancer.Desktop.Rendering;
using Elemancer.Desktop.UI;
using Elemancer.Engine;
using Elemancer.Engine.Hosting;
using Elemancer.Engine.Input;
using Elemancer.Engine.Logging;
using Elemancer.Engine.UI;
using Elemancer.Game;
using Elemancer.Game.Bonus;
using Elemancer.Game.Casting;
using Elemancer.Game.Menus;
using Morvalen.VezaRezer;
using Raylib_cs;
using Color = Elemancer.Engine.Color;
using States = Elemancer.Game.Game.States;

namespace Elemancer.Desktop.Platform;

/// <summary>
/// The contrast check (--check-contrast DIR): the game in a window of its own, on a fresh data folder, taken through
/// every screen as a player reaches it; each screen is drawn twice, as shown and with every text hidden, and every
/// text on it is measured against the pixels under its own ink (see <see cref="TextContrast"/>). It prints a line per
/// screen and one per text below <see cref="TextContrast.Least"/>, keeps each screen's picture in DIR, and exits 1
/// when any text reads worse or anything went wrong.
/// </summary>
internal sealed class ContrastCheck : IDisposable
{
    readonly HeadlessSession _session;
    readonly DesktopRenderer _renderer;
    readonly UiAtlas _atlas;
    readonly Log _quiet = new() { WriteToConsole = false };
    readonly LogCapture _drawing;
    readonly string _folder;
    readonly TextWriter _output;
    int _faults;

    ContrastCheck(string folder, (int Width, int Height) size, TextWriter output)
    {
        _folder = folder;
        _output = output;
        _drawing = _quiet.Capture();
        _atlas = UiAtlas.Upload(UiAtlas.Paint(), _quiet);
        _renderer = new DesktopRenderer(_atlas, _quiet);

        // No video loads until the check lets it, so the screens without one are seen first. Its levels are kept as
        // replays, as the player's are, so the replays list is seen with rows once it has played some.
        _session = HeadlessSession.Start(context => LevelReplays.CreateRecorded(new GameOptions
        {
            Seed = context.Seed,
            DataDir = context.DataFolder,
            Log = context.Log,
            ScreenSize = size,
            ConfigureHub = config => config.adFillRate = 0f,
        }), screenSize: new Vector2(size.Width, size.Height));
    }

    /// <summary>Runs the check in a window of <paramref name="size"/>; returns the exit code.</summary>
    public static int Run(string folder, (int Width, int Height)? size, TextWriter output)
    {
        if (Display.Problem() is { } noDisplay)
        {
            output.WriteLine($"no window can be opened ({noDisplay}); run it on a desktop or under xvfb-run");
            return WindowOpening.FailedExitCode;
        }

        (int width, int height) = size ?? (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        WindowOpening.Open(width, height, "Elemancer contrast check", problem => output.WriteLine($"no window can be opened ({problem})"));
        if (!Raylib.IsWindowReady())
        {
            return WindowOpening.FailedExitCode;
        }

        try
        {
            Directory.CreateDirectory(folder);
            using var check = new ContrastCheck(folder, (width, height), output);
            return check.Tour();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Every screen in the order a player meets them; each is measured once it has settled.</summary>
    int Tour()
    {
        try
        {
            Settle(1f);
            Screen("home");
            Press("bBook");
            Screen("spellbook");
            Press(Book.cards.First(c => c.look == CardLook.Hintable).SceneObject.Name);
            Screen("spellbook, a hint shown");
            Press("bCloseBook");
            Press("bReplays");
            Screen("replays, none kept");
            Press("bBack");
            Press("bSkins");
            Expect(!Ads.IsRewardBasedVideo(), "a video was ready already");
            Screen("skins, no video ready");
            Press("bBack");
            Ads.sdk.FillRate = 1f;
            Settle(4f);
            Press("bSkins");
            Expect(Ads.IsRewardBasedVideo(), "no video was ready yet");
            Screen("skins, a video ready");
            Press("bBack");
            Press("bSetting");
            Screen("settings");
            Press("bControls");
            Screen("controls");
            Press("Pad");
            Screen("controls, waiting for a pad button");
            PressKey(Key.Escape);
            Press("bCloseControls");
            Press("bClose");
            PressKey(Key.Escape);
            Screen("quit");
            Press("bCancelQuit");
            Press("bPlay");
            Screen("play");
            PressPad(PadButton.LeftStick);
            Expect(_session.World.Input.PadInUse, "the pad's press was not seen");
            Screen("play, a pad in use");
            PressKey(Key.Escape);
            Screen("pause");
            PressKey(Key.Escape);
            End(States.Win);
            Screen("win");
            Press("bNext");
            MVBehaviour.DATAMANAGER!.SetInt(DataManager.LEVEL, 3);
            End(States.Win);
            Screen("win, ice unlocked");
            End(States.Lose);
            Screen("lose");
            Press("bRetry");
            Screen("bonus offer");
            Bonuses offer = MVBehaviour.GAME!.menuHome!.bonuses!;
            Press(offer.offerButtons.First(b => b.SceneObject.ActiveSelf).SceneObject.Name);
            Screen("advertisement");
            Settle(16f);
            Press("bCloseAd");
            Screen("bonus offer, one taken");
            Press("bPlay");
            foreach (SpellEntry spell in SpellTable.Entries.Take(4))
            {
                MVBehaviour.DATAMANAGER!.Discover(spell);
            }

            PressKey(Key.Escape);
            Press("bBook");
            Screen("spellbook from pause, spells found");
            Press("bCloseBook");
            Press("bHome");
            Press("bReplays");
            Expect(_session.World.Scene.FindObjectsOfType<ReplayRow>().Any(r => r.IsActiveAndEnabled), "no level was kept as a replay");
            Screen("replays, kept");
        }
        catch (InvalidOperationException e)
        {
            Fault($"the tour stopped: {e.Message}");
        }

        foreach (LogEntry entry in _session.Log.Entries.Concat(_drawing.Entries).Where(e => e.Level == LogLevel.Error))
        {
            Fault(entry.Message);
        }

        _output.WriteLine(_faults == 0
            ? $"contrast: every text reads at {TextContrast.Least:0.0}:1 or better; pictures in {_folder}"
            : $"contrast: {_faults} fault(s); pictures in {_folder}");
        return _faults == 0 ? 0 : 1;
    }

    static AdsManager Ads => MVManager.instance!.adsManager!;

    static MenuSpellbook Book => MVBehaviour.GAME!.menuSpellbook!;

    static void Expect(bool holds, string otherwise)
    {
        if (!holds)
        {
            throw new InvalidOperationException(otherwise);
        }
    }

    void Settle(float seconds) => _session.StepRealSeconds(seconds);

    void Press(string button)
    {
        _session.Press(button);
        Settle(1f);
    }

    void PressKey(Key key)
    {
        _session.PressKey(key);
        Settle(1f);
    }

    void PressPad(PadButton button)
    {
        _session.PressPad(button);
        Settle(1f);
    }

    /// <summary>Ends the level being played, or plays one to end it, as a win or a loss.</summary>
    void End(States end)
    {
        Elemancer.Game.Game game = MVBehaviour.GAME!;
        if (game.state != States.Playing)
        {
            game.state = States.Playing;
            _session.StepFrames();
        }

        game.state = end;
        Settle(4f);
    }

    /// <summary>Draws the screen now showing as shown and without its texts, and measures each of its texts.</summary>
    void Screen(string name)
    {
        World world = _session.World;
        string file = string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-'));
        string shownPath = Path.Combine(_folder, file + ".png");
        string barePath = Path.Combine(_folder, file + ".bare.png");
        List<Text> texts = Shown(world);
        Draw(world, shownPath);
        var colours = texts.Select(t => t.Color).ToList();
        foreach (Text text in texts)
        {
            text.Color = text.Color with { A = 0f };
        }

        Draw(world, barePath);
        for (int i = 0; i < texts.Count; i++)
        {
            texts[i].Color = colours[i];
        }

        Picture32? shown = Picture.Load(shownPath), bare = Picture.Load(barePath);
        File.Delete(barePath);
        if (shown is null || bare is null)
        {
            Fault($"{name}: no picture was drawn");
            return;
        }

        float scale = shown.Width / world.Input.ScreenSize.X;
        double lowest = double.MaxValue;
        string lowestName = "";
        foreach (Text text in texts)
        {
            float margin = (text.OutlineWidth * text.RectTransform!.ScreenScale.Y) + 2f;
            PixelRect r = text.ScreenRect;
            var box = new PixelRect((r.X - margin) * scale, (r.Y - margin) * scale, (r.Width + (2 * margin)) * scale, (r.Height + (2 * margin)) * scale);
            Color? outline = text.OutlineColor.A > 0f && text.OutlineWidth > 0f ? text.OutlineColor with { A = text.OutlineColor.A * text.GroupAlpha } : null;
            if (TextContrast.Of(shown, bare, box, text.DrawColor, outline) is not { } ratio)
            {
                continue;
            }

            if (ratio < lowest)
            {
                (lowest, lowestName) = (ratio, Describe(text));
            }

            if (ratio < TextContrast.Least)
            {
                Fault($"{name}: {Describe(text)} reads at {ratio.ToString("0.00", CultureInfo.InvariantCulture)}:1");
            }
        }

        _output.WriteLine(lowestName.Length == 0
            ? $"{name}: no text"
            : $"{name}: {texts.Count} texts, the lowest {lowest.ToString("0.00", CultureInfo.InvariantCulture)}:1 ({lowestName})");
    }

    void Draw(World world, string path)
    {
        _renderer.CaptureNextFrame(path);
        _renderer.Draw(world);
    }

    /// <summary>The texts drawn over the last graphic that covers the whole window (what lies under it is behind a modal layer), bottom first.</summary>
    static List<Text> Shown(World world)
    {
        var texts = new List<Text>();
        var window = new PixelRect(0f, 0f, world.Input.ScreenSize.X, world.Input.ScreenSize.Y);
        foreach (Graphic g in world.Input.Ui.CollectDrawList())
        {
            PixelRect r = g.ScreenRect;
            if (g.DrawColor.A < 0.02f)
            {
                continue;
            }

            if (r.X <= window.X + 1f && r.Y <= window.Y + 1f && r.Right >= window.Right - 1f && r.Bottom >= window.Bottom - 1f)
            {
                texts.Clear();
            }

            if (g is Text text && text.Content.Trim().Length > 0)
            {
                texts.Add(text);
            }
        }

        return texts;
    }

    static string Describe(Text text) => $"{text.Transform.Parent?.SceneObject.Name}/{text.SceneObject.Name} '{Log.Quote(text.Content)}'";

    void Fault(string line)
    {
        _faults++;
        _output.WriteLine("FAULT " + line);
    }

    public void Dispose()
    {
        _session.Dispose();
        _renderer.Dispose();
        _atlas.Dispose();
        _drawing.Dispose();
        _quiet.Dispose();
    }
}
