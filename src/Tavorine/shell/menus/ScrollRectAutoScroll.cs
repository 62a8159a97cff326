using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// Keeps the selected entry of a scroll list in view for pad players (and keyboard players with
/// <see cref="scrollForKeyboard"/>): each vertical push aims the view at the entry's place in the list and the view
/// glides there; while the pointer holds the view, the aim follows the view instead.
/// </summary>
public sealed class ScrollRectAutoScroll : Component, IPointerPressHandler
{
    public float scrollSpeed = 10f;
    public bool mouseOver;
    public bool scrollForKeyboard;
    public List<UISelectable> m_Selectables = new();
    public UIScrollView? m_ScrollRect;
    public Vector2 m_NextScrollPosition = new(0f, 1f);

    private UISystem UI => EngineHost.Current.GetSystem<UISystem>();

    protected override void OnEnable()
    {
        if (!m_ScrollRect.IsAlive()) m_ScrollRect = GetComponent<UIScrollView>();
        m_Selectables.Clear();
        var content = m_ScrollRect.IsAlive() ? m_ScrollRect.Content : null;
        if (content.IsAlive())
            foreach (var s in content.SceneObject.GetComponentsInChildren<UISelectable>())
                if (s.IsActiveAndEnabled) m_Selectables.Add(s);
        ScrollToSelected(quickScroll: true);
    }

    /// <summary>Aims at the selected entry (top for the first, bottom for the last); at once when <paramref name="quickScroll"/>.</summary>
    public void ScrollToSelected(bool quickScroll)
    {
        var selected = UI.Selected;
        int i = selected == null ? -1 : m_Selectables.IndexOf(selected);
        if (i < 0) return;
        int n = m_Selectables.Count;
        float y = n <= 1 ? 1f : 1f - (float)i / (n - 1);
        var target = new Vector2(0f, y);
        if (quickScroll && m_ScrollRect.IsAlive())
        {
            m_ScrollRect.VerticalNormalizedPosition = y;
            m_NextScrollPosition = m_ScrollRect.NormalizedPosition;
        }
        else m_NextScrollPosition = target;
    }

    protected override void OnFrame()
    {
        float v = MyPlayerInput.instance.IsAlive() ? MyPlayerInput.instance.direction.Y : 0f;
        if (v != 0f) mouseOver = false;
        bool pad = MyPlayerInput.instance.IsAlive() && MyPlayerInput.instance.isGamepad;
        if (!pad && !scrollForKeyboard) return;
        if (m_Selectables.Count > 0 && v != 0f) ScrollToSelected(quickScroll: false);
        if (!m_ScrollRect.IsAlive()) return;
        if (!mouseOver)
        {
            float t = Math.Clamp(scrollSpeed * EngineHost.Current.UnscaledDeltaTime, 0f, 1f);
            var now = m_ScrollRect.NormalizedPosition;
            m_ScrollRect.VerticalNormalizedPosition = now.Y + (m_NextScrollPosition.Y - now.Y) * t;
        }
        else m_NextScrollPosition = m_ScrollRect.NormalizedPosition;
    }

    public void OnPointerDown(UIPointerEvent e) => mouseOver = true;

    public void OnPointerUp(UIPointerEvent e) => mouseOver = false;
}
