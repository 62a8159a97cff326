using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Tavorine.Story;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A critter that slides behind its mask while the hero is near and, when it may, comes back a while after she
/// has gone. Its object's components hear "OnHide", "OnCompleteHide", "OnShow" and "OnCompleteShow".
/// </summary>
public sealed class HideOnApproach : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";
    public const string ReturnCall = nameof(Return);
    public const float MinReturnDelay = 1f, MaxReturnDelay = 5f;

    public Vector3 initial_position;
    public SceneObject? hide;
    public SceneObject? mask;
    public float hide_duration = 1f;
    public float show_duration = 1f;
    public Ease hide_easing = Ease.OutQuad;
    public Ease show_easing = Ease.OutQuad;
    public bool can_return;
    public SceneObject? counter;

    /// <summary>Set when the hero first comes near; never cleared.</summary>
    public bool hiding;

    private Action? _hidden, _shown;
    private int _near;
    private bool _away;

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() == null) AddComponent<BoxCollider>().IsTrigger = true;
    }

    protected override void OnFirstFrame()
    {
        if (hide != null) initial_position = hide.Transform.Position;
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        _near++;
        _away = true;
        hiding = true;
        if (counter.IsAlive() && counter!.ActiveSelf)
        {
            counter.SetActive(false);
            var check = counter.Transform.Parent?.SceneObject.GetComponent<CheckIfActive>();
            check?.CheckIfNotActiveAll();
        }
        CancelInvoke(ReturnCall);
        if (hide == null) return;
        Tweens.Kill(hide.Transform);
        var to = mask != null ? mask.Transform.Position : hide.Transform.Position;
        Tweens.Move(hide.Transform, to, hide_duration).SetEase(hide_easing).OnComplete(_hidden ??= () => SendMessage("OnCompleteHide"));
        SendMessage("OnHide");
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        if (_near > 0) _near--;
        if (can_return) Invoke(ReturnCall, GameRandom.LookRange(MinReturnDelay, MaxReturnDelay));
    }

    // a room switched off drops the pending return and hears no exit: back on, the part still comes out once the
    // hero is not near
    protected override void OnEnable()
    {
        if (_away && can_return && _near == 0 && !IsInvoking(ReturnCall)) Invoke(ReturnCall, GameRandom.LookRange(MinReturnDelay, MaxReturnDelay));
    }

    public void Return()
    {
        _away = false;
        if (hide == null) return;
        Tweens.Kill(hide.Transform);
        Tweens.Move(hide.Transform, initial_position, show_duration).SetEase(show_easing).OnComplete(_shown ??= () => SendMessage("OnCompleteShow"));
        SendMessage("OnShow");
    }

    // a bird that has flown off does not come back with its room
    protected override void OnDisable()
    {
        _near = 0;
        if (hiding && GetComponent<BirdHide>() != null && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
