/*
 * Drives the enemy spawner in a live scene and checks what its wave calls leave behind. Spawner
 * builds a fresh scene, with flags that each leave out one piece of the set-up, and returns the
 * scene with the component. The tests call the wave methods by hand, run a frame, then count
 * enemies by tag and read the scene log.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

public class EnemymanagerTests
{
    const float Dt = 1f / 60;

    /// <summary>
    /// Statics are reset first because the spawner is reachable through the static instanceem,
    /// which outlives a test. The closing frame lets the scene run the component before a test
    /// calls it.
    /// </summary>
    static (Scene scene, Enemymanager em) Spawner(bool waves = true, bool spawns = true, bool enemy = true)
    {
        GameStatics.Reset();
        var scene = new Scene();
        var point = scene.Create("spawn");
        point.Position = new Vector3(5, 0, 7);
        point.EulerAngles = new Vector3(0, 45, 0);
        var em = scene.Create("spawner").AddComponent(new Enemymanager
        {
            Waves = waves ? [new Wave { EnemiesPerWave = 3 }, new Wave { EnemiesPerWave = 1 }] : [],
            SpawnPoints = spawns ? [point] : [],
            Enemy = enemy ? new SceneObject("foe") { Tag = ActionNames.Enemy } : null,
        });
        scene.Frame(Dt);
        return (scene, em);
    }

    [Fact]
    public void Each_Initiatewave_creates_one_enemy_at_spawn_point_0_and_a_next_wave_stops_at_the_last()
    {
        var (scene, em) = Spawner();
        Assert.Same(em, Enemymanager.instanceem);
        em.Initiatewave();
        em.Initiatewave();
        scene.Frame(Dt);
        var foes = scene.FindAllWithTag(ActionNames.Enemy);
        Assert.Equal(2, foes.Count);
        Assert.All(foes, f => Assert.Equal(new Vector3(5, 0, 7), f.Position));
        Assert.All(foes, f => Assert.Equal(45f, f.EulerAngles.Y, 3));

        em.StartNextWave();
        scene.Frame(Dt);
        // Still two: the call adds no enemy, although the first wave lists three.
        Assert.Equal(2, scene.CountWithTag(ActionNames.Enemy));

        em.EnemyDefeated();
        em.EnemyDefeated();
        // Two defeats take the count to -2: it is not held at zero, and passing below zero logs no
        // "destroyedall".
        Assert.Equal(-2, em.EnemiesInWaveLeft);
        Assert.DoesNotContain("destroyedall", scene.Log.Lines);
    }

    [Theory]
    [InlineData(false, true, true, "Enemymanager: no Waves set, no wave started")]
    [InlineData(true, false, true, "Enemymanager: no SpawnPoints set, no wave started")]
    [InlineData(true, true, false, "Enemymanager: no Enemy template set, no wave started")]
    public void A_spawner_missing_its_set_up_refuses_with_a_debug_line(bool waves, bool spawns, bool enemy, string line)
    {
        var (scene, em) = Spawner(waves, spawns, enemy);
        em.Initiatewave();
        em.StartNextWave();
        em.EnemyDefeated();
        scene.Frame(Dt);
        Assert.Equal(0, scene.CountWithTag(ActionNames.Enemy));
        Assert.Contains(line, scene.Log.Lines);
    }
}
