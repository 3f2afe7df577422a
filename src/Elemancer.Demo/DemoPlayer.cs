using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.UI;

using Elemancer.Game.Bonus;
using Elemancer.Game.Casting;
using Elemancer.Game.Skins;
using Elemancer.Game.Util;

namespace Elemancer.Demo;

/// <summary>
/// A player of our own for the demo and the long runs. It looks at the screen as a person would (see
/// <see cref="ScreenView"/>) and plays only through the pointer: it presses the screens' buttons, drags the view until
/// the nearest threat sits under the aim at the centre (never a hostage), presses two unlocked element buttons chosen
/// for the situation, keeps the aim on the threat until the spell lands, takes or declines bonuses, casts the skills
/// bonuses give, now and then visits the skin screen, and presses next or retry.
/// The host calls <see cref="BeforeFrame"/> once before every frame; it sets that frame's input and returns.
/// </summary>
public sealed class DemoPlayer
{
    /// <summary>Time from the second element press to the spell landing: the icon's flight and the cast.</summary>
    const float CastToLanding = Player.ICON_FLIGHT + Player.SPAWN_DELAY;

    /// <summary>How near to a hostage (in metres) the aim may come.</summary>
    const float HostageMargin = 4.5f;

    const int CaptionSortOrder = 950;

    static readonly string[] SkillButtons = ["bMeteor", "bIceBall", "bEdoTensei", "bChains", "bGift"];

    readonly World _world;
    readonly Random _random;
    readonly ScreenView _view;
    readonly IEnumerator<bool> _brain;
    readonly Dictionary<SceneObject, (Vector3 Position, double Time, Vector3 Velocity)> _tracks = [];
    Vector2 _pointer;
    bool _down;
    int _homeVisits;

    /// <param name="seed">Seeds the player's own choices; the game's random source is left alone.</param>
    public DemoPlayer(World world, int seed)
    {
        _world = world;
        _random = new Random(unchecked((seed * 7919) + 17));
        _view = new ScreenView(world);
        _brain = Brain().GetEnumerator();
    }

    /// <summary>What the player is doing, in a few words (for the attract mode's caption and for a stuck run's report).</summary>
    public string Doing { get; private set; } = "looking";

    /// <summary>Sets this frame's input. Call once before each frame of the world.</summary>
    public void BeforeFrame() => _brain.MoveNext();

    /// <summary>
    /// Writes along the bottom edge, below the element buttons and clear of the wizard, the title and the play button, that
    /// this is the demo and how to take over; above every screen but the advertisements, without taking any press.
    /// </summary>
    public void ShowCaption(string text)
    {
        RectTransform canvas = UiKit.Canvas(_world, "DemoCaption", CaptionSortOrder);
        Image strip = UiKit.Panel(canvas.Transform, "Strip", Vector2.Zero, new Vector2(1f, 0.027f), new Color(0.06f, 0.04f, 0.12f, 0.6f));
        strip.RaycastTarget = false;
        UiKit.Label(strip.Transform, "Text", text, Vector2.Zero, Vector2.One, 36f, new Color(1f, 1f, 1f, 0.95f)).RaycastTarget = false;
    }

    /// <summary>Lets go of the pointer (when the demo hands control back).</summary>
    public void Release()
    {
        if (_down)
        {
            _down = false;
            _world.Input.SetPointer(_pointer, false);
        }
    }

    IEnumerable<bool> Brain()
    {
        while (true)
        {
            foreach (bool frame in Decide())
            {
                yield return frame;
            }
        }
    }

    /// <summary>One decision and the frames of input that carry it out; at least one frame.</summary>
    IEnumerable<bool> Decide()
    {
        if (_view.Button("bCloseAd") is { } close)
        {
            return Press("closing the advertisement", close);
        }

        foreach (string next in (ReadOnlySpan<string>)["bNext", "bRetry"])
        {
            if (_view.Button(next) is { } at)
            {
                _tracks.Clear();
                return Then(Wait("looking at the result", 40), PressButton(next == "bNext" ? "next level" : "retrying", next));
            }
        }

        if (_view.Shows("MenuSkins"))
        {
            return SkinScreen();
        }

        if (_view.Shows("MenuGame"))
        {
            return Fight();
        }

        if (_view.Shows("MenuHome"))
        {
            return Home();
        }

        return Wait("waiting", 1);
    }

    IEnumerable<bool> Home()
    {
        List<Vector2> offers = _view.ButtonsWith<BonusActivation>();
        if (offers.Count > 0 && _random.NextDouble() < 0.6)
        {
            int pick = _random.Next(offers.Count);
            return Then(Wait("reading the bonus offer", 30), Later(() => _view.ButtonsWith<BonusActivation>() is { Count: > 0 } now ? Press("taking a bonus", now[pick % now.Count]) : Wait("", 1)));
        }

        if (_view.Button("bNo") is { } decline)
        {
            return Press("declining the bonus", decline);
        }

        if (_view.Button("bPlay") is { } play)
        {
            _homeVisits++;
            if (_homeVisits % 4 == 3 && _view.Button("bSkins") is { } skins)
            {
                _homeVisits++;
                return Press("opening the skins", skins);
            }

            return Then(Wait("looking at the map", 20), PressButton("play", "bPlay"));
        }

        return Wait("waiting at home", 5);
    }

