using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

/// <summary>The archer's stand-in, the enemy pool and enemies that walk at him, each with its bar, spawn point and coin.</summary>
internal sealed class EnemyStage
{
    public const float Dt = 1f / 60;

    public readonly Scene Scene = new();
    public readonly SceneObject Target;
    /// <summary>
    /// Kept out of the scene, so that Coins counts the dropped copies and not this template.
    /// </summary>
    public readonly SceneObject Coin = new("coin") { Tag = "coin" };
    public readonly List<Enemydestroy> Enemies = new();
    public AppearRandom? Pool;

    public EnemyStage(int enemies = 2, bool pool = true, bool poolActive = false)
    {
        GameStatics.Reset();
        // Turned away from the default so that a test can tell whether a dropped coin keeps the
        // template's rotation.
        Coin.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, 90));
        Target = Scene.Create("archer");
        // Enemies stand at x = 10, 20 and so on. Creation order matters: the last one becomes
        // Enemydestroy.instanceed, and the pool below takes its entries from this list, so it has
        // to be filled first.
        for (int i = 0; i < enemies; i++) Enemies.Add(Enemy("enemy" + i, new Vector3(10 * (i + 1), 0, 0)));
        if (pool)
        {
            var o = Scene.Create("pool");
            o.SetActive(poolActive);
            Pool = o.AddComponent(new AppearRandom { objectPool = Enemies.Select(e => (SceneObject?)e.Owner).ToArray() });
            o.SetActive(true);
        }
        Scene.Frame(Dt);
    }

    /// <summary>
    /// Builds one complete enemy. The spawn point is its child, half a unit up, so it moves along
    /// with the enemy.
    /// </summary>
    public Enemydestroy Enemy(string name, Vector3 at)
    {
        var e = Scene.Create(name);
        e.Tag = ActionNames.Enemy;
        e.Position = at;
        var spawn = Scene.Create("spawnPoint", e);
        spawn.LocalPosition = new Vector3(0, 0.5f, 0);
        var bar = Scene.Create("bar", e).AddComponent(new FillImage { FillAmount = 1 });
        var anim = e.AddComponent(new Animator());
        anim.AddState(ActionNames.Walk);
        anim.AddState(ActionNames.Attack);
        return e.AddComponent(new Enemydestroy { target = Target, spawnPoint = spawn, coin = Coin, healthbar = bar });
    }

    /// <summary>
    /// Calls the contact handler directly, with no physics step. Only the other object and its tag
    /// are filled in.
    /// </summary>
    public static void Hit(Enemydestroy e, string tag = ContactNames.Arrow) =>
        e.OnTriggerBegan(new Contact(new SceneObject("arrow") { Tag = tag }, null!, null!, default));

    public int Coins => Scene.CountWithTag("coin");
    public void Run(float seconds) => ArcherRig.Run(Scene, seconds);
    public int Count(string line) => Scene.Log.Lines.Count(l => l == line);
}

public class EnemyTests
{
    [Fact]
    public void Ten_hits_spread_over_two_enemies_kill_whoever_takes_the_tenth_and_drop_one_coin()
    {
        var st = new EnemyStage();
        var (a, b) = (st.Enemies[0], st.Enemies[1]);
        Assert.Same(b, Enemydestroy.instanceed);
        // Nine hits in all take the shared health to 0.1. A's bar stops at 0.6, its value after
        // the fourth hit, while B's follows the remaining five down to 0.1.
        for (int i = 0; i < 4; i++) EnemyStage.Hit(a);
        for (int i = 0; i < 5; i++) EnemyStage.Hit(b);
        Assert.Equal(0.6f, a.healthbar!.FillAmount, 4);
        Assert.Equal(0.1f, b.healthbar!.FillAmount, 4);
        var fell = b.Owner.Position;
        // Read before the killing hit, because the death moves the enemy and its child spawn point
        // with it, while the coin belongs where the enemy fell.
        var spawnAt = b.spawnPoint!.Position;
        Assert.True(b.Owner.ActiveSelf);

        EnemyStage.Hit(b);
        Assert.False(b.Owner.ActiveSelf);
        Assert.Equal(1f, Enemydestroy.healthcount);
        Assert.Equal(1f, b.healthbar.FillAmount);
        Assert.Equal(0.6f, a.healthbar.FillAmount, 4); // stale until A is hit again
        Assert.Equal(1, st.Pool!.killnumber);
        Assert.Equal(1, st.Count("killnumber1"));
        // The dead enemy is shifted 50 units along its own negative x axis, so the expected offset
        // is turned by its rotation before it is added.
        Assert.InRange(Vector3.Distance(b.Owner.Position, fell + Vector3.Transform(new Vector3(-50, 0, 0), b.Owner.Rotation)), 0, 1e-3f);

        st.Scene.Frame(EnemyStage.Dt);
        var coins = st.Scene.FindAllWithTag("coin");
        Assert.Single(coins);
        Assert.Equal(spawnAt, coins[0].Position);
        Assert.True(Quaternion.Dot(coins[0].Rotation, st.Coin.Rotation) > 0.9999f);

        // Health began again at 1 with B's death, so this hit makes it 0.9 and A's stale bar rises
        // from 0.6.
        EnemyStage.Hit(a);
        Assert.Equal(0.9f, a.healthbar.FillAmount, 4);
    }

