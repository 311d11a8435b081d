/*
 * Checks the conversions between engine and raylib values: audio samples to 16-bit, and the key
 * and pad button tables, which are indexed by the engine's enum values.
 */
using FestivalArcher.Hosts.Window;
using Raylib_cs;

namespace FestivalArcher.Hosts.Tests;

public class WindowDeviceTests
{
    [Fact]
    public void Clip_samples_become_16_bit_clipped_never_wrapped_and_silent_where_not_numbers()
    {
        var pcm = RaylibAudioSink.ToPcm16([0f, 0.5f, 1f, -1f, 1.7f, -3f, float.NaN, float.PositiveInfinity]);
        // Samples are limited to −1..1 and scaled by 32767, so 0.5 gives 16383.5, rounded to
        // 16384, and −3 gives −32767. NaN and infinity become 0.
        Assert.Equal(new short[] { 0, 16384, 32767, -32767, 32767, -32767, 0, 0 }, pcm);
    }

    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var map = InputMapper.BuildMap();
        Assert.Equal(KeyboardKey.Null, map[(int)Key.None]);
        for (int i = 1; i < map.Length; i++) Assert.True(map[i] != KeyboardKey.Null, $"{(Key)i} is not mapped");
        // As many distinct values as entries means that no two keys share a raylib key. Entry 0 is
        // None and is left out.
        Assert.Equal(map.Length - 1, map.Skip(1).Distinct().Count());
        Assert.Equal(
            (KeyboardKey.A, KeyboardKey.Z, KeyboardKey.Zero, KeyboardKey.Nine, KeyboardKey.F12, KeyboardKey.Escape, KeyboardKey.Space),
            (map[(int)Key.A], map[(int)Key.Z], map[(int)Key.D0], map[(int)Key.D9], map[(int)Key.F12], map[(int)Key.Escape], map[(int)Key.Space]));
    }

    [Fact]
    public void Every_pad_button_has_its_own_raylib_button()
    {
        var map = InputMapper.BuildPadMap();
        for (int i = 1; i < map.Length; i++) Assert.True(map[i] != GamepadButton.Unknown, $"{(PadButton)i} is not mapped");
        Assert.Equal(map.Length - 1, map.Skip(1).Distinct().Count());
        Assert.Equal((GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightTrigger2),
            (map[(int)PadButton.FaceDown], map[(int)PadButton.FaceRight], map[(int)PadButton.RightTrigger]));
    }
}
