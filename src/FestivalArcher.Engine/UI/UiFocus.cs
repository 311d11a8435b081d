using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Keyboard and pad focus over a set of widgets. The UI works one set at a time: the topmost one
/// with a shown widget (a message over a screen takes the arrows from it), and only that set's
/// focused widget carries the ring. In a list the arrows go up and down through the shown widgets
/// round the ends, and left and right change the focused value or else move too; a set laid out
/// <see cref="ByPlace"/> goes to the nearest shown widget that way. Activate clicks the focused
/// button, before any button whose own key that is. The mouse moves the focus to what it points
/// at, and a press to what it presses. The game names the actions; the engine binds no keys.
/// </summary>
public sealed class UiFocus : Component, IActivated
{
    readonly List<(Widget Widget, Action<int>? Adjust)> items = new();
    readonly List<Widget> preferred = new();
    int index;
    bool refocus = true;
    // the draw list build at which a covered set last found nothing shown, so it looks again only after a change
    int idleAt = -1;

    public InputAction? Up, Down, Left, Right, Activate;
    /// <summary>The arrows go to the nearest shown widget in their direction, not along the list.</summary>
    public bool ByPlace;
    /// <summary>
    /// Actions that keep their keys while this set is worked (the walk on the arrows): a move whose
    /// key one of them also reads is left to it.
    /// </summary>
    public InputAction[] YieldTo = [];

    public int Count => items.Count;
    /// <summary>The widget the set's focus is on (it carries the ring while the set is worked).</summary>
    public Widget? Focused => items.Count > 0 ? items[index].Widget : null;

    /// <summary>Add a widget; <paramref name="adjust"/> takes -1 or 1 for left and right (a slider steps by itself).</summary>
    public void Add(Widget widget, Action<int>? adjust = null)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (adjust == null && widget is Slider s) adjust = s.StepBy;
        items.Add((widget, adjust));
    }

    /// <summary>
    /// The screen's main action: each time the set's object opens, and when the focused widget
    /// goes, the focus goes to the first shown widget given here (in the order given), else to the
    /// first shown one.
    /// </summary>
    public void Prefer(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        preferred.Add(widget);
    }

    /// <summary>Put the focus on <paramref name="widget"/>; false when it is not in the set.</summary>
    public bool FocusOn(Widget widget)
    {
        int i = IndexOf(widget);
        if (i < 0) return false;
        index = i;
        refocus = false;
        return true;
    }

    // a set without a main action keeps its place between openings
    public void OnActivated()
    {
        if (preferred.Count > 0) refocus = true;
        idleAt = -1;
    }

    protected internal override void EngineAttached() => Owner.Scene?.Ui.RegisterFocus(this);
    protected internal override void EngineDetached() => Owner.Scene?.Ui.UnregisterFocus(this);

    internal int IndexOf(Widget? widget)
    {
        if (widget == null) return -1;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Widget == widget) return i;
        return -1;
    }

    /// <summary>
    /// The focus on a shown widget (the main one after an opening, another when it went); the
    /// draw index of the focused widget, or -1 when nothing of the set is shown.
    /// </summary>
    internal int Settle(UiSystem ui)
    {
        if (items.Count == 0) return -1;
        index = Math.Clamp(index, 0, items.Count - 1);
        if (!refocus && ui.IsShownInDrawList(items[index].Widget)) return items[index].Widget.DrawIndex;
        if (idleAt == ui.DrawListBuilds) return -1;
        int to = -1;
        for (int i = 0; i < preferred.Count && to < 0; i++)
            if (ui.IsShownInDrawList(preferred[i])) to = IndexOf(preferred[i]);
        // a list walks on from where it was; a set by place starts again from its first
        if (to < 0 && !ByPlace && !refocus) to = Next(ui, 1);
        for (int i = 0; i < items.Count && to < 0; i++)
            if (ui.IsShownInDrawList(items[i].Widget)) to = i;
        if (to < 0)
        {
            idleAt = ui.DrawListBuilds;
            return -1;
        }
        index = to;
        refocus = false;
        return items[index].Widget.DrawIndex;
    }

    /// <summary>One way: -1 or 1 in a list; in a set by place, along x or y.</summary>
    internal void Move(UiSystem ui, Vector2 dir)
    {
        bool sideways = dir.Y == 0;
        if (!ByPlace)
        {
            int step = sideways ? (int)dir.X : (int)dir.Y;
            if (sideways && items[index].Adjust is { } adjust)
            {
                try { adjust(step); }
                catch (Exception e) when (Scene.ReportException(e, this)) { }
                return;
            }
            int next = Next(ui, step);
            if (next >= 0) index = next;
            return;
        }
        var from = ui.RectOf(items[index].Widget).Center;
        int cone = -1, half = -1;
        float coneScore = float.MaxValue, halfScore = float.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            if (i == index || !ui.IsShownInDrawList(items[i].Widget)) continue;
            var d = ui.RectOf(items[i].Widget).Center - from;
            float along = sideways ? d.X * dir.X : d.Y * dir.Y;
            float across = MathF.Abs(sideways ? d.Y : d.X);
            if (along < 0.5f) continue;
            // what lies squarely that way comes first; something off to the side only when nothing does
            float score = along + 2 * across;
            if (across <= along) { if (score < coneScore) { coneScore = score; cone = i; } }
            else if (score < halfScore) { halfScore = score; half = i; }
        }
        int to = cone >= 0 ? cone : half;
        // at a row's end left and right go on along the list, as reading does
        if (to < 0 && sideways) to = Next(ui, (int)dir.X);
        if (to >= 0) index = to;
    }

    /// <summary>The next shown widget that way along the list, round the ends; -1 when none is shown.</summary>
    int Next(UiSystem ui, int dir)
    {
        int n = items.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = ((index + dir * k) % n + n) % n;
            if (ui.IsShownInDrawList(items[i].Widget)) return i;
        }
        return -1;
    }
}
