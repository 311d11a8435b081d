using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// The enemy pool: while active it brings a random pool enemy into play every second; it counts
/// kills, shows the wave, and puts archer and enemies back for another try.
/// </summary>
[Registers(StartRank.EnemyPool)]
public sealed class AppearRandom : Component, IActivated, IStart
{
    public static AppearRandom? instancear;
    public SceneObject?[] objectPool = [];
    public int currentIndex;
    public float elapsedTime;
    public float repeatTime = 2;
    public SceneObject? enemy;
    public int killnumber;
    public static int wavevalue = 1;
    public SceneObject? wavetextobj;
    public Label? wavetext;

    bool warnedEmpty;

    internal static void ResetStatics()
    {
        instancear = null;
        wavevalue = 1;
    }

    // every activation starts a fresh routine; deactivating the object stops it
    public void OnActivated() => StartRoutine(Waveindication(), nameof(Waveindication));

    public void Start()
    {
        if (enemy != null) enemy.SetActive(false);
        else Log.Log("AppearRandom: no enemy set");
        instancear = this;
    }

    public IEnumerator<Wait> Waveindication()
    {
        Log.Log("working enumerator");
        yield return Wait.Seconds(1);
        while (true)
        {
            Pick();
            yield return Wait.Seconds(1);
        }
    }

    public void NewRandomObject()
    {
        Pick();
        if (killnumber < 2) return;
        wavevalue = 2;
        if (wavetext != null) wavetext.Text = "2";
        else Log.Log("AppearRandom: no wavetext set");
    }

    public void Activeenemy()
    {
        if (enemy != null) enemy.SetActive(true);
        else Log.Log("AppearRandom: no enemy set");
    }

    public void Wavetextappear() { }

    /// <summary>Another try after the archer's death: his health, his pose and his controls, the pool's places, the enemies' health.</summary>
    public void Retry()
    {
        var archer = ThirdPersonCharacter.instancetpc;
        if (archer != null) archer.Revive();
        else
        {
            ThirdPersonCharacter.healthcount = 1f;
            Log.Log("AppearRandom: no archer registered yet");
        }
        Mode();
    }

    public void Mode()
    {
        SendPoolHome();
        RefillEnemies();
    }

    void Pick()
    {
        int n = objectPool.Length;
        if (n == 0)
        {
            if (!warnedEmpty) Log.Log("AppearRandom: the enemy pool is empty, nobody appears");
            warnedEmpty = true;
            return;
        }
        int i = Scene.Random.Range(0, n);
        currentIndex = i;
        objectPool[i]?.SetActive(true);
    }

    // the first three slots have start places; a shorter pool resets what it has
    void SendPoolHome()
    {
        int n = Math.Min(objectPool.Length, ActionNames.SlotStart.Length);
        for (int i = 0; i < n; i++)
        {
            var e = objectPool[i];
            if (e != null) e.Position = ActionNames.SlotStart[i];
        }
    }

    static void RefillEnemies()
    {
        Enemydestroy.healthcount = 1f;
        Enemydestroy.instanceed?.SetBar();
    }
}
