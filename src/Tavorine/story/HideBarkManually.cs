using Engine.Core;

namespace Tavorine.Story;

/// <summary>Hides every running bark when a list calls it.</summary>
public sealed class HideBarkManually : Component
{
    public void Hide() => HideBarks.All();
}