    /// <summary>
    /// Without a coin or a spawn point nothing is dropped; without a pool the coin still falls. In
    /// each case the missing piece is logged and the next hit brings health to 0.9, which shows the
    /// refill wasn't skipped.
    /// </summary>
    [Theory]
    [InlineData("coin")]
    [InlineData("spawnPoint")]
    [InlineData("pool")]
    public void A_death_missing_a_piece_skips_it_and_still_ends_with_full_health(string missing)
    {
        var st = new EnemyStage(enemies: 1, pool: missing != "pool");
        var e = st.Enemies[0];
        if (missing == "coin") e.coin = null;
        if (missing == "spawnPoint") e.spawnPoint = null;
        for (int i = 0; i < 10; i++) EnemyStage.Hit(e);
        st.Scene.Frame(EnemyStage.Dt);

        Assert.False(e.Owner.ActiveSelf);
        Assert.Equal(1f, Enemydestroy.healthcount);
        Assert.Equal(missing == "pool" ? 1 : 0, st.Coins);
        Assert.Contains(st.Scene.Log.Lines, l => l.StartsWith("Enemydestroy: no ", StringComparison.Ordinal));
        EnemyStage.Hit(e);
        Assert.Equal(0.9f, Enemydestroy.healthcount, 4);
    }

    [Fact]
    public void An_enemy_walks_at_the_archer_attacks_in_reach_and_walks_again_when_he_leaves()
    {
        var st = new EnemyStage(enemies: 1, pool: false);
        var e = st.Enemies[0];
        var anim = e.GetComponent<Animator>()!;
        st.Run(1f);
        // Starting from 10, this is a pace of about 2 units a second.
        Assert.InRange(e.Owner.Position.X, 7.8f, 8.1f);
        Assert.Equal(ActionNames.Walk, anim.CurrentStateName);
        Assert.True(Vector3.Dot(e.Owner.Forward, -Vector3.UnitX) > 0.999f, "faces the archer");

        // At that pace five seconds would carry the enemy all the way to the archer at 0; it halts
        // about 2 units short, attacks, and its speed drops to zero.
        st.Run(4f);
        Assert.InRange(e.Owner.Position.X, 1.9f, 2.05f);
        Assert.Equal(ActionNames.Attack, anim.CurrentStateName);
        Assert.Equal(0, e.speed);

        // The archer is now some 12 units off, out of reach, so half a second of walking should
        // bring the enemy from about 2 to about 1.
        st.Target.Position = new Vector3(-10, 0, 0);
        st.Run(0.5f);
        Assert.Equal(ActionNames.Walk, anim.CurrentStateName);
        Assert.True(e.Owner.Position.X < 1.5f);
    }

    [Fact]
    public void A_boundary_sends_any_enemy_to_slot_0_and_other_tags_change_nothing()
    {
        var st = new EnemyStage();
        // The second enemy is used because its own start is slot 1: landing on slot 0 shows that
        // the boundary doesn't send enemies to their own slots.
        var e = st.Enemies[1];
        var at = e.Owner.Position;
        EnemyStage.Hit(e, "teleporter");
        EnemyStage.Hit(e, ActionNames.Envcolliders);
        Assert.Equal(at, e.Owner.Position);
        Assert.Equal(1f, Enemydestroy.healthcount);
        EnemyStage.Hit(e, ActionNames.Boundry);
        Assert.Equal(ActionNames.SlotStart[0], e.Owner.Position);
    }

    [Fact]
    public void An_enemy_without_a_target_logs_once_and_stands()
    {
        var st = new EnemyStage(enemies: 1, pool: false);
        var e = st.Enemies[0];
        e.target = null;
        var at = e.Owner.Position;
        // About thirty frames without a target, so a message written on each frame would be
        // counted many times.
        st.Run(0.5f);
        Assert.Equal(at, e.Owner.Position);
        Assert.Equal(1, st.Count("Enemydestroy: no target set on 'enemy0', the enemy stands still"));
    }

    [Theory]
    [InlineData(ActionNames.Enemy, true)]
    [InlineData(ActionNames.Envcolliders, true)]
    [InlineData("Player", false)]
    public void The_impact_effect_plays_on_enemies_and_the_arena(string tag, bool plays)
    {
        GameStatics.Reset();
        var scene = new Scene();
        var fx = scene.Create("impact");
        var anim = fx.AddComponent(new Animator());
        anim.AddState("idle");
        anim.AddState(ActionNames.Impact);
        var p = fx.AddComponent(new Particlecollision());
        scene.Frame(EnemyStage.Dt);
        p.OnTriggerBegan(new Contact(new SceneObject("x") { Tag = tag }, null!, null!, default));
        Assert.Equal(plays, anim.IsInState(ActionNames.Impact));
        // The line is logged for every tag tried here, including the one that plays no effect, so
        // it says nothing about what was struck.
        Assert.Contains("Arrow shotttttt", scene.Log.Lines);
    }
}
