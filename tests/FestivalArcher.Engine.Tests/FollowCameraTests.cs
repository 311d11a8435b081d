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
}
