using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>The see-through copies a merge draws: the pieces' ghosts gliding together and the picture of the result.</summary>
internal static class MergeSprites
{
    public const string GhostName = "SpriteFree";
    public const string ResultName = "ResultSprite";
    public const string GroundLayer = "GroundLevel";

    /// <summary>The main sprite of a content, found through its hierarchy when the content has not started yet.</summary>
    public static SpriteRenderer? MainSprite(Contenido c)
    {
        if (c.rendererContenido.IsAlive()) return c.rendererContenido;
        var t = c.Transform;
        if (t.ChildCount == 0 || t.GetChild(0).ChildCount == 0) return null;
        return t.GetChild(0).GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
    }

    /// <summary>The world position of the content's pivot (child 0), or of the content itself without one.</summary>
    public static Vector3 PivotPosition(Contenido c) =>
        c.Transform.ChildCount > 0 ? c.Transform.GetChild(0).Position : c.Transform.Position;

    /// <summary>A transparent copy of <paramref name="sprite"/> under <paramref name="parent"/>, at a world position.</summary>
    public static SpriteRenderer Make(string name, Transform? parent, Vector3 position, SpriteRenderer? sprite, bool groundLayer)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.Position = position;
        obj.Transform.LocalRotation = 0f;
        var r = obj.AddComponent<SpriteRenderer>();
        r.SortPointMode = SpriteSortPoint.Pivot;
        var shape = CustomResources.instance.IsAlive() ? CustomResources.instance.sprite_shape : null;
        if (shape != null) r.SharedMaterial = shape;
        if (sprite != null)
        {
            r.Sprite = sprite.Sprite;
            r.FlipX = sprite.FlipX;
        }
        r.Color = new Color(1f, 1f, 1f, 0f);
        if (groundLayer)
        {
            r.SortingLayerName = GroundLayer;
            r.SortingOrder = 10;
        }
        else r.SortingOrder = 1;
        return r;
    }

    /// <summary>A ghost of a piece under its main sprite, fading in over <paramref name="fade"/>.</summary>
    public static SpriteRenderer Ghost(Contenido piece, float fade)
    {
        var main = MainSprite(piece);
        var parent = main != null ? main.Transform : piece.Transform;
        var ghost = Make(GhostName, parent, parent.Position, main, groundLayer: true);
        RenderTweens.Fade(ghost, 1f, fade);
        return ghost;
    }

    public static void Destroy(SpriteRenderer? r)
    {
        if (!r.IsAlive()) return;
        Tweens.Kill(r);
        SceneObject.Destroy(r.SceneObject);
    }

    public static void DestroyAll(List<SpriteRenderer> list)
    {
        foreach (var r in list) Destroy(r);
        list.Clear();
    }

    public static void Particles(SceneObject? template, Vector3 position, float rotation)
    {
        if (template == null) return;
        SceneObject.Instantiate(template, position, rotation);
    }
}
