using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>A perspective camera looking along its object's +z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 200f;

    Vector2 Screen => Owner.Scene?.Ui.ScreenSize ?? new Vector2(1280, 720);

    public Vector3 Forward => Owner.Forward;
    public Vector3 Right => Owner.Right;

    /// <summary>World point to window pixels (y down); z is the depth along the view, negative when behind.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var s = Screen;
        var local = Vector3.Transform(world - Owner.Position, Quaternion.Inverse(Owner.Rotation));
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float aspect = s.X / Math.Max(1f, s.Y);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float nx = local.X / (z * t * aspect);
        float ny = local.Y / (z * t);
        return new Vector3((nx + 1) / 2 * s.X, (1 - ny) / 2 * s.Y, local.Z);
    }

    /// <summary>Window pixels to a 0..1 viewport point (y up).</summary>
    public Vector2 ScreenToViewport(Vector2 pixels)
    {
        var s = Screen;
        return new Vector2(pixels.X / Math.Max(1f, s.X), 1f - pixels.Y / Math.Max(1f, s.Y));
    }

    /// <summary>A world ray through a window pixel.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 pixels)
    {
        var s = Screen;
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float aspect = s.X / Math.Max(1f, s.Y);
        float nx = pixels.X / Math.Max(1f, s.X) * 2 - 1;
        float ny = 1 - pixels.Y / Math.Max(1f, s.Y) * 2;
        var local = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1));
        return (Owner.Position, Vector3.Transform(local, Owner.Rotation));
    }
}
