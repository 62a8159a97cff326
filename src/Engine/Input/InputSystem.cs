using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The host's devices, players and enabled action assets. In the frame's input phase it lets the backend (or a
/// script) write raw state, samples every device once, reports connection changes, moves players to the scheme of
/// the device they just used, and then works out every enabled action, so all readers share one picture of the frame.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly List<InputDevice> _devices = new();
    private readonly List<Gamepad> _gamepads = new();
    private readonly List<InputActionAsset> _assets = new();
    private readonly List<PlayerInput> _players = new();
    private readonly List<InputRebind> _rebinds = new();
    private readonly HashSet<InputDevice> _everConnected = new();
    private readonly List<(InputDevice Device, DeviceChange Change)> _changes = new();
    private readonly Dictionary<string, InputActionAsset> _assetCache = new(StringComparer.Ordinal);
    private readonly List<InputActionAsset> _assetsBuffer = new();
    private readonly List<PlayerInput> _playersBuffer = new();
    private readonly List<InputRebind> _rebindsBuffer = new();
    private EngineHost? _host;
    private string? _contentDirectory;

    public InputSystem()
    {
        Keyboard = Add(new Keyboard());
        Mouse = Add(new Mouse());
        Touchscreen = Add(new Touchscreen());
    }

    /// <summary>The current host's input system.</summary>
    public static InputSystem Current => EngineHost.Current.GetSystem<InputSystem>();

    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public Touchscreen Touchscreen { get; }
    public IReadOnlyList<Gamepad> Gamepads => _gamepads;
    public IReadOnlyList<InputDevice> Devices => _devices;
    internal List<InputDevice> DeviceList => _devices;

    /// <summary>The pad last used, or else the one last connected; null when no pad is connected.</summary>
    public Gamepad? CurrentGamepad { get; private set; }

    public int ConnectedGamepadCount => _gamepads.Count(g => g.Connected);

    /// <summary>Frame number of the last sample.</summary>
    public long SampledFrame { get; private set; }

    /// <summary>Raised at the start of the input phase, before sampling: the place to write raw device state.</summary>
    public event Action? BeforeSample;

    /// <summary>
    /// Raised at the end of the input phase, after every action has been worked out and its callbacks raised:
    /// the place for readers of the whole frame's input (the UI's selection and pointer handling).
    /// </summary>
    public event Action? AfterSample;

    /// <summary>A device appeared, went away or came back (seen at this frame's sample).</summary>
    public event Action<InputDevice, DeviceChange>? DeviceChanged;

    /// <summary>Adds a pad; it counts as connected from the next sample (its raw state starts connected).</summary>
    public Gamepad AddGamepad(string displayName = "Gamepad")
    {
        var pad = new Gamepad(displayName) { Index = _gamepads.Count };
        _gamepads.Add(pad);
        return Add(pad);
    }

    private T Add<T>(T device) where T : InputDevice
    {
        device.Id = _devices.Count;
        _devices.Add(device);
        return device;
    }

    // ---- content ----

    /// <summary>Folder that asset files are looked up in; by default the nearest "content" folder above the program.</summary>
    public string ContentDirectory
    {
        get => _contentDirectory ??= FindContentDirectory();
        set { _contentDirectory = value; _assetCache.Clear(); }
    }

    /// <summary>An asset file under <see cref="ContentDirectory"/>, read once and shared: clone it before changing it.</summary>
    public InputActionAsset LoadAsset(string relativePath)
    {
        string full = Path.GetFullPath(Path.Combine(ContentDirectory, relativePath));
        if (!_assetCache.TryGetValue(full, out var asset))
        {
            if (!File.Exists(full)) throw new InputFormatException($"{full}: no such input asset.");
            asset = InputActionAsset.LoadFile(full);
            _assetCache[full] = asset;
        }
        return asset;
    }

    private static string FindContentDirectory() =>
        Engine.Scenes.ContentRoot.TryGetPath() ?? Path.Combine(Directory.GetCurrentDirectory(), "content");

    // ---- players ----

    /// <summary>Enabled player-input components that are still alive, in player-index order.</summary>
    public IReadOnlyList<PlayerInput> Players => _players.Where(p => p.IsAlive()).OrderBy(p => p.PlayerIndex).ToArray();

    /// <summary>Set by the manager while it creates a joining player, so that player starts on this pad.</summary>
    internal Gamepad? PendingJoin { get; set; }

    internal int RegisterPlayer(PlayerInput player)
    {
        if (!_players.Contains(player)) _players.Add(player);
        int index = 0;
        while (_players.Any(p => p != player && p.PlayerIndex == index)) index++;
        return index;
    }

    internal void UnregisterPlayer(PlayerInput player) => _players.Remove(player);

    /// <summary>Paired with a live player other than <paramref name="except"/>.</summary>
    public bool IsPairedToOther(InputDevice device, PlayerInput? except = null)
    {
        foreach (var p in _players)
            if (p != except && p.IsAlive() && p.IsPaired(device)) return true;
        return false;
    }

    // ---- assets and rebinds ----

    internal void RegisterAsset(InputActionAsset asset)
    {
        if (!_assets.Contains(asset)) _assets.Add(asset);
    }

    internal void UnregisterAsset(InputActionAsset asset) => _assets.Remove(asset);

    internal void AddRebind(InputRebind rebind) => _rebinds.Add(rebind);
    internal void RemoveRebind(InputRebind rebind) => _rebinds.Remove(rebind);

    // ---- the input phase ----

    void IEngineSystem.Attach(EngineHost host) => _host = host;

    void IEngineSystem.OnInput() => Sample();

    void IEngineSystem.OnShutdown()
    {
        foreach (var pad in _gamepads) pad.ResetMotors();
        BeforeSample = null;
        AfterSample = null;
        DeviceChanged = null;
    }

    private void Sample()
    {
        SafeEvents.Raise(BeforeSample);
        SampledFrame = _host?.FrameCount ?? SampledFrame + 1;

        _changes.Clear();
        foreach (var d in _devices)
        {
            var change = d.Sample();
            if (change == null) continue;
            if (change == DeviceChange.Reconnected && _everConnected.Add(d)) change = DeviceChange.Added;
            _changes.Add((d, change.Value));
        }
        UpdateCurrentGamepad();
        foreach (var (d, c) in _changes) SafeEvents.Raise(DeviceChanged, d, c);

        // listeners may join or leave players, rebinds and assets: walk copies made into buffers kept for it
        Snapshot(_players, _playersBuffer);
        foreach (var p in _playersBuffer)
            if (p.IsAlive()) p.AfterSample(_changes);
        _playersBuffer.Clear();

        if (_rebinds.Count > 0)
        {
            Snapshot(_rebinds, _rebindsBuffer);
            foreach (var r in _rebindsBuffer) r.Poll(this);
            _rebindsBuffer.Clear();
        }

        Snapshot(_assets, _assetsBuffer);
        foreach (var a in _assetsBuffer) a.Evaluate(this);
        foreach (var a in _assetsBuffer) a.RaiseCallbacks();
        _assetsBuffer.Clear();

        SafeEvents.Raise(AfterSample);
    }

    private static void Snapshot<T>(List<T> from, List<T> into)
    {
        into.Clear();
        into.AddRange(from);
    }

    private void UpdateCurrentGamepad()
    {
        foreach (var (d, c) in _changes)
            if (d is Gamepad g && c != DeviceChange.Disconnected) CurrentGamepad = g;
        foreach (var g in _gamepads)
            if (g.WasUsedThisFrame) CurrentGamepad = g;
        if (CurrentGamepad is { Connected: false })
        {
            CurrentGamepad = null;
            for (int i = _gamepads.Count - 1; i >= 0; i--)
                if (_gamepads[i].Connected) { CurrentGamepad = _gamepads[i]; break; }
        }
    }
}
