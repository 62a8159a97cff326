using Engine.Animation;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Contents;

/// <summary>
/// The hero's forms: herself, with the wrong or the right hat, Viz, her mother, a baby and two sleeping poses.
/// Each is a child with its own renderer; a switch shows one, hides the others, makes her content draw through
/// it and hands its animator to the walk. The forms she speaks in also switch who speaks in conversations.
/// </summary>
public sealed class ToggleChar : Component
{
    public const string YornaName = "Yorna";
    public const string VizName = "Viz";

    public Sprite? default_yorna;
    public SpriteRenderer? yorna, viz, mom, bed, baby, bed2, hat_nook, hat_ok;
    public Animator? anim_yorna, anim_viz, anim_mom, anim_yorna_hat_ok, anim_yorna_hat_no_ok;
    public Contenido? myContenido;
    public Color yorna_line = Color.White;
    public Color viz_line = Color.White;
    public YornaAnim? anim;

    private GameMasterManager.NewSceneLoaded? _setup;

    protected override void OnEnable()
    {
        _setup ??= SetupMainChar;
        GameMasterManager._2_SaveDataLoaded += _setup;
    }

    protected override void OnDisable() => GameMasterManager._2_SaveDataLoaded -= _setup;

    protected override void OnFirstFrame() => myContenido ??= GetComponent<Contenido>();

    /// <summary>A game saved as Viz comes back as Viz.</summary>
    public void SetupMainChar()
    {
        if (!StoryVariables.GetBool(StoryVariables.IsYorna)) SetViz();
    }

    /// <summary>The hero speaks as herself.</summary>
    public void GeneralYorna()
    {
        DialogueMainHandler.main_char_is_yorna = true;
        StoryVariables.SetBool(StoryVariables.IsYorna, true);
        SetActor(YornaName, yorna_line);
    }

    public void SetYorna()
    {
        GeneralYorna();
        if (yorna != null) yorna.Sprite = default_yorna;
        Show(yorna, anim_yorna, handAnimator: true);
    }

    public void SetYornaHatOK()
    {
        GeneralYorna();
        Show(hat_ok, anim_yorna_hat_ok, handAnimator: true);
    }

    public void SetYornaHatNOOK()
    {
        GeneralYorna();
        Show(hat_nook, anim_yorna_hat_no_ok, handAnimator: true);
    }

    public void SetViz()
    {
        DialogueMainHandler.main_char_is_yorna = false;
        StoryVariables.SetBool(StoryVariables.IsYorna, false);
        var actor = Actor();
        if (actor != null) actor.actor_name = VizName;
        Show(viz, anim_viz, handAnimator: true);
        if (actor != null)
        {
            actor.set_subtitle_color = true;
            actor.subtitle_color = viz_line;
        }
    }

    public void SetMom() => Show(mom, anim_mom, handAnimator: true);

    public void SetBaby() => Show(baby, null, handAnimator: false);

    public void SetSleeping() => Show(bed, null, handAnimator: false);

    public void SetSleeping2() => Show(bed2, null, handAnimator: false);

    /// <summary>The form showing now (its renderer), none when no form's object is active.</summary>
    public SpriteRenderer? CurrentForm()
    {
        for (int i = 0; i < FormCount; i++)
        {
            var r = Form(i);
            if (r != null && r.Transform.Parent is { } p && p.SceneObject.ActiveSelf) return r;
        }
        return null;
    }

    private void Show(SpriteRenderer? form, Animator? animator, bool handAnimator)
    {
        // hide the others first, so a parent two forms share ends shown
        for (int i = 0; i < FormCount; i++)
        {
            var r = Form(i);
            if (r != null && r != form && r.Transform.Parent is { } p) p.SceneObject.SetActive(false);
        }
        if (form != null && form.Transform.Parent is { } shown) shown.SceneObject.SetActive(true);
        myContenido ??= GetComponent<Contenido>();
        if (myContenido != null && form != null) myContenido.rendererContenido = form;
        if (!handAnimator) return;
        anim ??= GetComponent<YornaAnim>();
        if (anim != null) anim.myAnimator = animator;
        if (animator != null) animator.Play(ActorAnimation.IdleState);
    }

    private const int FormCount = 8;

    private SpriteRenderer? Form(int i) => i switch
    {
        0 => yorna,
        1 => viz,
        2 => mom,
        3 => bed,
        4 => baby,
        5 => bed2,
        6 => hat_nook,
        _ => hat_ok,
    };

    private void SetActor(string name, Color line)
    {
        var actor = Actor();
        if (actor == null) return;
        actor.actor_name = name;
        actor.set_subtitle_color = true;
        actor.subtitle_color = line;
    }

    private DialogueSpeaker? Actor() => GetComponent<Contenido>()?.actor as DialogueSpeaker ?? GetComponent<DialogueSpeaker>();
}
