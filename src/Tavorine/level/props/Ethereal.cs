using Engine.Core;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Shell.Input;

namespace Tavorine.Level.Props;

/// <summary>
/// Free float: input moves the character sideways at its own pace and hops it two units up or down; the next hop
/// waits for the vertical input to be let go. Input to the grid is held while this is on.
/// </summary>
public sealed class Ethereal : Component
{
    public Transform? personaje;
    public float speed_mlt = 2f;
    public bool jumping;
    public bool require_release_y;

    private bool _holding;
    private Action? _onHop;

    protected override void OnEnable()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive()) return;
        line!.AddMovementBlocker();
        _holding = true;
    }

    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        var line = SlotLine.instance;
        if (line.IsAlive()) line!.RemoveMovementBlocker();
    }

    protected override void OnFrame()
    {
        if (jumping || personaje == null) return;
        var input = MyPlayerInput.instance;
        if (!input.IsAlive()) return;
        var d = input!.direction;
        if (require_release_y)
        {
            if (d.Y == 0f) require_release_y = false;
            return;
        }
        if (d.X != 0f)
        {
            var p = personaje.Position;
            personaje.Position = p with { X = p.X + d.X * EngineHost.Current.DeltaTime * speed_mlt };
        }
        if (d.Y == 0f) return;
        jumping = true;
        require_release_y = true;
        Tweens.Kill(personaje);
        Tweens.MoveY(personaje, personaje.Position.Y + (d.Y > 0f ? 2f : -2f), 0.25f).OnComplete(_onHop ??= JumpCompleted);
    }

    public void JumpCompleted() => jumping = false;
}
