using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Followers;

/// <summary>
/// The hero's party: the followers that trail her as parts of her own chain, the cells that open only for a
/// party of a given size and the indicators that count it.
/// </summary>
public sealed class FollowerArea : Component
{
#pragma warning disable CS8981 // the group keeps the name scenes use
    public sealed class indicators
    {
        public SceneObject?[] on = Array.Empty<SceneObject?>();
    }
#pragma warning restore CS8981

    public sealed class lock_data
    {
        public int amount_followers;
        public Slot? slot_to_lock;
    }

    private sealed class Holder { public FollowerArea? current; }

    private static readonly HostLocal<Holder> _holder = new();

    /// <summary>The party object of the running game, or null.</summary>
    public static FollowerArea? Instance => _holder.Value.current.IsAlive() ? _holder.Value.current : null;

    public SceneObject? servant_pop;
    public WormMovementSimple? worm_yorna;
    public List<Contenido> all_followers = new();
    public indicators[] all_indicators = Array.Empty<indicators>();
    public lock_data[] locks = Array.Empty<lock_data>();

    private GameMasterManager.NewSceneLoaded? _setUp;
    private bool _checkedForm;

    protected override void OnCreate() => _holder.Value.current = this;

    protected override void OnEnable()
    {
        _holder.Value.current = this;
        if (!DialogueMainHandler.main_char_is_yorna) return;
        GameMasterManager._3_ActiveAreaSelected += _setUp ??= SetUpFollowers;
    }

    protected override void OnDisable()
    {
        if (_setUp != null) GameMasterManager._3_ActiveAreaSelected -= _setUp;
        if (_holder.Value.current == this) _holder.Value.current = null;
    }

    protected override void OnFirstFrame()
    {
        if (_checkedForm) return;
        _checkedForm = true;
        // the party walks only with the hero in her main form
        if (!DialogueMainHandler.main_char_is_yorna) { SceneObject.SetActive(false); return; }
        TakeHeroChain();
    }

    private WormMovementSimple? TakeHeroChain()
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        if (!hero.IsAlive()) return worm_yorna;
        worm_yorna = hero.GetComponent<WormMovementSimple>() ?? hero.SceneObject.AddComponent<WormMovementSimple>();
        worm_yorna.SetUp();
        return worm_yorna;
    }

    public void AddFollower(Contenido new_follower)
    {
        if (!new_follower.IsAlive() || all_followers.Contains(new_follower)) return;
        var chain = TakeHeroChain();
        if (chain == null) return;
        chain.AddFollower(new_follower);
        all_followers.Add(new_follower);
        ExecuteChange();
    }

    public Contenido? GetFollower() => all_followers.Count > 0 ? all_followers[^1] : null;

    public void RemoveLast()
    {
        if (all_followers.Count == 0) return;
        var last = all_followers[^1];
        if (last.IsAlive()) last.GetComponent<WormMovementSimpleObject>()?.Clear();
        all_followers.RemoveAt(all_followers.Count - 1);
        var chain = TakeHeroChain();
        if (chain == null) return;
        // a follower still waiting to join is simply called off
        if (chain.add_this == last) { chain.add_this = null; chain.add_here = null; }
        else if (chain.ordered_parts.Count > 0 && chain.ordered_parts[^1] == last) chain.RemoveLastPart();
    }

    /// <summary>Opens or closes the locks and lights the indicators for the party's size.</summary>
    public void ExecuteChange()
    {
        int n = all_followers.Count;
        foreach (var l in locks)
        {
            if (l?.slot_to_lock == null || !l.slot_to_lock.IsAlive()) continue;
            if (n < l.amount_followers) { if (!l.slot_to_lock.completely_hidden) l.slot_to_lock.ForceHidden(); }
            else if (l.slot_to_lock.completely_hidden) l.slot_to_lock.RevertForceHidden();
        }
        foreach (var g in all_indicators)
        {
            if (g == null) continue;
            for (int j = 0; j < g.on.Length; j++) g.on[j]?.SetActive(j < n);
        }
    }

    /// <summary>Hands the party to the hero's chain (the followers keep the cells their savers restored).</summary>
    public void SetUpFollowers()
    {
        var chain = TakeHeroChain();
        if (chain == null) return;
        foreach (var f in all_followers)
        {
            if (!f.IsAlive() || chain.ordered_parts.Contains(f)) continue;
            chain.ordered_parts.Add(f);
            var link = f.GetComponent<WormMovementSimpleObject>() ?? f.SceneObject.AddComponent<WormMovementSimpleObject>();
            link.Set(chain);
        }
        ExecuteChange();
    }

    /// <summary>The join effect, restarted at <paramref name="at"/>.</summary>
    public void ExecuteVFX(Vector3 at)
    {
        if (!servant_pop.IsAlive()) return;
        servant_pop.SetActive(false);
        servant_pop.Transform.Position = at;
        servant_pop.SetActive(true);
    }
}
