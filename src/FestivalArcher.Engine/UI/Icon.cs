using System.Numerics;

namespace FestivalArcher.Engine;

public enum IconShapeKind { Rect, RoundRect, Circle, Ring }

/// <summary>
/// One shape of an icon, in the icon's own square from (-0.5, -0.5) to (0.5, 0.5), y down. A
/// circle's radius is half of <see cref="Size"/>.X; a ring is that circle with a hole of
/// <see cref="Size"/>.Y across.
/// </summary>
public readonly record struct IconShape(IconShapeKind Kind, Vector2 Centre, Vector2 Size, Rgba Color)
{
    public static IconShape Rect(float x, float y, float w, float h, Rgba c) => new(IconShapeKind.Rect, new(x, y), new(w, h), c);
    public static IconShape Round(float x, float y, float w, float h, Rgba c) => new(IconShapeKind.RoundRect, new(x, y), new(w, h), c);
    public static IconShape Circle(float x, float y, float diameter, Rgba c) => new(IconShapeKind.Circle, new(x, y), new(diameter, 0), c);
    public static IconShape Ring(float x, float y, float diameter, float hole, Rgba c) => new(IconShapeKind.Ring, new(x, y), new(diameter, hole), c);
}

/// <summary>
/// A picture drawn in code: a list of shapes the host paints back to front, scaled to the
/// widget's rectangle (the shorter side). Clickable, it takes presses only where a shape lies,
/// so the corners of a round badge let a press through to what is under it.
/// </summary>
public sealed class Icon : Widget, IPointerTarget
{
    IReadOnlyList<IconShape> shapes = [];
    bool pressed;

    /// <summary>Takes pointer presses and raises <see cref="Clicked"/>; off, presses pass through.</summary>
    public bool Clickable;

    public event Action? Clicked;

    public IReadOnlyList<IconShape> Shapes
    {
        get => shapes;
        set { value ??= []; if (!ReferenceEquals(shapes, value)) { shapes = value; Changed(); } }
    }

    public Icon() => Size = new Vector2(160, 160);

    /// <summary>The square the shapes are laid in, in window pixels: side and centre.</summary>
    public (Vector2 Centre, float Side) Square(RectF r) => (r.Center, MathF.Min(r.W, r.H));

    /// <summary>Whether a point in window pixels lies on one of the shapes.</summary>
    public bool Covers(Vector2 point)
    {
        if (Owner.Scene is not { } scene) return false;
        var (c, side) = Square(scene.Ui.RectOf(this));
        if (side <= 0) return false;
        var local = (point - c) / side;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var d = local - s.Centre;
            bool on = s.Kind switch
            {
                IconShapeKind.Circle => d.Length() <= s.Size.X / 2,
                IconShapeKind.Ring => d.Length() <= s.Size.X / 2 && d.Length() >= s.Size.Y / 2,
                _ => MathF.Abs(d.X) <= s.Size.X / 2 && MathF.Abs(d.Y) <= s.Size.Y / 2,
            };
            if (on) return true;
        }
        return false;
    }

    bool IPointerTarget.HitTest(Vector2 point) => Clickable && Covers(point);

    void IPointerTarget.PointerDown(int pointer, Vector2 at)
    {
        pressed = true;
        Owner.Scene?.Audio.PlayClick();
    }

    void IPointerTarget.PointerDrag(int pointer, Vector2 at) { }

    void IPointerTarget.PointerUp(int pointer, Vector2 at, bool cancelled)
    {
        bool click = pressed && !cancelled && IsActiveAndEnabled && Covers(at);
        pressed = false;
        if (!click || Clicked == null || Owner.Scene is not { } scene) return;
        foreach (var d in Delegate.EnumerateInvocationList(Clicked)) scene.Invoke(this, d);
    }
}
