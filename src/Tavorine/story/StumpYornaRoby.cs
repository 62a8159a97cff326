using Engine.Core;

namespace Tavorine.Story;

/// <summary>Alternates two talks by a story counter: Yorna on 0, 2 and 4 (and after), Roby between.</summary>
public sealed class StumpYornaRoby : Component
{
    public string variable = "";
    public DialogueHandler? dialogue_yorna;
    public DialogueHandler? dialogue_roby;

    public void Execute()
    {
        int n = DialogueVariables.GetInt(variable);
        var talk = n is 0 or 2 or 4 ? dialogue_yorna : dialogue_roby;
        if (talk.IsAlive()) talk.Execute();
        else Log.Error($"StumpYornaRoby at {StoryErrors.Where(this)}: no talk set for visit {n}.", this);
        if (n <= 3) StoryLayer.System.Lua.SetVar(variable, (double)(n + 1));
    }
}
