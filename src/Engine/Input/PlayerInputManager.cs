using Engine.Core;

namespace Engine.Input;

/// <summary>
/// Joins extra players, each on a gamepad nobody holds yet. A joined player is a copy of
/// <see cref="PlayerTemplate"/> (which must carry a <see cref="PlayerInput"/>, listed before any component that
/// reads the player's scheme when it is created), or a bare object with a PlayerInput when no template is set.
/// </summary>
public sealed class PlayerInputManager : Component
{
    /// <summary>Copied for each joined player; null makes a bare "Player n" object.</summary>
    public SceneObject? PlayerTemplate;

    /// <summary>Asset file for bare players (a template's PlayerInput brings its own).</summary>
    public string AssetFile = "input/default.json";

    public string DefaultMap = "Player";

    /// <summary>Most players at once, counting ones that did not join through this manager; 0 for no limit.</summary>
    public int MaxPlayers;

    /// <summary>Used instead of <see cref="AssetFile"/> for bare players when set.</summary>
    public InputActionAsset? Actions { get; set; }

    /// <summary>Every live enabled player, joined or not, in player-index order.</summary>
    public IReadOnlyList<PlayerInput> Players => InputSystem.Current.Players;

    public int PlayerCount => Players.Count;

    public event Action<PlayerInput>? PlayerJoined;
    public event Action<PlayerInput>? PlayerLeft;

    /// <summary>The first connected gamepad paired with no live player, or null.</summary>
    public Gamepad? NextFreeGamepad()
    {
        var system = InputSystem.Current;
        return system.Gamepads.FirstOrDefault(g => g.IsAvailable && !system.IsPairedToOther(g));
    }

    /// <summary>Joins a player on the next free gamepad. Null (with a log line) when there is none or the limit is reached.</summary>
    public PlayerInput? JoinPlayer()
    {
        var system = InputSystem.Current;
        if (MaxPlayers > 0 && system.Players.Count >= MaxPlayers)
        {
            Log.Info($"No player joined: already {MaxPlayers} players.", this);
            return null;
        }
        var pad = NextFreeGamepad();
        if (pad == null)
        {
            Log.Info("No player joined: no free gamepad.", this);
            return null;
        }

        SceneObject obj;
        system.PendingJoin = pad;
        try
        {
            if (PlayerTemplate.IsAlive())
            {
                obj = SceneObject.Instantiate(PlayerTemplate);
            }
            else
            {
                obj = new SceneObject($"Player {system.Players.Count + 1}");
                obj.SetActive(false);
                var pi = obj.AddComponent<PlayerInput>();
                pi.DefaultMap = DefaultMap;
                if (Actions != null) pi.SetActions(Actions);
                else pi.AssetFile = AssetFile;
                obj.SetActive(true);
            }
        }
        finally
        {
            system.PendingJoin = null;
        }

        var player = obj.GetComponent<PlayerInput>();
        if (player == null || !player.IsPaired(pad))
        {
            Log.Error($"Joined player '{obj.Name}' has no active PlayerInput to take {pad.DisplayName}; removed.", this);
            SceneObject.Destroy(obj);
            return null;
        }
        SafeEvents.Raise(PlayerJoined, player);
        return player;
    }

    /// <summary>Frees the player's devices at once and destroys its object.</summary>
    public void RemovePlayer(PlayerInput player)
    {
        if (!player.IsAlive()) return;
        player.Enabled = false;
        SceneObject.Destroy(player.SceneObject);
        SafeEvents.Raise(PlayerLeft, player);
    }
}
