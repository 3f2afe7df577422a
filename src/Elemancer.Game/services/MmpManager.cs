namespace Morvalen.VezaRezer;

/// <summary>
/// The attribution service. It starts after the ad-mediation SDK (<see cref="Init"/>), then fires
/// <see cref="OnMmpsInit"/>. Events sent before it started are held and written once it has, as the
/// real attribution SDKs do; on the desktop they go to the local events file.
/// </summary>
public sealed class MmpManager : BaseManager
{
    const string Service = "attribution";

    readonly List<string> _pending = [];

    /// <summary>Fired once, when the attribution SDKs are initialised.</summary>
    public event Action? OnMmpsInit;

    public bool IsInitialized { get; private set; }

    EventsFile? _events;

    protected override void Awake()
    {
        MVMANAGER?.mmpManager = this;
        _events = new EventsFile(MVPlatform.EventsFilePath, World.Log);
    }

    public void Init()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        foreach (string name in _pending)
        {
            _events?.Append(Service, name);
        }

        _pending.Clear();
        OnMmpsInit?.Invoke();
    }

    /// <summary>Sends the named attribution event (held until the service has started).</summary>
    public void SendEvent(string name)
    {
        if (IsInitialized)
        {
            _events?.Append(Service, name);
        }
        else
        {
            _pending.Add(name);
        }
    }
}
