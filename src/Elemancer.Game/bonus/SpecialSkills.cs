using System.Collections;
using System.Globalization;
using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Logging;
using Elemancer.Engine.Physics;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Timing;
using Elemancer.Engine.UI;

using Elemancer.Game.Casting;
using Elemancer.Game.Menus;
using Elemancer.Game.Util;

namespace Elemancer.Game.Bonus;

/// <summary>The special skills, by the number of their template ("Skill" + value).</summary>
public enum Skills
{
    None = -1,
    Meteor = 0,
    IceBall = 1,
    EdoTensei = 2,
    Chains = 3,
}

/// <summary>
/// Casts the special skills from the play screen's skill buttons (or the keys of <see cref="Controls.Skills"/>, Q, E, R and F unless changed): a
/// press plays the wizard's quick cast and, at the animation's release event, throws a meteor, rolls an ice ball or
/// raises a tomb. One global lock, as long as the cooldown of the skill that set it, keeps the next cast waiting;
/// every skill button shows it as a shade that empties.
/// </summary>
public class SpecialSkills : MVBehaviour
{
    /// <summary>Lock after each skill, by skill value (the fifth entry belongs to no skill).</summary>
    public static readonly float[] SKILLS_COOLDOWN = [4f, 1.5f, 1.25f, 5f, 0.5f];

    public static float METEOR_DOWN_FORCE = 1000f;

    /// <summary>Colour of the cooldown shade over a locked skill button.</summary>
    public Color cooldownColor = new(0.08f, 0.06f, 0.16f, 0.7f);

    bool _launchingSkill;
    Skills _special = Skills.None;

    /// <summary>The round the pending skill was launched in; it is thrown only in that round.</summary>
    int _specialRound;
    SceneObject? _mySkill;
    float _lockStart;
    float _lockLength;
    readonly List<Image> _cooldownShades = [];

    /// <summary>The global cast lock is set.</summary>
    public bool isLaunching => _launchingSkill;

    /// <summary>The skill waiting for the cast event.</summary>
    public Skills special => _special;

    /// <summary>The object of the last launched skill.</summary>
    public SceneObject? mySkill => _mySkill;

    protected override void Start()
    {
        MenuGame? menu = GAME?.menuGame;
        Bind(menu?.bMeteor, Skills.Meteor, 0);
        Bind(menu?.bIceBall, Skills.IceBall, 1);
        Bind(menu?.bEdoTensei, Skills.EdoTensei, 2);
        Bind(menu?.bChains, Skills.Chains, 3);
    }

    protected override void Update()
    {
        float left = _launchingSkill && _lockLength > 0f ? Math.Clamp(1f - ((float)(World.Time.Time - _lockStart) / _lockLength), 0f, 1f) : 0f;
        foreach (Image shade in _cooldownShades)
        {
            shade.FillAmount = left;
        }
    }

    /// <summary>Starts a cast of <paramref name="skill"/> unless the lock is set: lock, skill object ready and hidden under the wizard, quick cast.</summary>
    public void LaunchSkill(Skills skill)
    {
        if (_launchingSkill || skill == Skills.None)
        {
            return;
        }

        _launchingSkill = true;
        _lockStart = (float)World.Time.Time;
        _lockLength = SKILLS_COOLDOWN[(int)skill];
        InvokeCallback(_lockLength, () => _launchingSkill = false);

        // A skill made for an earlier cast that never threw it (the level ended first) goes, or they would pile up on the wizard.
        if (_mySkill is { IsDestroyed: false } unthrown && unthrown.Transform.Parent == Transform)
        {
            Destroy(unthrown);
        }

        string name = "Skill" + ((int)skill).ToString(CultureInfo.InvariantCulture);
        if (RESOURCESMANAGER?.GetPrefab(name) is { } template)
        {
            _mySkill = World.Instantiate(template, Transform);
            _mySkill.SetActive(false);
            _mySkill.Name = name;
        }
        else
        {
            World.Log.Warning(Log.Quote(SceneObject.Name) + " do not have object " + Log.Quote(name));
            _mySkill = null;
        }

        _special = skill;
        _specialRound = CurrentRound;
        PLAYER?.playerAnim?.SetTrigger("QuickCast");
    }

    /// <summary>The quick cast's release: performs the pending skill, once, if its level is still played.</summary>
    public void AnimEventSkill()
    {
        if (!IsRound(_specialRound))
        {
            _special = Skills.None;
        }

        switch (_special)
        {
            case Skills.Meteor:
                ThrowMeteor();
                break;
            case Skills.IceBall:
                ThrowIceBall();
                break;
            case Skills.EdoTensei:
                SpawnEdoTensei();
                break;
        }

        _special = Skills.None;
    }

