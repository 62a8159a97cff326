using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Shell.Flow;

/// <summary>
/// Fills a room with random pieces when it is created: a block by chance at each of its own child markers, and
/// on every third free cell (give or take two) an obstacle, an enemy, a sword or nothing. The entrance cell and
/// cells claimed by scripted contents are never filled. Draws from <see cref="GameRandom"/>, so a seeded run
/// fills the room the same way every time.
/// </summary>
public sealed class RandomManager : Component
{
    private sealed class PerHost
    {
        public RandomManager? Instance;
    }

    private static readonly HostLocal<PerHost> _host = new();

    public static RandomManager? instance => _host.Value.Instance.IsAlive() ? _host.Value.Instance : null;

    public SceneObject? sword_template;
    public SceneObject? enemy_template;
    public SceneObject[] blocks = Array.Empty<SceneObject>();
    public SceneObject[] obstacle_templates = Array.Empty<SceneObject>();
    public Transform? entrance_slot_position;
    public int max_amount_enemies_and_swords = 3;
    public int max_amount_obstacles = 3;

    /// <summary>What the last fill placed, by kind.</summary>
    public int placed_blocks, placed_obstacles, placed_enemies, placed_swords;

    protected override void OnCreate()
    {
        if (!instance.IsAlive()) _host.Value.Instance = this;
        else SceneObject.Destroy(this); // a second filler goes, but still fills once
        Fill();
    }

    protected override void OnDestroyed()
    {
        if (_host.Value.Instance == this) _host.Value.Instance = null;
    }

    private string Where => $"{SceneObject.Scene?.Path ?? "(no scene)"}: random filler '{SceneObject.Path}'";

    public void Fill()
    {
        placed_blocks = placed_obstacles = placed_enemies = placed_swords = 0;
        var entrance = entrance_slot_position.IsAlive() ? CellAt(entrance_slot_position.Position) : null;
        if (entrance_slot_position.IsAlive() && entrance == null)
            Log.Warning($"{Where}: there is no cell at its entrance marker; every cell may be filled.", this);
        var candidates = new List<Slot>();
        foreach (var s in Engine.Scenes.SceneQuery.FindAll<Slot>())
            if (s != entrance) candidates.Add(s);

        // the markers as they stand: the copies made below become children too
        var markers = new List<Transform>(Transform.Children);
        foreach (var m in markers)
        {
            if (GameRandom.Range(0, 2) != 1) continue;
            var block = Pick(blocks, "blocks");
            if (block == null) continue;
            Copy(block, m.Position);
            placed_blocks++;
        }

        for (int i = candidates.Count - 1; i >= 0; i--)
            if (candidates[i].already_used) candidates.RemoveAt(i);

        for (int offset = 0; offset < candidates.Count; offset += 3)
        {
            int at = Math.Clamp(offset - GameRandom.Range(0, 3), 0, candidates.Count - 1);
            var cell = candidates[at];
            switch (GameRandom.Range(0, 5))
            {
                // a kind goes on while its count does not exceed its maximum: up to maximum + 1 of each
                case 4:
                    if (placed_obstacles <= max_amount_obstacles && Pick(obstacle_templates, "obstacle_templates") is { } obstacle)
                    {
                        Copy(obstacle, cell.Transform.Position);
                        placed_obstacles++;
                    }
                    break;
                case 3:
                    if (placed_enemies <= max_amount_enemies_and_swords && Check(enemy_template, "enemy_template"))
                    {
                        Copy(enemy_template!, cell.Transform.Position);
                        placed_enemies++;
                    }
                    break;
                case 2:
                    if (placed_swords <= max_amount_enemies_and_swords && Check(sword_template, "sword_template"))
                    {
                        Copy(sword_template!, cell.Transform.Position);
                        placed_swords++;
                    }
                    break;
            }
        }
    }

    private SceneObject? Pick(SceneObject[] list, string field)
    {
        if (list.Length == 0)
        {
            Log.Warning($"{Where}: '{field}' is empty; nothing of that kind is placed.", this);
            return null;
        }
        var t = list[GameRandom.Range(0, list.Length)];
        return Check(t, field) ? t : null;
    }

    private bool Check(SceneObject? template, string field)
    {
        if (template.IsAlive()) return true;
        Log.Warning($"{Where}: '{field}' names no template; nothing of that kind is placed.", this);
        return false;
    }

    private void Copy(SceneObject template, Vector3 position) => SceneObject.Instantiate(template, position, 0f, Transform);

    // found among the cells rather than by a physics query: the room's colliders may not be live yet
    private static Slot? CellAt(Vector3 p)
    {
        foreach (var s in Engine.Scenes.SceneQuery.FindAll<Slot>())
        {
            var q = s.Transform.Position;
            if (MathF.Abs(q.X - p.X) < 0.125f && MathF.Abs(q.Y - p.Y) < 0.125f && MathF.Abs(q.Z - p.Z) <= 0.525f) return s;
        }
        return null;
    }
}
