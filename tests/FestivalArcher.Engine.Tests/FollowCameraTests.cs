using System.Numerics;
using FestivalArcher.Engine;
using static FestivalArcher.Engine.Tests.PhysicsScene;

namespace FestivalArcher.Engine.Tests;

public class FollowCameraTests
{
    /// <summary>An archer on a capsule at the origin facing +z, and a camera wanting to be 4 behind and 2 above.</summary>
    static (Scene scene, SceneObject archer, SceneObject camera, FollowCamera follow) Rig(float yawDegrees = 0)
    {
        var scene = new Scene();
        var archer = scene.Create("archer");
        archer.Rotation = MathUtil.FromEuler(new Vector3(0, yawDegrees, 0));
        archer.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        archer.AddComponent(new Rigidbody { IsKinematic = true });
        var camera = scene.Create("camera");
        camera.AddComponent(new Camera());
        var follow = camera.AddComponent(new FollowCamera { Target = archer, Offset = new Vector3(0, 2, -4), LookAtOffset = new Vector3(0, 1.5f, 0), Smoothing = 0.2f });
        return (scene, archer, camera, follow);
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(false, 0f)]     // a solid wall behind the archer
    [InlineData(true, 0f)]      // a trigger there does not count
    [InlineData(false, 90f)]    // turned toward +x: behind it is -x, where the wall now stands
    public void The_camera_keeps_behind_the_target_and_in_front_of_any_solid_between(bool? wallIsTrigger, float yaw)
    {
        var (scene, archer, camera, _) = Rig(yaw);
        var behind = Vector3.Transform(-Vector3.UnitZ, archer.Rotation);
        if (wallIsTrigger is bool trigger)
            Box(scene, "wall", behind * 2 + new Vector3(0, 1.5f, 0), new Vector3(6, 3, 6) * (Vector3.One - Vector3.Abs(behind)) + Vector3.Abs(behind) * 0.4f, trigger);
        Run(scene, 30);

        var pivot = archer.Position + new Vector3(0, 1.5f, 0);
        float wantedDistance = new Vector3(0, 0.5f, -4).Length();
        float distance = Vector3.Distance(camera.Position, pivot);
        if (wallIsTrigger == false)
        {
            // in front of the wall's near face (1.8 behind), kept off it by the camera's radius
            float along = Vector3.Dot(camera.Position - archer.Position, behind);
            Assert.InRange(along, 1.0f, 1.8f - 0.2f + 0.01f);
        }
        else Assert.Equal(wantedDistance, distance, 0.01f);
        // looking at the pivot
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(pivot - camera.Position)) > 0.999f);
    }

    [Fact]
    public void Easing_after_a_moving_target_follows_the_same_path_at_30_and_60_frames_a_second()
    {
        Vector3 After(int fps)
        {
            var (scene, archer, camera, _) = Rig();
            scene.Frame(1f / fps);
            for (int i = 0; i < fps; i++)
            {
                archer.Position += new Vector3(0, 0, 3f / fps); // 3 units a second
                scene.Frame(1f / fps);
            }
            return camera.Position;
        }

        var at30 = After(30);
        var at60 = After(60);
        Assert.True(Vector3.Distance(at30, at60) < 0.05f, $"30 fps {at30}, 60 fps {at60}");
        // and it does ease: it trails the wanted place (3 - 4) by about speed times smoothing
        Assert.InRange(-1 - at60.Z, 0.4f, 0.75f);
    }

    // what stands behind the archer; where the boom must end up
    [Theory]
    [InlineData("wall 2 behind", false)]
    [InlineData("wall 0.5 behind", true)]      // too close for the shortest boom: it swings up along the wall
    [InlineData("tagged figure 1.0 behind", true)] // and over a figure
    [InlineData("untagged trigger 1.0 behind", false)]
    public void The_boom_stops_short_of_a_wall_or_a_figure_behind_and_never_comes_into_the_archer(string behind, bool lifts)
    {
        var (scene, archer, camera, follow) = Rig();
        follow.MinBoom = 1.2f;
        follow.BlockingTag = "figure";
        float at = behind.Contains("0.5", StringComparison.Ordinal) ? 0.5f : behind.Contains('2', StringComparison.Ordinal) ? 2f : 1.0f;
        SceneObject obstacle;
        if (behind.StartsWith("wall", StringComparison.Ordinal))
            obstacle = Box(scene, "wall", new Vector3(0, 1.5f, -at - 0.2f), new Vector3(6, 3, 0.4f));
        else
        {
            obstacle = scene.Create("figure");
            obstacle.Tag = behind.StartsWith("tagged", StringComparison.Ordinal) ? "figure" : "Untagged";
            obstacle.Position = new Vector3(0, 0, -at - 0.4f);
            obstacle.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        }
        Run(scene, 60);

        var pivot = archer.Position + follow.LookAtOffset;
        var cam = camera.Position;
        float full = new Vector3(0, 0.5f, -4).Length();
        Assert.Equal(lifts, follow.Lift > 1f);
        if (behind.StartsWith("untagged", StringComparison.Ordinal)) Assert.Equal(full, follow.Boom, 0.01f);
        else
        {
            if (!lifts) Assert.True(follow.Boom < full - 0.5f, $"boom {follow.Boom} not shortened");
            // not in the obstacle: in front of the wall's face, or out of the figure's capsule
            if (obstacle.Name == "wall") Assert.True(cam.Z > -at + follow.Radius - 0.01f || cam.Y > 3 + follow.Radius - 0.01f, $"camera {cam} in the wall");
            else Assert.True(new Vector2(cam.X, cam.Z + at + 0.4f).Length() > 0.4f || cam.Y > 1.8f + 0.4f, $"camera {cam} in the figure");
        }
        // out of the archer: off his capsule's axis by more than its radius, or above it, and at least the shortest boom from his head
        Assert.True(new Vector2(cam.X, cam.Z).Length() > 0.3f + 0.1f || cam.Y > 1.8f + 0.1f, $"camera {cam} in the archer");
        Assert.True(Vector3.Distance(cam, pivot) >= follow.MinBoom - 0.01f || !lifts, $"boom {Vector3.Distance(cam, pivot)} shorter than the shortest");
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(pivot - cam)) > 0.999f);
    }

    [Fact]
    public void The_boom_eases_in_ahead_of_a_nearing_wall_without_entering_it_and_eases_out_when_it_goes()
    {
        var (scene, archer, camera, follow) = Rig();
        var wall = Box(scene, "wall", new Vector3(0, 1.5f, -6), new Vector3(6, 3, 0.4f));
        Run(scene, 30);
        float full = follow.Boom;
        var lengths = new List<float>();
        // the wall comes in at 3 units a second to 1.5 behind him
        for (int i = 0; i < 120; i++)
        {
            float face = MathF.Min(-1.5f, -5.8f + 3f * i / 60);
            wall.Position = new Vector3(0, 1.5f, face - 0.2f);
            scene.Frame(Dt);
            Assert.True(camera.Position.Z > face + follow.Radius - 0.01f, $"frame {i}: camera {camera.Position} past the face at {face}");
            lengths.Add(follow.Boom);
        }
        float shortest = lengths[^1];
        Assert.True(shortest < full - 2, $"{shortest} of {full}");
        // no jump larger than a wall moving 5 cm a frame asks for
        for (int i = 1; i < lengths.Count; i++) Assert.True(lengths[i - 1] - lengths[i] < 0.15f, $"frame {i}: {lengths[i - 1]} to {lengths[i]}");

        wall.SetActive(false);
        scene.Frame(Dt);
        Assert.True(follow.Boom < shortest + 0.3f, "lengthening jumped");
        Run(scene, 6);
        Assert.True(follow.Boom > shortest + 0.2f && follow.Boom < full - 0.3f, $"eases out: {follow.Boom}");
        Run(scene, 120);
        Assert.Equal(full, follow.Boom, 0.02f);
    }
}
