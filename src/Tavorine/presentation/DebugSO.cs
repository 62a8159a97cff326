using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>Lets event lists write a line to the log.</summary>
public sealed class DebugSO : DataAsset
{
    public void CustomPrint(string text) => Log.Info(text);
}
