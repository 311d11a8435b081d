/*
 * Covers how AppearRandom brings enemies into the arena and how Retry and Mode reset a fight. Pool
 * builds a seeded scene with inactive enemies, a wave banner and the pool component, but runs no
 * frame, so each test decides when the pool starts. Pacing is checked by stepping frames, the
 * other rules by calling the pool's methods directly. Health and the wave number are static,
 * shared by the whole fight, and are therefore reset for each fixture.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

public class EnemyPoolTests
{
    const float Dt = 1f / 60;

    static (Scene scene, SceneObject obj, AppearRandom pool, SceneObject[] enemies) Pool(int size, bool withNull = false)
    {
        GameStatics.Reset();
        var scene = new Scene(seed: 7);
        var enemies = new SceneObject[size];
        for (int i = 0; i < size; i++)
        {
            enemies[i] = scene.Create("enemy" + i);
            enemies[i].SetActive(false);
        }
        // The optional null goes last, so the indexes of the real enemies agree with the returned
        // array, which leaves the null out.
        var entries = withNull ? enemies.Cast<SceneObject?>().Append(null).ToArray() : enemies.Cast<SceneObject?>().ToArray();
        var obj = scene.Create("pool");
        var banner = scene.Create("wave").AddComponent(new Label { Id = "wave", Text = "1" });
        var pool = obj.AddComponent(new AppearRandom { objectPool = entries, enemy = scene.Create("enemy"), wavetext = banner });
        return (scene, obj, pool, enemies);
    }

    static int Active(SceneObject[] enemies) => enemies.Count(e => e.ActiveSelf);

    [Fact]
    public void The_routine_brings_at_most_one_enemy_a_second_after_a_one_second_lead_in_and_restarts_on_activation()
    {
        var (scene, obj, pool, enemies) = Pool(3, withNull: true);
        scene.Frame(Dt);
        Assert.Same(pool, AppearRandom.instancear);
        Assert.False(pool.enemy!.ActiveSelf);
        Assert.Equal(1, scene.Log.Lines.Count(l => l == "working enumerator"));

        int last = 0;
        for (int s = 0; s < 12; s++)
        {
            for (int i = 0; i < 60; i++) scene.Frame(Dt);
            int now = Active(enemies);
            // Sixty frames make one second, in which one enemy at most may appear. A second that
            // brings nobody is allowed too, which is why the total is only required to reach two
            // after twelve.
            Assert.InRange(now - last, 0, 1);
            if (s == 0) Assert.InRange(now, 0, 1);
            last = now;
        }
        Assert.True(last >= 2, "several came in twelve seconds");
        // Three enemies and the null entry make four slots, so valid indexes run from 0 to 3.
        Assert.InRange(pool.currentIndex, 0, 3);

        foreach (var e in enemies) e.SetActive(false);
        obj.SetActive(false);
        for (int i = 0; i < 120; i++) scene.Frame(Dt);
        Assert.Equal(0, Active(enemies));
        obj.SetActive(true);
        Assert.Equal(2, scene.Log.Lines.Count(l => l == "working enumerator"));
        for (int i = 0; i < 50; i++) scene.Frame(Dt);
        Assert.Equal(0, Active(enemies)); // the lead-in again
        // One routine, not two: switching the object off ended the old one, and switching it on
        // began a new one.
        Assert.Equal(1, scene.Routines.Count);
    }

    [Fact]
    public void An_empty_pool_logs_once_and_picks_nothing_and_a_pool_of_one_brings_that_one()
    {
        var (scene, _, pool, _) = Pool(0);
        // Five seconds of frames and one direct call give the pool several chances to repeat its
        // message, yet it may be logged once.
        for (int i = 0; i < 300; i++) scene.Frame(Dt);
        pool.NewRandomObject();
        Assert.Equal(1, scene.Log.Lines.Count(l => l == "AppearRandom: the enemy pool is empty, nobody appears"));
        Assert.Equal(1, scene.Routines.Count);

        var (scene1, _, pool1, one) = Pool(1);
        scene1.Frame(Dt);
        pool1.NewRandomObject();
        Assert.True(one[0].ActiveSelf);
        Assert.Equal(0, pool1.currentIndex);
    }

    /// <summary>
    /// The banner text and the static wave number must agree. Kills are set directly, and
    /// NewRandomObject is what refreshes both; nine kills still show 2.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    [InlineData(9, "2")]
    public void The_wave_banner_shows_2_from_the_second_kill(int kills, string shown)
    {
        var (scene, _, pool, _) = Pool(3);
        scene.Frame(Dt);
        pool.killnumber = kills;
        pool.NewRandomObject();
        Assert.Equal(shown, pool.wavetext!.Text);
        Assert.Equal(int.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), AppearRandom.wavevalue);
    }

    /// <summary>
    /// The sizes lie on both sides of the three start slots. With four enemies the last has no slot
    /// and stays at (99, 0, 99); with two, the third slot goes unused; with none, only the healths
    /// change.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Retry_and_Mode_before_anyone_ran_reset_what_exists_and_both_healths(int size)
    {
        var (scene, _, pool, enemies) = Pool(size, withNull: true);
        scene.Frame(Dt);
        foreach (var e in enemies) e.Position = new Vector3(99, 0, 99);
        ThirdPersonCharacter.healthcount = -0.3f;
        Enemydestroy.healthcount = 0.2f;

        pool.Retry();
        Assert.Equal(1f, ThirdPersonCharacter.healthcount);
        Assert.Equal(1f, Enemydestroy.healthcount);
        for (int i = 0; i < size; i++)
            Assert.Equal(i < 3 ? ActionNames.SlotStart[i] : new Vector3(99, 0, 99), enemies[i].Position);
        Assert.Contains("AppearRandom: no archer registered yet", scene.Log.Lines);

        // Everything is spoiled again before Mode, which differs from Retry in one point: it
        // refills the enemies' health but leaves the archer's at 0.5.
        foreach (var e in enemies) e.Position = new Vector3(99, 0, 99);
        Enemydestroy.healthcount = 0.2f;
        ThirdPersonCharacter.healthcount = 0.5f;
        pool.Mode();
        Assert.Equal(1f, Enemydestroy.healthcount);
        Assert.Equal(0.5f, ThirdPersonCharacter.healthcount);
        if (size > 0) Assert.Equal(ActionNames.SlotStart[0], enemies[0].Position);
    }

    /// <summary>
    /// Hits drain one shared health, but each enemy's bar is redrawn only when that enemy is hit: A
    /// shows 0.9, then B shows 0.8. Retry fills the bar of B, which registered last, and leaves A's
    /// at 0.9 although the shared health is full.
    /// </summary>
    [Fact]
    public void Retry_refills_only_the_last_registered_enemys_bar_and_keeps_kills_and_wave()
    {
        var st = new EnemyStage();
        var (a, b) = (st.Enemies[0], st.Enemies[1]);
        EnemyStage.Hit(a);
        EnemyStage.Hit(b);
        st.Pool!.killnumber = 3;
        AppearRandom.wavevalue = 2;
        st.Pool.Retry();
        Assert.Equal(1f, b.healthbar!.FillAmount);
        Assert.Equal(0.9f, a.healthbar!.FillAmount, 4);
        Assert.Equal(3, st.Pool.killnumber);
        Assert.Equal(2, AppearRandom.wavevalue);
        Assert.Equal(ActionNames.SlotStart[0], a.Owner.Position);
        Assert.Equal(ActionNames.SlotStart[1], b.Owner.Position);
    }
}
