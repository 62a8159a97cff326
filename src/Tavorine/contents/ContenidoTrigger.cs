using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>
/// A content that reacts after a move when a content of a given tag stands next to it: it runs the rule's events
/// and may swallow the neighbour (its sprite slides in, the content flashes, the neighbour leaves play).
/// </summary>
public sealed class ContenidoTrigger : Component
{
    public enum execution_repetition { repeat_always = 0, only_once = 1 }

    /// <summary>One rule: the neighbour's tag that fires it, whether it swallows, what runs after.</summary>
    public sealed class trigger_struct
    {
        public string trigger_tag = "";
        public bool take_other;
        public EventList AfterInteraction = new();
        public execution_repetition repetition;
    }

    public const string TriggerMessage = "TriggerInteraction";

    /// <summary>The slide of a swallowed neighbour's sprite into the content.</summary>
    public const float SwallowTime = 0.5f;

    public int[] times_executed = Array.Empty<int>();
    public trigger_struct[] trigger_events = Array.Empty<trigger_struct>();
    public Contenido? myContenido;

    /// <summary>The neighbours in the order they are looked at.</summary>
    private static readonly Vector3[] Around = { MathX.Up, MathX.Down, MathX.Right, MathX.Left };

    protected override void OnFirstFrame() => SetUp();

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += CheckSurroundings;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= CheckSurroundings;

    private void SetUp()
    {
        myContenido ??= GetComponent<Contenido>();
        if (myContenido != null) myContenido.trigger_data = this;
        if (times_executed.Length != trigger_events.Length) Array.Resize(ref times_executed, trigger_events.Length);
    }

    /// <summary>The check after a move: the first rule with a tagged neighbour fires, at most one per check.</summary>
    public void CheckSurroundings()
    {
        // a move can end before the first frame of a content placed during it
        SetUp();
        var own = myContenido;
        if (!own.IsAlive() || !own.mySlot.IsAlive()) return;
        var at = Transform.Position;
        for (int i = 0; i < trigger_events.Length; i++)
        {
            var rule = trigger_events[i];
            if (rule == null) continue;
            if (rule.repetition == execution_repetition.only_once && times_executed[i] > 0) continue;
            foreach (var side in Around)
            {
                var n = SlotUtils.GetContenido(at + side);
                if (!n.IsAlive() || n == own || n.contenido_tag != rule.trigger_tag) continue;
                times_executed[i]++;
                if (rule.take_other) StartRoutine(Swallow(n, rule));
                else
                {
                    rule.AfterInteraction.Invoke();
                    if (n.IsAlive()) SendMessage(TriggerMessage, n);
                }
                return;
            }
        }
    }

    private IEnumerator Swallow(Contenido n, trigger_struct rule)
    {
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        SpriteRenderer? sprite = null;
        try
        {
            while (SlotLine.instance.IsAlive() && SlotLine.instance.on_movement) yield return null;
            sprite = n.IsAlive() ? MergeSprites.MainSprite(n) : null;
            if (sprite.IsAlive()) Tweens.Move(sprite.Transform, Transform.Position, SwallowTime);
            yield return new WaitSeconds(SwallowTime);

            if (myContenido.IsAlive()) myContenido.Highlight();
            if (n.IsAlive()) n.EliminarContenido();
            PutBack(sprite);
            sprite = null;
            if (held)
            {
                held = false;
                if (line.IsAlive()) line.RemoveMovementBlocker();
            }
            rule.AfterInteraction.Invoke();
            if (n.IsAlive()) SendMessage(TriggerMessage, n);
        }
        finally
        {
            // cut short: the input comes back and the neighbour's sprite goes back over its object
            if (held && line.IsAlive()) line.RemoveMovementBlocker();
            PutBack(sprite);
        }
    }

    /// <summary>A swallowed sprite back on its object, so the content shows in its place if it comes back.</summary>
    private static void PutBack(SpriteRenderer? sprite)
    {
        if (!sprite.IsAlive()) return;
        Tweens.Kill(sprite.Transform);
        sprite.Transform.LocalPosition = Vector3.Zero;
    }
}
