namespace Tavorine.Story;

/// <summary>The story's boolean variables as the hero's forms read and write them ("is_yorna"): the dialogue layer's.</summary>
public static class StoryVariables
{
    public const string IsYorna = "is_yorna";

    public static bool GetBool(string name) => StoryLayer.System.Vars.GetBool(name);

    public static void SetBool(string name, bool value) => StoryLayer.System.Vars.Set(name, value);
}
