using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Which hat the hero wears (0 none, 1 the wrong one, 2 the right one), shown through her forms and saved.</summary>
public sealed class YornaHat : Component
{
    public SceneObject? show_change_vfx;
    public int current_hat_index;
    public ToggleChar? toggleChar;

    public void ShowHat(bool is_good_hat)
    {
        current_hat_index = is_good_hat ? 2 : 1;
        if (Toggle() is { } t)
        {
            if (is_good_hat) t.SetYornaHatOK();
            else t.SetYornaHatNOOK();
        }
        Feedback();
    }

    public void HideHat()
    {
        current_hat_index = 0;
        Toggle()?.SetYorna();
        Feedback();
    }

    /// <summary>The hat of a saved game, without a bounce or an effect; an index without a hat changes no look.</summary>
    public void Show(int index)
    {
        current_hat_index = index;
        if (index == 2) Toggle()?.SetYornaHatOK();
        else if (index == 1) Toggle()?.SetYornaHatNOOK();
    }

    private ToggleChar? Toggle() => toggleChar ??= GetComponent<ToggleChar>();

    private void Feedback()
    {
        GetComponent<Contenido>()?.BigBounce();
        if (!show_change_vfx.IsAlive()) return;
        show_change_vfx.Transform.Position = Transform.Position;
        show_change_vfx.SetActive(true);
    }
}
