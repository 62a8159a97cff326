using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Level.Puzzles;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A monster protected by its minis: a line joins it to each bad one, and only when none is bad is it vulnerable
/// (green), combining like an enemy and answering bumps. It looks after every rune turn, late in that frame, once
/// every mini has looked first.
/// </summary>
public sealed class MainMonster : Component
{
    public const string LineName = "MiniMonsterLine";
    public const string VulnerableTag = "enemy";
    public const string GuardedTag = "none";

    public MiniMonster[] minis = Array.Empty<MiniMonster>();
    public Contenido? myContenido;
    public bool do_check;
    public bool vulnerable;
    public EventList OnBumpAction = new();
    public List<LineRenderer> lines = new();

    private Rune.RotationEnd? _onTurn;

    protected override void OnEnable() => Rune.OnRotationEnd += _onTurn ??= Flag;

    protected override void OnDisable() => Rune.OnRotationEnd -= _onTurn;

    protected override void OnFirstFrame()
    {
        myContenido ??= GetComponent<Contenido>();
        MiniMonster.Colour(myContenido, MiniMonster.Bad);
        var from = Transform.Position;
        for (int i = 0; i < minis.Length; i++)
        {
            var mini = minis[i];
            if (!mini.IsAlive()) Log.Warning($"Main monster '{SceneObject.Path}' has no mini at index {i}; that place counts as good.", this);
            var obj = new SceneObject(LineName);
            obj.Transform.SetParent(Transform, keepWorld: false);
            var line = obj.AddComponent<LineRenderer>();
            line.WidthMultiplier = 0.5f;
            // drawn under the contents, so the line reads as a tie between them rather than a bar over the room
            line.StartColor = line.EndColor = new Color(1f, 0f, 0f, 0.6f);
            line.SortingOrder = 5;
            line.PositionCount = 2;
            line.SetPosition(0, from);
            line.SetPosition(1, mini.IsAlive() ? mini.Transform.Position : from);
            lines.Add(line);
        }
    }

    private void Flag() => do_check = true;

    protected override void OnAfterFrame()
    {
        if (do_check) Evaluate();
        else Follow();
    }

    /// <summary>Shows a line to every bad mini and turns vulnerable exactly when none is bad.</summary>
    public void Evaluate()
    {
        do_check = false;
        bool anyBad = false;
        for (int i = 0; i < minis.Length && i < lines.Count; i++)
        {
            bool bad = minis[i].IsAlive() && minis[i].is_bad;
            anyBad |= bad;
            var line = lines[i];
            if (!line.IsAlive()) continue;
            line.SceneObject.SetActive(bad);
        }
        Follow();
        if (anyBad) NO_VULNERABLE();
        else VULNERABLE();
    }

    // a shown line runs from the monster to its mini wherever the grid has taken them
    private void Follow()
    {
        var from = Transform.Position;
        for (int i = 0; i < minis.Length && i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsAlive() || !line.SceneObject.ActiveSelf || !minis[i].IsAlive()) continue;
            line.SetPosition(0, from);
            line.SetPosition(1, minis[i].Transform.Position);
        }
    }

    public void VULNERABLE()
    {
        if (!vulnerable) Log.Info($"Monster '{SceneObject.Path}' is open: no mini guards it.", this);
        MiniMonster.Colour(myContenido, MiniMonster.Good);
        vulnerable = true;
        var data = GetComponent<ContenidoCombination>();
        if (data != null) data.combination_tag = VulnerableTag;
    }

    public void NO_VULNERABLE()
    {
        if (vulnerable) Log.Info($"Monster '{SceneObject.Path}' is guarded again.", this);
        MiniMonster.Colour(myContenido, MiniMonster.Bad);
        vulnerable = false;
        var data = GetComponent<ContenidoCombination>();
        if (data != null) data.combination_tag = GuardedTag;
    }

    /// <summary>Answers "OnBump" from its content.</summary>
    public void OnBump()
    {
        if (!vulnerable) return;
        Log.Info($"Monster '{SceneObject.Path}' is struck.", this);
        OnBumpAction.Invoke();
    }
}
