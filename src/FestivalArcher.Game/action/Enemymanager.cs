/*
 * Runs waves by index: Initiatewave rewinds to before the first wave, and StartNextWave steps
 * forward, resets the counters and starts the SpawnEnemies routine. CanSpawn checks the template
 * and the first spawn point beforehand, so a spawner with an incomplete setup logs the reason and
 * starts nothing. Start publishes the component through instanceem, and ResetStatics clears it.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.ActionMode;

/// <summary>One wave of the spawner: how many enemies it holds.</summary>
public sealed class Wave
{
    public int EnemiesPerWave;
    public SceneObject? Enemy;
    public SceneObject? BalloonEnemy;
}

/// <summary>A wave spawner: starting a wave creates an enemy from the template at the first spawn point.</summary>
[Registers(StartRank.EnemyManager)]
public sealed class Enemymanager : Component, IStart
{
    public Wave?[] Waves = [];
    public SceneObject?[] SpawnPoints = [];
    public SceneObject? Enemy;
    public float TimeBetweenEnemies = 2;
    public static Enemymanager? instanceem;

    int _totalEnemiesInCurrentWave;
    int _enemiesInWaveLeft;
    int _spawnedEnemies;
    /// <summary>
    /// Begins at 0, so StartNextWave without Initiatewave first would step to 1, past _totalWaves
    /// at 0, and start nothing. From -1 it steps to 0, the first wave.
    /// </summary>
    int _currentWave;
    int _totalWaves;

    internal int EnemiesInWaveLeft => _enemiesInWaveLeft;
    internal int CurrentWave => _currentWave;

    internal static void ResetStatics() => instanceem = null;

    public void Start() => instanceem = this;

    public void Initiatewave()
    {
        _currentWave = -1;
        StartNextWave();
    }

    public void StartNextWave()
    {
        // Checked before the index moves, so a failed setup does not use up a wave.
        if (!CanSpawn()) return;
        _currentWave++;
        if (_currentWave > _totalWaves) return;
        var wave = _currentWave < Waves.Length ? Waves[_currentWave] : null;
        if (wave == null)
        {
            Log.Log("Enemymanager: wave " + _currentWave + " is not set, no wave started");
            return;
        }
        _totalEnemiesInCurrentWave = wave.EnemiesPerWave;
        _enemiesInWaveLeft = 0;
        _spawnedEnemies = 0;
        StartRoutine(SpawnEnemies());
    }

    public void EnemyDefeated()
    {
        // Holds at int.MinValue, where another decrement would wrap to a large positive count.
        if (_enemiesInWaveLeft > int.MinValue) _enemiesInWaveLeft--;
        if (_enemiesInWaveLeft != 0 || _spawnedEnemies != _totalEnemiesInCurrentWave) return;
        Log.Log("destroyedall");
        _currentWave = -1;
        _totalWaves = Waves.Length - 1;
        StartNextWave();
    }

    IEnumerator<Wait> SpawnEnemies()
    {
        // The null-forgiving marks here rest on CanSpawn, which StartNextWave calls before
        // starting this routine.
        var at = SpawnPoints[0]!;
        Scene.Instantiate(Enemy!, at.Position, at.Rotation);
        yield return Wait.NextFrame;
    }

    bool CanSpawn()
    {
        if (Waves.Length == 0) Log.Log("Enemymanager: no Waves set, no wave started");
        else if (SpawnPoints.Length == 0 || SpawnPoints[0] == null) Log.Log("Enemymanager: no SpawnPoints set, no wave started");
        else if (Enemy == null) Log.Log("Enemymanager: no Enemy template set, no wave started");
        else return true;
        return false;
    }
}
