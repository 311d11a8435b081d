namespace FestivalArcher.Engine;

/// <summary>
/// Keyboard and pad focus over a list of widgets: up and down move it through the shown ones
/// (round the ends), left and right change the focused value or else move it too, and activate
/// clicks the focused button. The game names the actions; the engine binds no keys.
/// </summary>
public sealed class UiFocus : Component, IUpdate, IActivated
{
    readonly List<(Widget Widget, Action<int>? Adjust)> items = new();
    int index;

    public InputAction? Up, Down, Left, Right, Activate;

    public int Count => items.Count;
    public Widget? Focused => items.Count > 0 ? items[index].Widget : null;

    /// <summary>Add a widget; <paramref name="adjust"/> takes -1 or 1 for left and right (a slider steps by itself).</summary>
    public void Add(Widget widget, Action<int>? adjust = null)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (adjust == null && widget is Slider s) adjust = s.StepBy;
        items.Add((widget, adjust));
        if (items.Count == 1) Mark();
    }

    /// <summary>Put the focus on <paramref name="widget"/>; false when it is not in the list.</summary>
    public bool FocusOn(Widget widget)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Widget != widget) continue;
            Move(i);
            return true;
        }
        return false;
    }

    public void OnActivated() => Mark();

    public void Update()
    {
        if (items.Count == 0) return;
        var input = Scene.Input;
        // the focused widget may have been hidden since the last frame
        if (!Scene.Ui.IsShown(items[index].Widget)) Step(1);
        if (Pressed(input, Down)) Step(1);
        if (Pressed(input, Up)) Step(-1);
        if (Pressed(input, Right)) Side(1);
        if (Pressed(input, Left)) Side(-1);
        if (Pressed(input, Activate) && items[index].Widget is Button b && Scene.Ui.IsShown(b) && !b.IsHeld)
        {
            b.Grab();
            b.Let(true);
        }
    }

    bool Pressed(InputState input, InputAction? action) =>
        action != null && input.GetActionDown(action) && !Scene.Ui.ActionWasTaken(action);

    void Side(int dir)
    {
        if (items[index].Adjust is not { } adjust) Step(dir);
        else
        {
            try { adjust(dir); }
            catch (Exception e) when (Scene.ReportException(e, this)) { }
        }
    }

    /// <summary>To the next shown widget that way, round the ends; stays put when none is shown.</summary>
    void Step(int dir)
    {
        int n = items.Count;
        for (int k = 1; k <= n; k++)
        {
            int i = ((index + dir * k) % n + n) % n;
            if (!Scene.Ui.IsShown(items[i].Widget)) continue;
            Move(i);
            return;
        }
    }

    void Move(int to)
    {
        if (items.Count == 0) return;
        items[index].Widget.Focused = false;
        index = Math.Clamp(to, 0, items.Count - 1);
        Mark();
    }

    void Mark()
    {
        for (int i = 0; i < items.Count; i++) items[i].Widget.Focused = i == index;
    }
}
