/*
 * Reacts in two ways: CustomEnterExecution plays the change on the live content two levels up,
 * while DiscreteComplete only writes the animator trigger on the ContenidoAdHoc one level up. The
 * content is looked up when SceneLoader raises OnStart, and again on entry if that reference is
 * not alive.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>A duck fed with bread grows fat: it flashes, bounces and plays its "toFat" animation.</summary>
public sealed class BreadDuckTrigger : OnTriggerEvent
{
    public const string FatTrigger = "toFat";

    public Contenido? myContenido;

    private SceneLoader.CustomStart? _onStart;
    private bool _reportedMissing;

    protected override void OnEnable() => SceneLoader.OnStart += _onStart ??= FindContenido;

    protected override void OnDisable() => SceneLoader.OnStart -= _onStart;

    /// <summary>
    /// A missing parent or grandparent leaves the field null, which CustomEnterExecution checks
    /// for.
    /// </summary>
    private void FindContenido() => myContenido = SceneObject.Transform.Parent?.Parent?.SceneObject.GetComponent<Contenido>();

    public override void CustomEnterExecution()
    {
        // switched on after the scene started, it has not looked for its duck yet
        if (!myContenido.IsAlive()) FindContenido();
        if (!myContenido.IsAlive())
        {
            Missing();
            return;
        }
        myContenido.Highlight();
        myContenido.Bump(Vector3.Zero, false);
        animationEvent?.RaiseEvent(FatTrigger);
        InvokeOnEnter();
    }

    public override void DiscreteComplete()
    {
        var adHoc = SceneObject.Transform.Parent?.SceneObject.GetComponent<ContenidoAdHoc>();
        if (adHoc != null) adHoc.initialAnimatorTrigger = FatTrigger;
        else Missing();
    }

    private void Missing()
    {
        // Both reactions can end here repeatedly, so the warning is logged once per component.
        if (_reportedMissing) return;
        _reportedMissing = true;
        Log.Warning($"{Conditions.Describe(this)}: the duck (a content two levels up) is missing; the bread does nothing.", this);
    }
}
