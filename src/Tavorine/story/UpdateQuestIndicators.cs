using Engine.Core;
using Tavorine.Contents;

namespace Tavorine.Story;

/// <summary>Shows or hides the important-icon of the listed contents (who has something for the hero).</summary>
public sealed class UpdateQuestIndicators : Component
{
    public Contenido?[] contenidos = Array.Empty<Contenido?>();

    public void ShowIndicators()
    {
        foreach (var c in contenidos) if (c.IsAlive()) c.ShowImportantIcon();
    }

    public void HideIndicators()
    {
        foreach (var c in contenidos) if (c.IsAlive()) c.HideImportantIcon();
    }
}