    IEnumerable<bool> SkinScreen()
    {
        // While the screen says no video is ready its buttons are greyed; the player presses them all the same (and
        // nothing happens), as they did before the screen greyed them.
        bool greyed = _view.Shows("NoVideo");
        List<Vector2> skins = _view.ButtonsWith<SkinButton>(greyed);
        IEnumerable<bool> steps = Wait("looking at the skins", 30);
        if (_view.Button("bUnlock", greyed) is not null && _random.NextDouble() < 0.5)
        {
            steps = Then(steps, PressButton("unlocking a skin", "bUnlock", greyed));
        }
        else if (skins.Count > 0)
        {
            steps = Then(steps, Press("trying a skin", skins[_random.Next(skins.Count)]), Wait("admiring the skin", 30));
        }

        return Then(steps, PressButton("leaving the skins", "bBack"));
    }

    IEnumerable<bool> Fight()
    {
        List<Seen> enemies = _view.Enemies();
        List<Seen> hostages = _view.Hostages();
        Seen? target = PickTarget(enemies, hostages);
        if (target is not { } threat)
        {
            // Enemies out of sight: turn to find them; none at all: the wave is over, wait for the walk.
            return enemies.Count > 0 ? Turn("looking for enemies", enemies) : Wait("waiting for the next wave", 10);
        }

        List<(string Name, Vector2 At)> skills = _view.Buttons(SkillButtons);
        if (skills.Count > 0 && _random.NextDouble() < 0.5)
        {
            (string name, Vector2 at) = skills[_random.Next(skills.Count)];
            return Then(Aim("aiming a skill", threat.Body, 0.3f, 30), Press("skill " + name[1..], at));
        }

        Dictionary<Player.Type, Vector2> ready = _view.ReadyElements();
        if (ready.Count == 0)
        {
            // A spell is on its way (or the panel waits): keep the aim on the threat meanwhile.
            return Aim("keeping the aim", threat.Body, 0.5f, 12);
        }

        SpellChoice spell = SpellChoice.For(ready.Keys, Distance(threat), Cluster(threat, enemies), hostages.Count > 0, _random);
        if (spell.AtWizard)
        {
            return Then(Press(spell.Name, ready[spell.First]), PressSecond(spell), Wait("casting " + spell.Name, (int)(CastToLanding * 60f)));
        }

        return Then(
            Aim("aiming " + spell.Name, threat.Body, CastToLanding + 0.3f, 45),
            Press(spell.Name, ready[spell.First]),
            PressSecond(spell),
            AimUntilLanded(spell.Name, threat.Body));
    }

    IEnumerable<bool> PressSecond(SpellChoice spell)
    {
        // The second button is pressed where it is now: it was ready with the first.
        if (_view.ReadyElements().TryGetValue(spell.Second, out Vector2 at))
        {
            foreach (bool frame in Press(spell.Name, at))
            {
                yield return frame;
            }
        }
    }

    /// <summary>Keeps the threat under the aim, leading it less as the landing comes nearer.</summary>
    IEnumerable<bool> AimUntilLanded(string spell, SceneObject threat)
    {
        double landing = _world.Time.Time + CastToLanding;
        foreach (bool frame in Aim("casting " + spell, threat, () => (float)Math.Max(0.2, landing - _world.Time.Time), (int)(CastToLanding * 60f) + 6, settle: false))
        {
            yield return frame;
        }
    }

    /// <summary>The nearest enemy that is in sight and whose surroundings hold no hostage; null when there is none.</summary>
    Seen? PickTarget(List<Seen> enemies, List<Seen> hostages)
    {
        Seen? best = null;
        foreach (Seen enemy in enemies)
        {
            if (!enemy.OnScreen || hostages.Any(h => Vector3.Distance(h.Position, enemy.Position) < HostageMargin))
            {
                continue;
            }

            if (best is null || enemy.Depth < best.Value.Depth)
            {
                best = enemy;
            }
        }

        return best;
    }

    float Distance(Seen threat) => _world.Rendering.MainCamera is { } camera ? Vector3.Distance(camera.Transform.Position, threat.Position) : threat.Depth;

    static int Cluster(Seen threat, List<Seen> enemies) => enemies.Count(e => Vector3.Distance(e.Position, threat.Position) < 4f);

    /// <summary>Where <paramref name="body"/> will be <paramref name="lead"/> seconds from now, judged from how it has moved.</summary>
    Vector3? Predict(SceneObject body, float lead)
    {
        if (body.IsDestroyed || !body.ActiveInHierarchy)
        {
            return null;
        }

        Vector3 now = body.Transform.Position + new Vector3(0f, 0.8f, 0f);
        double time = _world.Time.Time;
        Vector3 velocity = Vector3.Zero;
        if (_tracks.TryGetValue(body, out var track))
        {
            double dt = time - track.Time;
            velocity = dt > 0.05 ? ((now - track.Position) / (float)dt * 0.5f) + (track.Velocity * 0.5f) : track.Velocity;
            if (dt <= 0.05)
            {
                return now + (velocity * lead);
            }
        }

        if (_tracks.Count > 64)
        {
            _tracks.Clear();
        }

        _tracks[body] = (now, time, velocity);
        return now + (velocity * lead);
    }

