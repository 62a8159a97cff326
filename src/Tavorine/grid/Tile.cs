using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Tavorine.Presentation;

namespace Tavorine.Grid;

/// <summary>
/// The floor tile of a cell: the piece that slides with its line and ends on another cell. It draws a sprite of
/// its own tile set and, lying on a cell of another zone, takes that zone's hue and saturation at its own
/// brightness. Its children are decorations that ride along.
/// </summary>
public sealed class Tile : Component
{
    /// <summary>How long a tile takes to change to the tint of the zone it arrived in.</summary>
    public const float ZoneTintDuration = 0.5f;

    public TileObject? tileSet;
    public bool is_inverted;
    public SpriteRenderer? tile_renderer;
    public Sprite? otherSide_sprite;
    public bool turn_after_looping;
    public Color initial_renderer_tint = Color.White;
    public bool during_to_hidden;
    public bool hidden;
    public bool static_hidden;
    public float target_alpha = 1f;
    public bool debug_track;

    private static readonly Color HoleTint = new(0f, 0f, 0f, 0.25f);

    protected override void OnCreate() => tile_renderer = GetRenderer();

    protected override void OnDestroyed()
    {
        if (tile_renderer != null) Tweens.Kill(tile_renderer);
    }

    public SpriteRenderer? GetRenderer()
    {
        if (tile_renderer == null || tile_renderer.IsDestroyed) tile_renderer = GetComponent<SpriteRenderer>();
        return tile_renderer;
    }

    public void SetUp(TileObject new_tileSet)
    {
        target_alpha = 1f;
        tileSet = new_tileSet;
        initial_renderer_tint = new_tileSet.color;
        var r = GetRenderer();
        if (r != null)
        {
            var sprite = new_tileSet.GetTile(0);
            if (sprite != null) r.Sprite = sprite;
            else Log.Warning($"Tile set '{new_tileSet.Name}' has no sprites; the tile of '{SceneObject.Path}' keeps its own.", SceneObject);
        }
        UpdateTileZone(tileSet, true);
        if (r != null) r.Color = initial_renderer_tint;
    }

    /// <summary>
    /// Takes the look of another set in place (a saved tile coming back onto the cell it had slid to), tinted for
    /// the cell's set <paramref name="cellSet"/>; the show and hole state stay. Nothing for the tile's own set.
    /// </summary>
    public void TakeSet(TileObject set, TileObject? cellSet)
    {
        if (set == tileSet) return;
        tileSet = set;
        initial_renderer_tint = set.color;
        var r = GetRenderer();
        if (r != null && set.GetTile(0) is { } sprite) r.Sprite = sprite;
        UpdateTileZone(cellSet, true);
    }

    /// <summary>
    /// Tints the tile for the cell it lies on: its own tint in its own zone, else the zone's hue and saturation
    /// at the tile's own value. At once when <paramref name="discrete"/>, else over half a second.
    /// </summary>
    public void UpdateTileZone(TileObject? newTileData, bool discrete)
    {
        Track("UpdateTileZone");
        var r = GetRenderer();
        if (r == null) return;
        var color = hidden ? Color.Black : initial_renderer_tint;
        if (newTileData != null && newTileData != tileSet)
        {
            Color.ToHsv(color, out _, out _, out float v1);
            Color.ToHsv(newTileData.zone_tint * newTileData.alpha, out float h2, out float s2, out _);
            color = Color.FromHsv(h2, s2, v1);
        }
        color.A = target_alpha;
        if (discrete)
        {
            r.Color = color;
            return;
        }
        Tweens.Kill(r);
        // nothing keeps this fade: a pooled one, so a move's end retints its whole line without allocating
        RenderTweens.ColourUnheld(r, color, ZoneTintDuration);
    }

    public void ShowHard()
    {
        Track("ShowHard");
        var r = GetRenderer();
        if (r != null) Tweens.Kill(r);
        target_alpha = hidden ? (static_hidden ? 1f : 0.25f) : 1f;
        if (r != null) r.Color = r.Color.WithAlpha(target_alpha);
        foreach (var d in LiveDecorations())
        {
            Tweens.Kill(d);
            d.Color = d.Color.WithAlpha(1f);
        }
    }

    public void ShowSoft()
    {
        Track("ShowSoft");
        target_alpha = 1f;
        var r = GetRenderer();
        if (r != null)
        {
            Tweens.Kill(r);
            float a = r.Color.A;
            if (a < 1f) RenderTweens.FadeUnheld(r, 1f, SlotLine.Duration * (1f - a));
        }
        foreach (var d in LiveDecorations())
        {
            Tweens.Kill(d);
            RenderTweens.FadeUnheld(d, 1f, SlotLine.Duration * (1f - d.Color.A));
        }
    }

