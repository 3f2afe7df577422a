namespace Morvalen.VezaRezer;

/// <summary>
/// Plays haptic presets. A request is dropped while vibration is switched off (configuration or player
/// setting) and while its throttle key (the preset's prefix + the caller's key) was used less than
/// <c>delta</c> seconds of game time ago.
/// </summary>
public sealed class VibrationManager : BaseManager
{
    /// <summary>Game time before which each throttle key is ignored.</summary>
    readonly Dictionary<string, double> _vibrations = [];

    /// <summary>The platform's haptics when this service was made (each world keeps its own).</summary>
    readonly IHaptics _haptics = MVPlatform.Haptics;

    protected override void Awake() => MVMANAGER?.vibrationManager = this;

    public void Selection(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.Selection, "Selection-", delta, key);

    public void Success(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.Success, "Success-", delta, key);

    public void Warning(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.Warning, "Warning-", delta, key);

    public void Failure(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.Failure, "Failure-", delta, key);

    public void LightImpact(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.LightImpact, "LightImpact-", delta, key);

    public void MediumImpact(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.MediumImpact, "MediumImpact-", delta, key);

    public void HeavyImpact(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.HeavyImpact, "HeavyImpact-", delta, key);

    public void RigidImpact(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.RigidImpact, "RigidImpact-", delta, key);

    public void SoftImpact(float delta = 0.03f, string key = "") => Vibrate(HapticPreset.SoftImpact, "SoftImpact-", delta, key);

    /// <summary>Heavy above 0.66, medium above 0.33, light otherwise.</summary>
    public void SmartImpact(float impact, float delta = 0.03f, string key = "")
    {
        if (impact > 0.66f)
        {
            HeavyImpact(delta, key);
        }
        else if (impact > 0.33f)
        {
            MediumImpact(delta, key);
        }
        else
        {
            LightImpact(delta, key);
        }
    }

    void Vibrate(HapticPreset preset, string prefix, float delta, string key)
    {
        MVManager? hub = MVMANAGER;
        if (hub?.mvConfig is not { Vibration: true } || hub.dataManager?.GetVibration() != true)
        {
            return;
        }

        string k = prefix + key;
        double now = Time.Time;
        if (_vibrations.TryGetValue(k, out double until) && now < until)
        {
            return;
        }

        _vibrations[k] = now + delta;
        _haptics.Play(preset);
    }
}