    IEnumerable<bool> Aim(string doing, SceneObject threat, float lead, int frames) => Aim(doing, threat, () => lead, frames, settle: true);

    /// <summary>
    /// Holds the pointer down on open ground and moves it so that the view turns the threat's foreseen position under
    /// the centre of the screen; lets go when it is there (with <paramref name="settle"/>) or after <paramref name="frames"/>.
    /// </summary>
    IEnumerable<bool> Aim(string doing, SceneObject threat, Func<float> lead, int frames, bool settle)
    {
        Doing = doing;
        Vector2 start = _view.OpenGround(_view.Size * new Vector2(0.5f, 0.42f));
        foreach (bool frame in PointerTo(start, true))
        {
            yield return frame;
        }

        // The view turns 0.1 degree per reference pixel times the aim sensitivity; a pixel of screen is about FOV / height degrees.
        float sensitivity = _world.Input.AimSensitivity;
        float gain = (_world.Rendering.MainCamera?.FieldOfView ?? 60f) / 268.8f * 0.45f / sensitivity;
        float maxStep = _view.Size.Y * 0.03f / sensitivity;
        for (int i = 0; i < frames; i++)
        {
            if (Predict(threat, lead()) is not { } point || _view.Project(point) is not { } shown)
            {
                break;
            }

            Vector2 error = shown.Pixel - _view.Centre;
            if (settle && error.Length() < _view.Size.Y * 0.012f)
            {
                break;
            }

            Vector2 step = error * gain;
            if (step.Length() > maxStep)
            {
                step = Vector2.Normalize(step) * maxStep;
            }

            Vector2 next = _pointer + step;
            if (next.X < 4f || next.Y < 4f || next.X > _view.Size.X - 4f || next.Y > _view.Size.Y - 4f)
            {
                // The pointer ran to the window's edge: lift it and take hold again on open ground.
                foreach (bool frame in Then(PointerTo(_pointer, false), PointerTo(start, true)))
                {
                    yield return frame;
                }

                continue;
            }

            foreach (bool frame in PointerTo(next, true))
            {
                yield return frame;
            }
        }

        foreach (bool frame in PointerTo(_pointer, false))
        {
            yield return frame;
        }
    }

    /// <summary>A slow sideways drag toward where the enemies are, for when none is in sight.</summary>
    IEnumerable<bool> Turn(string doing, List<Seen> enemies)
    {
        Doing = doing;
        Seen any = enemies.MinBy(e => e.Depth < 0 ? float.MaxValue : e.Depth);
        float side = any.Depth > 0 ? Math.Sign(any.Pixel.X - _view.Centre.X) : 1f;
        float lift = any.Depth > 0 ? Math.Sign(any.Pixel.Y - _view.Centre.Y) * 0.3f : 0f;
        Vector2 start = _view.OpenGround(_view.Size * new Vector2(0.5f, 0.42f));
        Vector2 step = new Vector2(side == 0f ? 1f : side, lift) * (_view.Size.Y * 0.02f);
        IEnumerable<bool> steps = PointerTo(start, true);
        for (int i = 1; i <= 8; i++)
        {
            steps = Then(steps, PointerTo(start + (step * i), true));
        }

        return Then(steps, PointerTo(start + (step * 8), false));
    }

    IEnumerable<bool> Press(string doing, Vector2 at)
    {
        Doing = doing;
        return Then(PointerTo(at, true), PointerTo(at, false));
    }

    /// <summary>Presses the named button where it is when the press begins; a frame's wait when it cannot be pressed then.</summary>
    IEnumerable<bool> PressButton(string doing, string name, bool greyedToo = false) =>
        Later(() => _view.Button(name, greyedToo) is { } at ? Press(doing, at) : Wait(doing, 1));

    /// <summary>Decides the steps when they begin rather than when they are planned.</summary>
    static IEnumerable<bool> Later(Func<IEnumerable<bool>> steps)
    {
        foreach (bool frame in steps())
        {
            yield return frame;
        }
    }

    IEnumerable<bool> Wait(string doing, int frames)
    {
        Doing = doing;
        for (int i = 0; i < frames; i++)
        {
            yield return true;
        }
    }

    /// <summary>One frame with the pointer at <paramref name="at"/>, held or not.</summary>
    IEnumerable<bool> PointerTo(Vector2 at, bool down)
    {
        _pointer = at;
        _down = down;
        _world.Input.SetPointer(at, down);
        yield return true;
    }

    static IEnumerable<bool> Then(params IEnumerable<bool>[] parts)
    {
        foreach (IEnumerable<bool> part in parts)
        {
            foreach (bool frame in part)
            {
                yield return frame;
            }
        }
    }
}
