using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Shell.Assist;
using Tavorine.Tests.Fixtures;
using Tavorine.Tests.Input;

namespace Tavorine.Tests.Assist;

/// <summary>A room with the input facade, the interaction manager and its prompt, and interactables made on cells.</summary>
public abstract class AssistTest : InputTest
{
    protected TestGrid G = null!;
    protected InteractionManager Manager = null!;
    protected InteractionIcon Icon = null!;

    protected TestGrid Room(params string[] rows) => Room(MoveTest.Legend, rows);

    protected TestGrid Room(IReadOnlyDictionary<char, LegendEntry> legend, params string[] rows) =>
        WithShell(new TestGrid().AddArea("Area", rows, legend: legend).Start());

    /// <summary>The input facade, the interaction manager and its prompt beside a started grid.</summary>
    protected TestGrid WithShell(TestGrid started)
    {
        G = started;
        MakeFacade();
        var shell = new SceneObject("Shell");
        shell.SetActive(false);
        Manager = shell.AddComponent<InteractionManager>();
        var iconObj = new SceneObject("Icon");
        iconObj.Transform.SetParent(shell.Transform);
        UIRect.Of(iconObj);
        // the icon switches its first child on at creation: the holder of the prompt
        var holder = new SceneObject("Holder");
        holder.Transform.SetParent(iconObj.Transform);
        holder.SetActive(false);
        var prompt = new SceneObject("Prompt");
        prompt.Transform.SetParent(holder.Transform);
        prompt.SetActive(false);
        Icon = iconObj.AddComponent<InteractionIcon>();
        Icon.interaction_prompt = prompt;
        shell.SetActive(true);
        return G;
    }

    /// <summary>An interactable with a small collider on the cell at (x, y); it counts its interactions.</summary>
    protected Counted Thing(int x, int y, int priority = 0, bool sameTile = false, string name = "Thing")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        var c = o.AddComponent<Counted>();
        c.priority = priority;
        c.same_tile = sameTile;
        return c;
    }

    /// <summary>Presses the interact key for <paramref name="frames"/> frames and lets go, then steps a frame more.</summary>
    protected void Tap(int frames = 1)
    {
        Script.Hold(Engine.Input.Key.Space, frames);
        Frames(frames + 2);
    }
}

/// <summary>An interactable that counts its interactions.</summary>
public sealed class Counted : SimpleInteraction
{
    public int count;

    public override void Interact()
    {
        count++;
        base.Interact();
    }
}
