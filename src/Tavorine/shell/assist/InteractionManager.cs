using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Story;

namespace Tavorine.Shell.Assist;

/// <summary>
/// Chooses what the hero interacts with (something on her cell marked same-tile, else the neighbour of highest
/// priority) after every move and when asked, and interacts with it on the release of the interact button,
/// for a press that began while a target could be used.
/// </summary>
public sealed class InteractionManager : SceneSingleton<InteractionManager>
{
    public const int InteractionMask = (1 << SimpleInteraction.InteractionLayer) | (1 << 14);
    public const float SameCellDistance = 0.125f;
    public static readonly Vector2 QuerySize = new(1.5f, 1.5f);

    public SimpleInteraction? interaction;
    public SimpleInteraction? forced_interaction;
    public bool ignore_all;
    public bool wait_frame;
    public bool pause_skip;
    public bool ignore_until_release;
    public SimpleInteraction? current;
    public bool can_show_interaction;

    private readonly List<Collider> _hits = new();
    private readonly List<SimpleInteraction> _candidates = new();

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += OnMoveEnd;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= OnMoveEnd;

    private void OnMoveEnd() => Check();

    public void Check()
    {
        if (ignore_all) return;
        interaction = null;
        if (forced_interaction.IsAlive()) return;
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        if (!hero.IsAlive()) return;
        var at = new Vector2(hero.Transform.Position.X, hero.Transform.Position.Y);
        PhysicsQuery.OverlapBoxAll(at, QuerySize, 45f, InteractionMask, _hits);
        _candidates.Clear();
        foreach (var hit in _hits)
        {
            var si = hit.GetComponent<SimpleInteraction>();
            if (!si.IsAlive() || !si.can_interact_with_x) continue;
            var p = hit.Transform.Position;
            float d = Vector2.Distance(at, new Vector2(p.X, p.Y));
            if (d < SameCellDistance)
            {
                if (si.same_tile)
                {
                    interaction = si;
                    return;
                }
            }
            else if (!si.same_tile) _candidates.Add(si);
        }
        if (_candidates.Count == 0) return;
        // stable: equal priorities keep the query's order
        interaction = _candidates.Select((c, i) => (c, i)).OrderByDescending(x => x.c.priority).ThenBy(x => x.i).First().c;
    }

    public void StartIgnore() => ignore_all = true;

    public void StopIgnore()
    {
        ignore_all = false;
        Check();
    }

    public void CanShowInteractionUpdate()
    {
        var line = SlotLine.instance;
        bool moving = line.IsAlive() && line.on_movement;
        if (MenuController.onPause || moving || DialogueMainHandler.IsConversationActive)
        {
            can_show_interaction = false;
            return;
        }
        can_show_interaction = (SkipMaster.instance.IsAlive() && SkipMaster.instance.skip_on)
            || !line.IsAlive() || !line.MovementBlocked() || line.on_rune;
    }

    protected override void OnFrame()
    {
        if (ignore_all) return;
        if (interaction.IsAlive() && !interaction.SceneObject.ActiveInHierarchy) interaction = null;
        current = forced_interaction.IsAlive() ? forced_interaction : interaction.IsAlive() ? interaction : null;
        CanShowInteractionUpdate();
        var input = MyPlayerInput.instance;
        bool held = input.IsAlive() && input.action_a;
        bool released = input.IsAlive() && input.action_a_up;
        if (ignore_until_release)
        {
            if (!held) { wait_frame = true; ignore_until_release = false; }
            return;
        }
        if (current == null || !can_show_interaction)
        {
            wait_frame = true;
            if (MenuController.onPause) pause_skip = true;
            return;
        }
        if (wait_frame)
        {
            if (!held) { wait_frame = false; Check(); }
            return;
        }
        if (pause_skip)
        {
            if (!held) pause_skip = false;
            return;
        }
        if (released)
        {
            wait_frame = true;
            if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(AudioController.instance.interaction);
            current.Interact();
        }
    }

}
