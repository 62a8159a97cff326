/*
 * Shifts the parent list's anchored position whenever this entry is selected, by the entry's place
 * among its siblings; without a selectable it only logs a warning.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>A list entry that moves its list so that, when selected, it sits near the middle.</summary>
public sealed class CenterButton : Component
{
    public const float RowHeight = 110f;
    public const float Offset = 300f;

    protected override void OnFirstFrame()
    {
        var selectable = GetComponent<UISelectable>();
        if (selectable == null)
        {
            Log.Warning($"CenterButton on '{SceneObject.Path}' has no selectable to follow.", this);
            return;
        }
        selectable.Selected.AddListener(OnSelected);
    }

    private void OnSelected()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        // Sibling index 0 gives 0 * 110 - 300 = -300 and index 3 gives 30, so each further entry
        // moves the list by one row height.
        UIRect.Of(parent.SceneObject).AnchoredPosition = new Vector2(0f, Transform.GetSiblingIndex() * RowHeight - Offset);
    }
}
