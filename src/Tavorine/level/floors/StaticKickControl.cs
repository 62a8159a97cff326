using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Floors;

/// <summary>
/// A character who rides one content of a group and keeps it static. Kicked off, she jumps to the next content of
/// the group that can move, which turns static, and the one she left can move again. Child 0 is the jumping
/// character; every later child carries one content of the group, each showing the rider at
/// pivot / sprite / child 2 / child 0.
/// </summary>
public sealed class StaticKickControl : Component
{
    /// <summary>How high the character rises over the contents as she jumps.</summary>
    public const float RiseHeight = 1f;

    public SoundEventRef jump_sfx;
    public SceneObject? start_jump;
    public SceneObject? end_jump;
    private readonly List<Contenido> objects = new();
    private SceneObject? moving_guy;
    private bool _jumping;

    public IReadOnlyList<Contenido> Group => objects;

    protected override void OnCreate()
    {
        if (Transform.ChildCount == 0) return;
        moving_guy = Transform.GetChild(0).SceneObject;
        for (int i = 1; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<Contenido>() is { } c) objects.Add(c);
    }

    /// <summary>The rider shown on a content of the group, or null when its look has no seat.</summary>
    public static SceneObject? RiderOf(Contenido c)
    {
        var t = c.Transform;
        if (t.ChildCount < 1) return null;
        t = t.GetChild(0);
        if (t.ChildCount < 1) return null;
        t = t.GetChild(0);
        if (t.ChildCount < 3) return null;
        t = t.GetChild(2);
        return t.ChildCount < 1 ? null : t.GetChild(0).SceneObject;
    }

    /// <summary>What is wrong with the group's layout, or null when it is sound.</summary>
    public static string? LayoutProblem(SceneObject obj)
    {
        var t = obj.Transform;
        if (t.ChildCount < 3) return "needs the jumping character (child 0) and at least two contents after it";
        for (int i = 1; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).SceneObject.GetComponent<Contenido>();
            if (c == null) return $"its child {i} ('{t.GetChild(i).Name}') carries no Contenido";
            if (RiderOf(c) == null) return $"its child {i} ('{t.GetChild(i).Name}') has no rider at pivot / sprite / child 2 / child 0";
        }
        return null;
    }

    /// <summary>Kicks the character off <paramref name="from_this"/>, the content she rides now.</summary>
    public void SwitchStatic(Contenido? from_this)
    {
        if (!from_this.IsAlive() || _jumping || moving_guy == null) return;
        StartRoutine(Jump(from_this!));
    }

    private IEnumerator Jump(Contenido from_this)
    {
        var line = SlotLine.instance;
        float t = SlotLine.Duration, h = RiseHeight;
        Contenido? target = null;
        bool landed = false;
        _jumping = true;
        line?.AddMovementBlocker();
        try
        {
            Log.Info($"The rider of '{SceneObject.Path}' jumps off '{from_this.SceneObject.Name}'.", this);
            var audio = AudioController.instance;
            if (audio.IsAlive()) audio.ExecuteOneShot(jump_sfx);
            Spawn(start_jump, from_this.Transform.Position);
            RiderOf(from_this)?.SetActive(false);

            var guy = moving_guy!.Transform;
            var start = from_this.Transform.Position;
            guy.Position = start + MathX.Up * (0.5f * h);
            moving_guy.SetActive(true);
            Tweens.Kill(guy);
            Tweens.Move(guy, start + MathX.Up * h, t / 2f).SetEase(Ease.InCubic);
            yield return new WaitSeconds(t / 2f);

            target = NextMovable(from_this);
            // nothing else of the group can move: she comes back down where she was
            var land = target ?? from_this;
            var to = land.Transform.Position;
            float d = new Vector2(to.X - start.X, to.Y - start.Y).Length();
            if (target == null) Log.Warning($"'{SceneObject.Path}': no other content of the group can move; the rider lands back.", this);
            Tweens.Move(guy, to + MathX.Up * h, d / 16f).SetEase(Ease.Linear);
            yield return new WaitSeconds(d / 16f);

            Tweens.Move(guy, to, t / 2f).SetEase(Ease.OutCubic);
            yield return new WaitSeconds(t / 2f);

            moving_guy.SetActive(false);
            if (target != null)
            {
                from_this.SetMovimientoSi();
                target.SetMovimientoNo();
            }
            Spawn(end_jump, to);
            var rider = RiderOf(land);
            if (rider != null)
            {
                rider.SetActive(true);
                rider.GetComponent<Animator>()?.Play("enter");
            }
            landed = true;
        }
        finally
        {
            if (!landed && moving_guy.IsAlive())
            {
                // cut short: she is back on the content she left, which stays static
                moving_guy!.SetActive(false);
                RiderOf(from_this)?.SetActive(true);
            }
            _jumping = false;
            if (line.IsAlive()) line!.RemoveMovementBlocker();
        }
    }

    private Contenido? NextMovable(Contenido from_this)
    {
        foreach (var c in objects)
            if (c != from_this && c.IsAlive() && c.puede_moverse == Contenido.PuedeMoverse.si) return c;
        return null;
    }

    private static void Spawn(SceneObject? template, Vector3 at)
    {
        if (template == null) return;
        var area = Area.active_area;
        SceneObject.Instantiate(template, at, 0f, area.IsAlive() ? area!.scenery : null);
    }
}
