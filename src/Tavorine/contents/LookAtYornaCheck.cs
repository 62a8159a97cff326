using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>Turns the content to face the hero after every move she ends beside it (or anywhere, when told).</summary>
public sealed class LookAtYornaCheck : Component
{
    /// <summary>A hero beside the content, and no farther.</summary>
    public const float Reach = 1.1f;

    public Contenido? myContenido;
    public bool from_anywhere;

    protected override void OnFirstFrame() => myContenido = GetComponent<Contenido>();

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += Check;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= Check;

    private void Check()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (!hero.IsAlive() || !myContenido.IsAlive()) return;
        if (!from_anywhere)
        {
            var me = Transform.Position;
            var her = hero.Transform.Position;
            if (me.Y != her.Y || Vector2.Distance(new Vector2(me.X, me.Y), new Vector2(her.X, her.Y)) > Reach) return;
        }
        myContenido.LookAtYorna();
    }
}
