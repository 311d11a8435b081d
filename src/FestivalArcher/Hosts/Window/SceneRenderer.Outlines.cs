/*
 * Outlines a scene's physics volumes as wire spheres, capsules and turned boxes. Draw calls
 * DrawVolumeOutlines inside its second 3D pass, after the particles, and only while ShowVolumes is
 * set. Volumes arrive in engine space, so each point must pass through Mirror exactly once before
 * raylib gets it.
 */
using System.Numerics;
using FestivalArcher.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>The debug overlay's outlines of the physics volumes.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>The debug overlay is on: outline physics volumes too.</summary>
    public bool ShowVolumes { get; set; }

    /// <summary>
    /// Kept between frames to reuse its storage; it holds entries only during DrawVolumeOutlines.
    /// </summary>
    readonly List<VolumeInfo> volumes = new();

    /// <summary>Physics volumes as wire outlines: triggers yellow, solids cyan.</summary>
    void DrawVolumeOutlines(Scene scene)
    {
        volumes.Clear();
        scene.Physics.GetVolumes(volumes);
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            var colour = v.IsTrigger ? new Color(255, 225, 60, 255) : new Color(70, 230, 240, 255);
            switch (v.Kind)
            {
                case VolumeKind.Sphere:
                    DrawSphereWires(Mirror(v.Position), v.Radius, 6, 10, colour);
                    break;
                case VolumeKind.Capsule:
                    // Centre to cap centre along the turned Y axis: height 2, radius 0.5 gives
                    // 0.5. A height under twice the radius gives 0, a sphere.
                    var axis = Vector3.Transform(new Vector3(0, MathF.Max(0, v.Height / 2 - v.Radius), 0), v.Rotation);
                    DrawCapsuleWires(Mirror(v.Position - axis), Mirror(v.Position + axis), v.Radius, 8, 3, colour);
                    break;
                default:
                    // Passed unmirrored, because DrawBoxWires mirrors the finished corners.
                    DrawBoxWires(v.Position, v.Rotation, v.Size / 2, colour);
                    break;
            }
        }
        volumes.Clear();
    }

    /// <summary>A turned box: its twelve edges between corners placed in the world.</summary>
    static void DrawBoxWires(Vector3 centre, Quaternion rotation, Vector3 half, Color colour)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits of i pick the signs: 5 (binary 101) is +X, -Y, +Z.
            var corner = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            c[i] = Mirror(centre + Vector3.Transform(corner, rotation));
        }
        // Edges join corners one bit apart, drawn from the end whose bit is clear, so none
        // repeats.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DrawLine3D(c[i], c[i | bit], colour);
    }
}
