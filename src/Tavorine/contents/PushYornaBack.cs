using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>For level scripts: pushes the hero back one cell against the last move the grid made.</summary>
public sealed class PushYornaBack : Component
{
    public void Execute()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line.mainObj.IsAlive()) return;
        var hero = line.mainObj!;
        var d = line.last_completed_direction;
        if (MathX.SameDirection(d, MathX.Right)) hero.MoveLeft();
        else if (MathX.SameDirection(d, MathX.Left)) hero.MoveRight();
        else if (MathX.SameDirection(d, MathX.Up)) hero.MoveDown();
        else if (MathX.SameDirection(d, MathX.Down)) hero.MoveUp();
    }
}
