namespace Tavorine.Desktop.Tests;

/// <summary>Input steps the kept runs share.</summary>
public static class Scripts
{
    /// <summary>
    /// A new game opens with a comic of three panels: a confirm turns each once it has dropped in, the last one ends
    /// it into play. Runs that start a new game press through it after the start's wait.
    /// </summary>
    public const string Comic = "interact,wait:40,interact,wait:40,interact,wait:40";
}