    public void HideHard()
    {
        Track("HideHard");
        target_alpha = 0f;
        var r = GetRenderer();
        if (r != null)
        {
            Tweens.Kill(r);
            r.Color = r.Color.WithAlpha(0f);
        }
        foreach (var d in LiveDecorations())
        {
            Tweens.Kill(d);
            d.Color = d.Color.WithAlpha(0f);
        }
    }

    public void HideSoft(bool to_hidden)
    {
        Track("HideSoft");
        var r = GetRenderer();
        if (r != null) Tweens.Kill(r);
        foreach (var d in LiveDecorations())
        {
            Tweens.Kill(d);
            RenderTweens.FadeUnheld(d, 0f, SlotLine.Duration * d.Color.A);
        }
        if (r == null) return;
        if (to_hidden)
        {
            target_alpha = 0.25f;
            during_to_hidden = true;
            RenderTweens.Colour(r, HoleTint, SlotLine.Duration).OnComplete(DuringToHiddenFlagUpdate);
        }
        else
        {
            target_alpha = 0f;
            float a = r.Color.A;
            if (a > 0f) RenderTweens.FadeUnheld(r, 0f, SlotLine.Duration * a);
        }
    }

    /// <summary>The dark hole look.</summary>
    public void RegularHidden()
    {
        Track("HiddenSlot");
        hidden = true;
        if (during_to_hidden) return;
        var r = GetRenderer();
        if (r != null)
        {
            Tweens.Kill(r);
            target_alpha = r.Color.A != 0f ? 0.25f : 0f;
            r.Color = new Color(0f, 0f, 0f, target_alpha);
        }
        HideDecorations();
    }

    /// <summary>The static-noise hole look.</summary>
    public void StaticHidden()
    {
        Track("HiddenSlot");
        hidden = static_hidden = true;
        if (during_to_hidden) return;
        var r = GetRenderer();
        target_alpha = 1f;
        if (r != null)
        {
            Tweens.Kill(r);
            var mat = CustomResources.instance.IsAlive() ? CustomResources.instance.pure_static : null;
            r.SharedMaterial = mat;
            r.Color = Color.White;
        }
        HideDecorations();
    }

    public void RevertHiddenSlot(bool on_active_area)
    {
        Track("RevertHiddenSlot");
        var r = GetRenderer();
        hidden = false;
        if (r != null)
        {
            r.Enabled = true;
            r.SharedMaterial = tileSet?.tile_material
                ?? (CustomResources.instance.IsAlive() ? CustomResources.instance.tiles : null);
        }
        if (!on_active_area)
        {
            if (r != null) r.Color = initial_renderer_tint.WithAlpha(0f);
            return;
        }
        if (r != null) r.Color = initial_renderer_tint;
        target_alpha = 1f;
        foreach (var d in Decorations(includeInactive: true))
        {
            Tweens.Kill(d);
            d.Color = d.Color.WithAlpha(1f);
            d.SceneObject.SetActive(true);
        }
    }

    public void DuringToHiddenFlagUpdate() => during_to_hidden = false;

    public void CopyTile(Tile from_this)
    {
        var r = GetRenderer();
        var other = from_this.GetRenderer();
        if (r != null && other != null) r.Sprite = other.Sprite;
        tileSet = from_this.tileSet;
        initial_renderer_tint = from_this.initial_renderer_tint;
    }

    public void TurnAround()
    {
        var r = GetRenderer();
        if (r != null) (r.Sprite, otherSide_sprite) = (otherSide_sprite, r.Sprite);
        is_inverted = !is_inverted;
    }

    private void HideDecorations()
    {
        foreach (var d in Decorations())
        {
            Tweens.Kill(d);
            d.SceneObject.SetActive(false);
        }
    }

    /// <summary>The sprite renderers of the tile's children: its decorations.</summary>
    // the decorations as they stand, read child by child: the looks of a slide or a room shown change colours and
    // tweens only, so they need no copy of the list
    private DecorationWalk LiveDecorations() => new(Transform);

    private readonly struct DecorationWalk(Transform tile)
    {
        public DecorationEnumerator GetEnumerator() => new(tile);
    }

    private struct DecorationEnumerator(Transform tile)
    {
        private int _i = -1;
        public SpriteRenderer Current { get; private set; } = null!;

        public bool MoveNext()
        {
            while (++_i < tile.ChildCount)
            {
                var o = tile.GetChild(_i).SceneObject;
                if (o.IsDestroyed || !o.ActiveSelf) continue;
                var r = o.GetComponent<SpriteRenderer>();
                if (r == null) continue;
                Current = r;
                return true;
            }
            return false;
        }
    }

    private List<SpriteRenderer> Decorations(bool includeInactive = false)
    {
        var list = new List<SpriteRenderer>();
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) continue;
            var r = o.GetComponent<SpriteRenderer>();
            if (r != null) list.Add(r);
        }
        return list;
    }

    private void Track(string operation)
    {
        if (debug_track) Log.Info(operation, SceneObject);
    }
}
