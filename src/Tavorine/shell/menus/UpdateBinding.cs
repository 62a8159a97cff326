using Engine.Core;

namespace Tavorine.Shell.Menus;

/// <summary>Marks a binding row of the controls pages; it has no behaviour of its own.</summary>
public sealed class UpdateBinding : Component
{
}
