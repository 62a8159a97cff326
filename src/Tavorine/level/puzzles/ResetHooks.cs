using Engine.Core;

namespace Tavorine.Level.Puzzles;

/// <summary>Puts a group of harpoons back into fixed poses for a level reset.</summary>
public sealed class ResetHooks : Component
{
    public Harpoon[] init_pos_hooks = Array.Empty<Harpoon>();
    public Harpoon[] inverse_pos_hooks = Array.Empty<Harpoon>();

    public void ResetHooksAction()
    {
        foreach (var h in init_pos_hooks) h?.ResetHook(true);
        foreach (var h in inverse_pos_hooks) h?.ResetHook(false);
    }
}
