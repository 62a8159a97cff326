using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Persistence;

namespace Tavorine.Level.Floors;

/// <summary>
/// The folding stack's piece of its object's saved entry: the ids of the cells it has folded, in the order it
/// folded them, joined by "&amp;", or "none". The object's saver keeps the cursor's place. Without it a continued
/// game found the folded cells still holes and a stack that knew of none, so they could never unfold.
/// </summary>
public sealed class PlegableProperties : CustomPropertiesToSave
{
    private Plegable? Stack => GetComponent<Plegable>();

    public override string Save()
    {
        var stack = Stack;
        if (stack == null || stack.hidden_slots.Count == 0) return SaveStrings.None;
        var ids = new List<string>(stack.hidden_slots.Count);
        foreach (var cell in stack.hidden_slots)
        {
            var id = cell.IsAlive() ? cell.GetComponent<UniqueID>()?.uniqueId : null;
            if (string.IsNullOrEmpty(id) || id.Contains(SaveStrings.CustomSeparator) || id.Contains(SaveStrings.Separator))
            {
                Log.Error($"Stack '{SceneObject.Path}': its folded cell '{(cell.IsAlive() ? cell.SceneObject.Path : "(gone)")}' has no id a save can keep; it is left out.", this);
                continue;
            }
            ids.Add(id);
        }
        return ids.Count == 0 ? SaveStrings.None : string.Join(SaveStrings.CustomSeparator, ids);
    }

    /// <summary>
    /// Folds the saved cells again, in order: each becomes the hole a fold leaves. "none" leaves nothing folded. An
    /// id that finds no cell of this scene fails the load, keeping the cells found before it.
    /// </summary>
    public override void Load(string saved_data)
    {
        var stack = Stack;
        if (stack == null) return;
        stack.hidden_slots.Clear();
        stack.awaiting_action = Plegable.action.none;
        stack.restored_from_save = true;
        if (saved_data == SaveStrings.None) return;
        var ids = saved_data.Split(SaveStrings.CustomSeparator);
        if (Array.Exists(ids, i => i.Trim().Length == 0))
            throw new FormatException($"The folding stack's saved piece '{saved_data}' is no list of cell ids; nothing is folded.");
        var cells = new Dictionary<string, Slot>(StringComparer.Ordinal);
        var scene = SceneObject.Scene;
        foreach (var u in SceneQuery.FindAll<UniqueID>(includeInactive: true))
            if (u.SceneObject.Scene == scene && u.uniqueId is { Length: > 0 } id && u.GetComponent<Slot>() is { } s) cells.TryAdd(id, s);
        foreach (var id in ids)
        {
            if (!cells.TryGetValue(id, out var cell))
                throw new InvalidOperationException($"The folding stack's cell '{id}' is not in its scene; the cells folded before it stay folded.");
            Plegable.Folded(cell);
            stack.hidden_slots.Add(cell);
        }
    }
}