    public void ThrowMeteor() => Throw(skill =>
    {
        EnableBody(skill, kinematic: false);
        skill.Transform.Position = Feet() + (8.5f * Forward()) + (20f * Vector3.UnitY);
        foreach (Transform t in skill.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            t.LocalScale = new Vector3(0.5f);
        }

        skill.SetActive(true);
        skill.GetComponent<Rigidbody>()?.AddForce(-Vector3.UnitY * METEOR_DOWN_FORCE, ForceMode.Force);
    });

    public void ThrowIceBall() => Throw(skill =>
    {
        EnableBody(skill, kinematic: null);
        skill.SetActive(true);
        skill.Transform.Position = Feet() + (2f * Forward()) + (0.925f * Vector3.UnitY);
        if (skill.GetComponent<SkillBehaviour>() is { } ball)
        {
            // Level towards the aim marker, at the height it was thrown; without a marker, the wizard's way.
            Vector3 d = PLAYER?.targeter?.ContainerWorldSpace is { } aim ? aim.Transform.Position - skill.Transform.Position : Vector3.Zero;
            ball.LaunchForward(Directions.Flat(d, Forward()));
        }
    });

    public void SpawnEdoTensei() => Throw(skill =>
    {
        skill.Transform.Position = Feet() - (2f * Vector3.UnitY) + (5f * Forward());
        skill.Transform.Rotation = Yaw();
        skill.SetActive(true);
    });

    /// <summary>Throws whatever the last launch holds, as a gift: up and forward.</summary>
    public void ThrowGift() => Throw(skill =>
    {
        skill.Transform.Position = (PLAYER?.Transform.Position ?? Transform.Position) + Vector3.UnitY;
        skill.SetActive(true);
        Vector3 d = Vector3.Normalize(Transform.Forward);
        skill.GetComponent<Rigidbody>()?.AddForce(new Vector3(500f * d.X, 100f, 500f * d.Z), ForceMode.Force);
    });

    /// <summary>The wizard's yaw alone.</summary>
    public static Quaternion Yaw() => Directions.Facing(Forward());

    /// <summary>Where the wizard stands on the ground.</summary>
    static Vector3 Feet() => (PLAYER?.Transform.Position ?? Vector3.Zero) - (Player.GROUND_BELOW * Vector3.UnitY);

    /// <summary>The wizard's forward over the ground (the view's pitch left out).</summary>
    static Vector3 Forward() => Directions.Flat(PLAYER?.Transform.Forward ?? Vector3.UnitZ, Vector3.UnitZ);

    static void EnableBody(SceneObject skill, bool? kinematic)
    {
        if (skill.GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = true;
        }

        if (kinematic is { } k && skill.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = k;
        }
    }

    /// <summary>What every throw does: the object leaves the wizard at the end of this frame, then is placed on the next.</summary>
    void Throw(Action<SceneObject> place)
    {
        SceneObject? skill = _mySkill;
        if (skill is null || skill.IsDestroyed)
        {
            return;
        }

        StartRoutine(Reattach(skill));
        InvokeInRound(0f, () =>
        {
            if (!skill.IsDestroyed)
            {
                place(skill);
            }
        });
    }

    /// <summary>Moves the skill object under the trash root and lets the wizard's animation go on from where it was.</summary>
    IEnumerator Reattach(SceneObject skill)
    {
        yield return Wait.EndOfFrame;
        if (!skill.IsDestroyed)
        {
            skill.Transform.SetParent(GAME?.trash, keepWorldPose: true);
        }

        if (PLAYER?.playerAnim is { } animator)
        {
            string state = animator.CurrentStateName;
            float time = animator.NormalizedTime;
            animator.Rebind();
            animator.Play(state, time + 0.01f);
        }
    }

    void Bind(Button? button, Skills skill, int order)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.AddListener(() => LaunchSkill(skill));
        KeyShortcut shortcut = button.SceneObject.AddComponent<KeyShortcut>();
        shortcut.Action = Controls.Skills[order];
        Transform? hint = button.Transform.Find("KeyHint");
        shortcut.Hint = hint?.SceneObject.GetComponent<Text>();
        Image shade = button.SceneObject.AddSceneObjectRT<Image>("Cooldown");
        shade.GetComponent<RectTransform>()!.Stretch();
        shade.Sprite = "UI/Circle";
        shade.Color = cooldownColor;
        shade.RaycastTarget = false;
        shade.FillMethod = ImageFillMethod.Radial360;
        shade.FillOrigin = 2;
        shade.FillAmount = 0f;
        _cooldownShades.Add(shade);

        // The key stays readable over the cooldown's shade.
        hint?.SetAsLastSibling();
    }
}
