/*
 * Checks the archer's health, death and return to play, and the outfit picked from the store.
 * Strikes are handed straight to ThirdPersonCharacter through the rig, so health and panels change
 * within the call, while the Die state is looked for after a frame. Health, the death flag and the
 * current character are static, which is why a fresh ArcherRig, or GameStatics.Reset, has to come
 * before anything else in a test.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

public class ArcherHealthTests
{
    [Fact]
    public void Ten_enemyhand_strikes_kill_just_below_zero_and_later_strikes_repeat_the_death()
    {
        var rig = new ArcherRig();
        Assert.Same(rig.Tpc, ThirdPersonCharacter.instancetpc);
        // The rig creates this object active and the aim target inactive, so finding both reversed
        // proves that the character's own setup ran.
        Assert.False(rig.Interstitial.ActiveSelf);
        Assert.True(rig.Aim.ActiveSelf);
        Assert.Equal(1f, rig.Bar.FillAmount);

        rig.Strike("enemyfoot");
        var other = new SceneObject("stick") { Tag = ActionNames.Enemyhand };
        // Neither contact hurts: the first has the Enemy tag but another name, this one has the
        // hand's word as its tag but is named "stick". A hit goes by the name.
        rig.Tpc.OnCollisionBegan(new Contact(other, null!, null!, default));
        Assert.Equal(1f, ThirdPersonCharacter.healthcount);

        for (int i = 1; i <= 9; i++)
        {
            rig.Strike();
            Assert.True(ThirdPersonCharacter.healthcount > 0, $"alive after {i}");
            Assert.Equal(ThirdPersonCharacter.healthcount, rig.Bar.FillAmount, 5);
            Assert.False(rig.Gameover.ActiveSelf);
        }
        rig.Strike();
        // Ten float subtractions of about 0.1 from 1 end slightly below zero, not on it. A death
        // test for exactly zero would therefore miss the tenth strike.
        Assert.InRange(ThirdPersonCharacter.healthcount, -1e-6f, -1e-9f);
        Assert.Equal(10, rig.Count("enemyhit"));
        AssertDead(rig);
        // The animator needs a frame before it reports the Die state.
        rig.Scene.Frame(ArcherRig.Dt);
        Assert.Equal(ActionNames.Die, rig.Anim.CurrentStateName);

        // the player (or a script) put a panel back; the next strike switches it all again
        rig.Mobilectrl.SetActive(true);
        rig.Gameover.SetActive(false);
        rig.Strike();
        // The eleventh strike still subtracts, so health goes to about -0.1 while the bar stays at
        // 0.
        Assert.InRange(ThirdPersonCharacter.healthcount, -0.11f, -0.09f);
        AssertDead(rig);
        Assert.Equal(0f, rig.Bar.FillAmount);
    }

    /// <summary>
    /// The four objects a death switches. It is used after the first death and again after a later
    /// strike, since both must leave the same picture.
    /// </summary>
    static void AssertDead(ArcherRig rig)
    {
        Assert.True(rig.Gameover.ActiveSelf, "game over shown");
        Assert.False(rig.Mobilectrl.ActiveSelf, "controls hidden");
        Assert.True(rig.Interstitial.ActiveSelf, "interstitial object shown");
        Assert.False(rig.Aim.ActiveSelf, "aim hidden");
    }

    [Fact]
    public void Retry_after_the_death_brings_the_player_back_to_play()
    {
        var rig = new ArcherRig();
        for (int i = 0; i < 10; i++) rig.Strike();
        var pool = rig.Scene.Create("pool").AddComponent(new AppearRandom());
        rig.Scene.Frame(ArcherRig.Dt);

        // No frame runs after this call, so health, bar, animator state and panels must all be
        // restored by the time it returns.
        pool.Retry();
        Assert.Equal(1f, ThirdPersonCharacter.healthcount);
        Assert.Equal(1f, rig.Bar.FillAmount);
        Assert.Equal(ActionNames.Grounded, rig.Anim.CurrentStateName);
        Assert.False(rig.Gameover.ActiveSelf);
        Assert.False(rig.Interstitial.ActiveSelf);
        Assert.True(rig.Mobilectrl.ActiveSelf);
        Assert.True(rig.Aim.ActiveSelf);
        Assert.False(ThirdPersonCharacter.IsDead);
    }

    // "clothselected" as stored, the outfit worn (-1: none), the index kept
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(127, 0, 0)]
    [InlineData(int.MaxValue, 0, 0)]
    [InlineData(int.MinValue, 0, 0)]
    [InlineData(1, -1, 1)] // a set index whose entry is empty: nothing worn
    public void The_outfit_index_from_the_store_never_crashes_and_the_key_is_left_alone(int? stored, int worn, int index)
    {
        var store = new RecordingStore();
        if (stored is int s) store.SetInt(SaveKeys.clothselected, s);
        // Counted after the test's own SetInt, so any further write would come from the character.
        int writes = store.Writes.Count;
        var cloths = new SceneObject?[] { new("cloth0"), null, new("cloth2"), new("cloth3") };
        // Outfits start in the wrong state: all on when none should be worn, otherwise all off.
        // The character has to switch them itself to pass.
        foreach (var c in cloths) c?.SetActive(worn == -1);
        var rig = new ArcherRig(store, cloths);

        Assert.Same(rig.Tpc, ThirdPersonCharacter.instancetpc);
        // Valid indexes here are 0 to 3. Values outside, such as 4 or -1, fall back to 0, while 1
        // is kept although its entry is empty.
        Assert.Equal(index, rig.Tpc._index);
        for (int i = 0; i < cloths.Length; i++)
            if (cloths[i] != null) Assert.Equal(i == worn, cloths[i]!.ActiveSelf);
        Assert.Equal(writes, store.Writes.Count);
        // -99 is not among the stored cases, so reading it back shows that a missing key was not
        // created.
        Assert.Equal(stored ?? -99, store.GetInt(SaveKeys.clothselected, -99));
    }

    [Fact]
    public void The_first_run_with_nothing_set_registers_and_logs_instead_of_throwing()
    {
        GameStatics.Reset();
        var scene = new Scene { Store = new MemoryStore() };
        // Index 5 is outside the one-entry list and falls back to 0, whose entry is null, so both
        // the range and the empty entry are exercised.
        scene.Store.SetInt(SaveKeys.clothselected, 5);
        var tpc = scene.Create("archer").AddComponent(new ThirdPersonCharacter { cloths = [null] });
        scene.Frame(ArcherRig.Dt);
        Assert.Same(tpc, ThirdPersonCharacter.instancetpc);
        Assert.Contains("ThirdPersonCharacter: no aimtarget set", scene.Log.Lines);
        Assert.Contains("ThirdPersonCharacter: no healthbar set", scene.Log.Lines);

        tpc.Move(System.Numerics.Vector3.UnitZ, false, true);
        // These contacts carry a bare object with the hand's name, and the tenth brings on the
        // death with no panel to switch.
        for (int i = 0; i < 10; i++) tpc.OnCollisionBegan(new Contact(new SceneObject(ActionNames.Enemyhand), null!, null!, default));
        tpc.Shootarrow();
        tpc.BackToPlay();
        Assert.Contains("ThirdPersonCharacter: no gameover set", scene.Log.Lines);
        // BackToPlay does not end the death in this bare setup; the flag is still set after it.
        Assert.True(ThirdPersonCharacter.IsDead);
    }
}
