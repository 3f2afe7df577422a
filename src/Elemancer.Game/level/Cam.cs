using System.Numerics;

using Elemancer.Engine;
using Elemancer.Engine.Animation;
using Elemancer.Engine.Input;
using Elemancer.Engine.Rendering;
using Elemancer.Engine.Scenes;
using Elemancer.Engine.Tweening;
using Elemancer.Engine.UI;

namespace Elemancer.Game.Level;

/// <summary>
/// The camera rig, registered as <see cref="MVBehaviour.CAM"/>. A pan (or the aim keys, arrows and WASD unless changed, or
/// a pad's right stick) turns the view: the wizard's body takes the yaw, freely; the rig holds the pitch, within 40 degrees of level, so that the
/// wizard stays upright and its forward stays level for the spells that go where it faces. The rig stands behind
/// the body and turns with it; looking down it swings up over the wizard, looking up it tilts the camera where it
/// stands, so the view never dips below the ground. The camera's own pose in the rig (high behind the wizard, a
/// little to its right, turned in) is the framing at rest: the centre of the view meets the ground on the wizard's
/// line of fire a dozen units ahead, with the wizard low and a little left, clear of the aim. <see cref="Shake"/>
/// shakes the camera and puts it back, and <see cref="Jolt"/> plays the rig's jolt of a cast; with the player's camera
/// shake off the camera stays still.
/// </summary>
public class Cam : MVBehaviour
{
    /// <summary>Pitch limit either side of level, in degrees.</summary>
    public const float PITCH_LIMIT = 40f;

    /// <summary>Degrees of turn per reference pixel of drag.</summary>
    const float DegreesPerPixel = 0.1f;

    /// <summary>The camera that renders the level; aiming rays and billboards use it.</summary>
    public Camera? mvCamera;

    /// <summary>The transform the pan turns; the wizard's own when left empty.</summary>
    public Transform? playerBody;

    /// <summary>
    /// A held turning key, or a right stick pushed all the way, turns the view as a drag of this fraction of the screen
    /// height per second, at aim sensitivity 1 (times the input's <see cref="InputSystem.AimSensitivity"/>, as drags are;
    /// at a mouse's default, 0.35). A stick part way past its dead zone turns in proportion; the pads' dead zone and
    /// inverted look are applied before the rig reads the stick.
    /// </summary>
    public float keyTurnSpeed = 0.875f;

    /// <summary>The camera's rest rotation in the rig; the upward look turns about the camera's own level axis on top of it.</summary>
    Quaternion _cameraTilt = Quaternion.Identity;

    /// <summary>The view's pitch in degrees, negative looking up; always within <see cref="PITCH_LIMIT"/> of level.</summary>
    float _pitch;

    /// <summary>The player has turned the view since the level began (by a drag, a key or a stick).</summary>
    public bool aimedThisLevel { get; private set; }

    /// <summary>The view's pitch in degrees as an angle reads back: 0 to 40 looking down, 320 to 360 looking up.</summary>
    public float pitch => _pitch < 0f ? _pitch + 360f : _pitch;

    protected override void Awake()
    {
        base.Awake();
        if (mvCamera is not null)
        {
            _cameraTilt = mvCamera.Transform.LocalRotation;
        }
    }

    protected override void Start()
    {
        playerBody ??= PLAYER?.Transform;
        PLAYER?._pan.StateUpdated += OnPan;
        FollowBody();
    }

    protected override void OnDestroyNotQuitting()
    {
        if (PLAYER is { } wizard)
        {
            wizard._pan.StateUpdated -= OnPan;
        }
    }

    protected override void Update()
    {
        if (GAME?.state != Game.States.Playing || IsFrozen)
        {
            return;
        }

        InputSystem input = World.Input;
        Vector2 stick = input.Pads.GetStick(PadSide.Right);
        float x = Math.Clamp(Axis(input, Controls.AimRight, Controls.AimLeft) + stick.X, -1f, 1f);
        float y = Math.Clamp(Axis(input, Controls.AimUp, Controls.AimDown) + stick.Y, -1f, 1f);
        if (x != 0f || y != 0f)
        {
            float pixels = keyTurnSpeed * input.AimSensitivity * input.ScreenSize.Y * Time.DeltaTime;
            Turn(x * pixels, y * pixels);
        }
    }

    protected override void LateUpdate() => FollowBody();

    /// <summary>
    /// Shakes the camera for <paramref name="duration"/> seconds and leaves it exactly where it was. With camera shake
    /// off the shake runs at no strength: it takes the same random numbers, so the rest of the game plays the same.
    /// </summary>
    public void Shake(float duration, float strength)
    {
        if (mvCamera is null)
        {
            return;
        }

        Transform camera = mvCamera.Transform;
        Vector3 rest = camera.LocalPosition;
        camera.ShakePosition(duration, ShakeAllowed ? strength : 0f, 10, 90f, true).OnComplete(() => camera.LocalPosition = rest);
    }

    /// <summary>The rig's jolt as a spell is cast (its animator's shake), unless camera shake is off.</summary>
    public void Jolt()
    {
        if (ShakeAllowed)
        {
            GetComponent<Animator>()?.SetTrigger("TrgShake");
        }
    }

    static bool ShakeAllowed => MVMANAGER?.dataManager?.GetCameraShake() != false;

    /// <summary>One aiming step: the body turns by a drag of (<paramref name="deltaX"/>, <paramref name="deltaY"/>) pixels, y up.</summary>
    public void Turn(float deltaX, float deltaY)
    {
        if (playerBody is null)
        {
            return;
        }

        float a = World.Input.ScreenSize.Y / CanvasScaler.DefaultReferenceResolution.Y;
        _pitch = Math.Clamp(_pitch - (deltaY / a * DegreesPerPixel), -PITCH_LIMIT, PITCH_LIMIT);
        aimedThisLevel |= deltaX != 0f || deltaY != 0f;
        Vector3 e = playerBody.LocalEulerAngles;
        playerBody.LocalEulerAngles = e with { Y = e.Y + (deltaX / a * DegreesPerPixel) };
        FollowBody();
    }

    /// <summary>Starts a level's view: the pitch of <paramref name="checkpoint"/>'s rotation (within the limit); the body takes its yaw itself.</summary>
    public void LookFrom(Transform checkpoint)
    {
        _pitch = Math.Clamp(Mathx.DeltaAngle(0f, checkpoint.EulerAngles.X), -PITCH_LIMIT, PITCH_LIMIT);
        aimedThisLevel = false;
        FollowBody();
    }

    void OnPan(PanGestureRecognizer pan)
    {
        // A drag held from before the world froze turns nothing while it stands still.
        if (pan.State == GestureState.Executing && PLAYER?._panDown == true && !IsFrozen)
        {
            Turn(pan.DeltaX, pan.DeltaY);
        }
    }

    /// <summary>Puts the rig behind the body: the body's yaw and a downward pitch swing the rig, an upward pitch tilts the camera.</summary>
    void FollowBody()
    {
        if (playerBody is null)
        {
            return;
        }

        Transform.SetPositionAndRotation(playerBody.Position, Mathx.Euler(MathF.Max(_pitch, 0f), playerBody.EulerAngles.Y, 0f));
        mvCamera?.Transform.LocalRotation = _cameraTilt * Mathx.Euler(MathF.Min(_pitch, 0f), 0f, 0f);
    }

    static float Axis(InputSystem input, string plus, string minus) => (input.GetAction(plus) ? 1f : 0f) - (input.GetAction(minus) ? 1f : 0f);
}
