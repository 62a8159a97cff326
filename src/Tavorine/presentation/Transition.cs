using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>
/// The full-screen cover of the interface: a fade of a full-screen image to black or white and back, or a wipe
/// in the direction of the last input, where the panel of that direction grows across the screen and, on the
/// way back, the opposite panel shrinks away. Covers nest by ignoring: covering while covered, or uncovering
/// while not, does nothing, so the first cover wins and the first uncover lifts it.
/// The parts are the object's children 0 to 4 (right, left, up, down panel, centre image) when the scene lays
/// them out; otherwise the cover makes its own canvas over everything else.
/// </summary>
public sealed class Transition : SceneSingleton<Transition>
{
    public const float base_duration = 0.125f;
    /// <summary>Above every other interface canvas.</summary>
    public const int CoverSortOrder = 30000;
    public const string CoverName = "Transition Cover";

    public UIImage? center;
    public UIRect? der;
    public UIRect? izq;
    public UIRect? arr;
    public UIRect? aba;

    /// <summary>The screen is covered, or a cover is on its way.</summary>
    public bool on_transition;

    /// <summary>The same as <see cref="on_transition"/>.</summary>
    public bool transition_running => on_transition;

    protected override void OnFirstFrame() => FindParts();

    // ---- covering and uncovering ----

    /// <summary>Covers in black; nothing while covered.</summary>
    public void StartLocalTransition(float duration, bool directional) => Cover(duration, directional, Color.Black);

    /// <summary>Covers in white; nothing while covered.</summary>
    public void StartLocalTransitionWhite(float duration, bool directional) => Cover(duration, directional, Color.White);

    /// <summary>Uncovers; nothing unless covered.</summary>
    public void EndLocalTransition(float duration, bool directional)
    {
        if (!on_transition) return;
        FindParts();
        if (directional) ShowScreen(LastInput(), duration);
        else if (center != null)
        {
            Tweens.Kill(center);
            Fade(center, 0f, duration);
        }
        on_transition = false;
    }

    /// <summary>Covers by fading the centre image in whatever colour it has, with the transition sound.</summary>
    public void DreamTransition(float duration)
    {
        if (on_transition) return;
        FindParts();
        on_transition = true;
        if (center == null) return;
        Tweens.Kill(center);
        PlayCoverSound();
        Fade(center, 1f, duration);
    }

    public void DreamFadeIn() => DreamTransition(0.5f);

    public void StopDreamTransition() => EndLocalTransition(2f, false);

    public void StartDreamTransition() { }

    public void EndDream() { }

    public void CompleteDream() { }

    private void Cover(float duration, bool directional, Color colour)
    {
        if (on_transition) return;
        FindParts();
        if (center != null) center.Color = colour.WithAlpha(0f);
        on_transition = true;
        if (directional)
        {
            PlayCoverSound();
            HideScreen(LastInput(), duration);
            return;
        }
        if (center == null) return;
        Tweens.Kill(center);
        if (duration <= 0f)
        {
            center.Color = center.Color.WithAlpha(1f); // at once and silently
            return;
        }
        PlayCoverSound();
        Fade(center, 1f, duration);
    }

    // ---- the wipe ----

    /// <summary>The panel of <paramref name="dir"/> grows across the screen; any other direction draws nothing.</summary>
    public void HideScreen(Vector3 dir, float duration)
    {
        FindParts();
        var panel = PanelOf(dir, out bool horizontal);
        if (panel == null) return;
        Tweens.Kill(panel.Transform);
        ScaleAxis(panel, horizontal, 1f, duration);
    }

    /// <summary>The panel opposite <paramref name="dir"/> jumps to full size and shrinks away; the panel of the direction is reset.</summary>
    public void ShowScreen(Vector3 dir, float duration)
    {
        FindParts();
        var shrinking = PanelOf(-dir, out bool horizontal);
        var reset = PanelOf(dir, out _);
        if (shrinking == null || reset == null) return;
        Tweens.Kill(shrinking.Transform);
        Tweens.Kill(reset.Transform);
        shrinking.Transform.LocalScale = Vector3.One;
        reset.Transform.LocalScale = horizontal ? new Vector3(0f, 1f, 1f) : new Vector3(1f, 0f, 1f);
        ScaleAxis(shrinking, horizontal, 0f, duration);
    }

    private UIRect? PanelOf(Vector3 dir, out bool horizontal)
    {
        horizontal = true;
        if (Same(dir, MathX.Right)) return der;
        if (Same(dir, MathX.Left)) return izq;
        horizontal = false;
        if (Same(dir, MathX.Up)) return arr;
        if (Same(dir, MathX.Down)) return aba;
        return null;
    }

    private static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    private static void ScaleAxis(UIRect panel, bool horizontal, float to, float duration)
    {
        var t = panel.Transform;
        if (duration <= 0f)
        {
            var s = t.LocalScale;
            t.LocalScale = horizontal ? new Vector3(to, s.Y, s.Z) : new Vector3(s.X, to, s.Z);
            return;
        }
        if (horizontal) Tweens.ScaleX(t, to, duration);
        else Tweens.ScaleY(t, to, duration);
    }

    private static void Fade(UIImage image, float alpha, float duration)
    {
        if (duration <= 0f) image.Color = image.Color.WithAlpha(alpha);
        else UITweens.Fade(image, alpha, duration);
    }

    private static Vector3 LastInput() => SlotLine.instance.IsAlive() ? SlotLine.instance.last_input_direction : Vector3.Zero;

    private static void PlayCoverSound()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.transition);
    }

    // ---- the parts ----

    /// <summary>Children 0 to 4 of this object when they are interface elements; else a cover canvas of our own.</summary>
    private void FindParts()
    {
        if (center != null && der != null && izq != null && arr != null && aba != null) return;
        var root = Transform;
        if (!HasLaidOutParts(root))
        {
            var own = Transform.Find(CoverName) ?? BuildCover();
            root = own;
        }
        der = root.GetChild(0).SceneObject.GetComponent<UIRect>();
        izq = root.GetChild(1).SceneObject.GetComponent<UIRect>();
        arr = root.GetChild(2).SceneObject.GetComponent<UIRect>();
        aba = root.GetChild(3).SceneObject.GetComponent<UIRect>();
        center = root.GetChild(4).SceneObject.GetComponent<UIImage>();
    }

    private static bool HasLaidOutParts(Transform root)
    {
        if (root.ChildCount < 5) return false;
        for (int i = 0; i < 4; i++)
            if (root.GetChild(i).SceneObject.GetComponent<UIRect>() == null) return false;
        return root.GetChild(4).SceneObject.GetComponent<UIImage>() != null;
    }

    /// <summary>
    /// A full-screen canvas over everything: four black wipe panels, each growing from the edge behind its
    /// direction (the right panel from the left edge, and so on), and the centre image, transparent until a fade.
    /// </summary>
    private Transform BuildCover()
    {
        var cover = new SceneObject(CoverName);
        cover.Transform.SetParent(Transform, keepWorld: false);
        cover.AddComponent<UICanvas>().SortOrder = CoverSortOrder;

        Panel(cover, "der", new Vector2(0f, 0.5f), new Vector3(0f, 1f, 1f), Color.Black);
        Panel(cover, "izq", new Vector2(1f, 0.5f), new Vector3(0f, 1f, 1f), Color.Black);
        Panel(cover, "arr", new Vector2(0.5f, 0f), new Vector3(1f, 0f, 1f), Color.Black);
        Panel(cover, "aba", new Vector2(0.5f, 1f), new Vector3(1f, 0f, 1f), Color.Black);
        Panel(cover, "center", new Vector2(0.5f, 0.5f), Vector3.One, Color.Black.WithAlpha(0f));
        return cover.Transform;
    }

    private static void Panel(SceneObject cover, string name, Vector2 pivot, Vector3 scale, Color colour)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(cover.Transform, keepWorld: false);
        var rect = UIRect.Of(o);
        rect.StretchToParent();
        rect.Pivot = pivot;
        o.Transform.LocalScale = scale;
        var image = o.AddComponent<UIImage>();
        image.Color = colour;
        image.PointerTarget = false; // the cover never catches clicks meant for the interface under it
    }
}
