using System.Numerics;

namespace FestivalArcher.Game.Levels;

/// <summary>
/// The fixed layout of every classic level: where target, archer and camera stand, which
/// effigy model shows and which obstacle slots are present. Read-only; shared by both stage
/// controllers. Start a level through <see cref="TryGetLayout"/>: it is the one lookup that
/// never reads past a table.
/// </summary>
public static partial class LevelCatalogue
{
    /// <summary>Levels 1 to this number have a full layout.</summary>
    public const int LastPlayableLevel = 128;

    /// <summary>Effigy target position; row N-1 is level N (levels 1 to 128).</summary>
    public static ReadOnlySpan<Vector3> TargetPos => targetPos;

    /// <summary>Camera position; row N-1 is level N (levels 1 to 128).</summary>
    public static ReadOnlySpan<Vector3> CameraPos => cameraPos;

    /// <summary>Archer position; row N-1 is level N (levels 1 to 129).</summary>
    public static ReadOnlySpan<Vector3> CharacterPos => characterPos;

    /// <summary>Teleporter slots 0..2 as "T"/"F" per character; row N-1 is level N (levels 1 to 129).</summary>
    public static ReadOnlySpan<string> TeleporterStatus => teleporterStatus;

    /// <summary>Bottle slots, as <see cref="TeleporterStatus"/>.</summary>
    public static ReadOnlySpan<string> BottleStatus => bottleStatus;

    /// <summary>Earthen pot slots, as <see cref="TeleporterStatus"/>.</summary>
    public static ReadOnlySpan<string> EarthenpotStatus => earthenpotStatus;

    /// <summary>Balloon slots, as <see cref="TeleporterStatus"/>.</summary>
    public static ReadOnlySpan<string> BalloonStatus => balloonStatus;

    /// <summary>True for the levels that have every row (1 to 128).</summary>
    public static bool IsPlayable(int level) => level >= 1 && level <= LastPlayableLevel;

    /// <summary>
    /// The layout of a level, or false for a number without one (below 1, or above 128:
    /// level 129 has no target row). Never throws.
    /// </summary>
    public static bool TryGetLayout(int level, out LevelLayout layout)
    {
        if (!IsPlayable(level))
        {
            layout = default;
            return false;
        }
        var i = level - 1;
        layout = new LevelLayout(
            level,
            targetPos[i],
            cameraPos[i],
            characterPos[i],
            ModelFor(level),
            teleporterStatus[i],
            bottleStatus[i],
            earthenpotStatus[i],
            balloonStatus[i]);
        return true;
    }

    /// <summary>
    /// The effigy model of a level's band: bands of ten from level 1 cycle
    /// <c>ravan</c>, <c>ravan2</c>, <c>ravan3</c>; any level up to 10 (0 and below too) is
    /// <c>ravan</c>; above 120 the models stay as they are.
    /// </summary>
    public static EffigyModel ModelFor(int level)
    {
        if (level > 120) return EffigyModel.Unchanged;
        if (level <= 10) return EffigyModel.ravan;
        return (EffigyModel)((level - 1) / 10 % 3);
    }

    private static readonly Vector3 CameraNear = new(4.428f, 1.801f, 2.921f);
    private static readonly Vector3 CameraMid = new(4.863f, 1.778f, 2.434f);
    private static readonly Vector3 CameraFar = new(5.208f, 1.76f, 2.008f);

    // Level 128 was never given a camera row; it takes the far view that 23 to 127 share
    // rather than leave the camera wherever the previous level put it.
    private static readonly Vector3[] cameraPos =
    [
        CameraNear, CameraMid, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, // 1-10
        CameraNear, CameraMid, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, // 11-20
        CameraNear, CameraNear, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, CameraFar, // 21-30
        .. Repeat(CameraFar, 97), // 31-127
        CameraFar, // 128
    ];

    // The archer always stands on the centre line; only his distance changes.
    private static readonly float[] characterZ =
    [
        2.8f, 1.5f, 0f, -0.5f, -1f, -1.02f, -1.04f, -1.06f, -1.09f, -1f, // 1-10
        2.8f, 1.5f, 0f, -0.5f, -1f, -1.02f, -1.04f, -1.06f, -1.09f, -1f, // 11-20
        2.8f, 1.5f, 0f, -0.5f, -1f, -1.02f, -1.04f, -1.06f, -0.8f, -0.5f, // 21-30
        .. Repeat(-0.5f, 99), // 31-129
    ];

    private static readonly Vector3[] characterPos = OnCentreLine(characterZ);

    // Teleporters, bottles, earthen pots, balloons; one line per level.
    private static readonly (string Teleporter, string Bottle, string Earthenpot, string Balloon)[] masks =
    [
        ("FFF", "FFF", "FFF", "FFF"), // 1
        ("FFF", "FFF", "FFF", "FFF"), // 2
        ("FFF", "FFF", "FFF", "FFF"), // 3
        ("FFF", "FFF", "FFF", "FFF"), // 4
        ("FFF", "FFF", "FFF", "FFF"), // 5
        ("FFF", "FFF", "FFF", "FFF"), // 6
        ("FFF", "FFF", "FFF", "FFF"), // 7
        ("FFF", "FFF", "FFF", "FFF"), // 8
        ("FFF", "FFF", "FFF", "FFF"), // 9
        ("FFF", "FFF", "FFF", "FFF"), // 10
        ("FFF", "FFF", "FFF", "FFF"), // 11
        ("FFF", "FFF", "FFF", "FFF"), // 12
        ("FFF", "FFF", "FFF", "FFF"), // 13
        ("TTF", "FFF", "FFF", "FFF"), // 14
        ("TTF", "FFF", "FFF", "FFF"), // 15
        ("FTT", "FFF", "FFF", "FFF"), // 16
        ("FTT", "FFF", "FFF", "FFF"), // 17
        ("FTT", "FFF", "FFF", "FFF"), // 18
        ("FTT", "FFF", "FFF", "FFF"), // 19
        ("FFF", "FFF", "FFF", "FFF"), // 20
        ("FFF", "FFF", "FFF", "FFF"), // 21
        ("FFF", "FFF", "FFF", "FFF"), // 22
        ("FFF", "FFF", "FFF", "FFF"), // 23
        ("FTT", "FFF", "FFF", "FFF"), // 24
        ("FTT", "FFF", "FFF", "FFF"), // 25
        ("TFT", "FFF", "FFF", "FFF"), // 26
        ("TTT", "FFF", "FFF", "FFF"), // 27
        ("TTT", "FFF", "FFF", "FFF"), // 28
        ("TTT", "FFF", "FFF", "FFF"), // 29
        ("TTT", "FFF", "FFF", "FFF"), // 30
        ("TTT", "TFF", "FFF", "FFF"), // 31
        ("FFF", "TFT", "FFF", "FFF"), // 32
        ("FFF", "TFF", "FFF", "FFF"), // 33
        ("FFF", "FFT", "FFF", "FFF"), // 34
        ("FFF", "FTT", "FFF", "FFF"), // 35
        ("FFF", "TTF", "FFF", "FFF"), // 36
        ("TFT", "TFF", "FFF", "FFF"), // 37
        ("FTT", "TFT", "FFF", "FFF"), // 38
        ("FTT", "FTT", "FFF", "FFF"), // 39
        ("FTT", "FTF", "FFF", "FFF"), // 40
        ("TTF", "TTT", "FFF", "FFF"), // 41
        ("FTT", "TTT", "FFF", "FFF"), // 42
        ("FTT", "TTT", "FFF", "FFF"), // 43
        ("TTF", "TTT", "FFF", "FFF"), // 44
        ("TTF", "TTT", "FFF", "FFF"), // 45
        ("FTT", "TTT", "FFF", "FFF"), // 46
        ("FTT", "TTT", "FFF", "FFF"), // 47
        ("FTT", "TTT", "FFF", "FFF"), // 48
        ("FTT", "TTT", "FFF", "FFF"), // 49
        ("FTT", "TTT", "FFF", "FFF"), // 50
        ("TTF", "TTT", "FFF", "FFF"), // 51
        ("TTF", "TTT", "FFF", "FFF"), // 52
        ("TTF", "TTT", "FFF", "FFF"), // 53
        ("TTF", "TTT", "FFF", "FFF"), // 54
        ("FTT", "TTT", "FFF", "FFF"), // 55
        ("FTT", "TTT", "FFF", "FFF"), // 56
        ("TFT", "TTT", "FFF", "FFF"), // 57
        ("FTT", "TTT", "FFF", "FFF"), // 58
        ("TFT", "TTT", "FFF", "FFF"), // 59
        ("TTT", "TTT", "FFF", "FFF"), // 60
        ("TTT", "TTT", "FFF", "FFF"), // 61
        ("FFF", "TTT", "FFF", "FFF"), // 62
        ("TTT", "TTT", "FFF", "FFF"), // 63
        ("TTT", "TTT", "FFF", "FFF"), // 64
        ("TTT", "TTF", "FFT", "FFF"), // 65
        ("FTT", "FTT", "TFF", "FFF"), // 66
        ("TTT", "FTF", "TFT", "FFF"), // 67
        ("TTT", "FFF", "TTT", "FFF"), // 68
        ("TTT", "FFF", "TTF", "FFF"), // 69
        ("TTT", "FFF", "TFT", "TFT"), // 70
        ("TTT", "FFF", "TFT", "TFT"), // 71
        ("FTT", "FFF", "FTT", "FTT"), // 72
        ("TTT", "FFF", "FTF", "FTF"), // 73
        ("TTT", "FFF", "TTT", "FFT"), // 74
        ("FTT", "FFF", "TTT", "FFF"), // 75
        ("TTT", "FFF", "TFT", "TFF"), // 76
        ("TTT", "FFF", "TFT", "TFF"), // 77
        ("TTT", "FFF", "TTT", "FFF"), // 78
        ("TTT", "FFF", "TTT", "FFF"), // 79
        ("TTT", "FFF", "TTT", "FFF"), // 80
        ("TTT", "FTF", "FFT", "FFT"), // 81
        ("TTT", "FFF", "TTT", "FFF"), // 82
        ("TTT", "FFT", "TFF", "TFF"), // 83
        ("TTT", "FTT", "TFF", "FFF"), // 84
        ("TTT", "FFF", "FFF", "TTT"), // 85
        ("TTT", "FTT", "TFF", "FFF"), // 86
        ("TTT", "FFF", "TTT", "FFF"), // 87
        ("TTT", "TFT", "FTF", "FFF"), // 88
        ("TTT", "FFF", "TTT", "FFF"), // 89
        ("TTT", "FFF", "TTT", "FFF"), // 90
        ("TTT", "FFF", "TTT", "FFF"), // 91
        ("TTT", "FFF", "TTT", "FFF"), // 92
        ("TTT", "FFF", "TTT", "FFF"), // 93
        ("TTT", "TFT", "FTF", "FFF"), // 94
        ("TTT", "TTF", "FFT", "FFF"), // 95
        ("TTT", "TTF", "FFT", "FFF"), // 96
        ("FTT", "FFF", "TFT", "TFT"), // 97
        ("TTT", "FFF", "TFT", "TFT"), // 98
        ("TTT", "FFF", "TFT", "TFT"), // 99
        ("TTT", "FFF", "FTT", "FFT"), // 100
        ("TTT", "TFT", "FTF", "FFF"), // 101
        ("TTT", "FFF", "TFF", "TTF"), // 102
        ("TTT", "FFT", "TFF", "TFF"), // 103
        ("TTT", "FFF", "TFT", "TFT"), // 104
        ("TTT", "FFF", "FTT", "FFT"), // 105
        ("TTT", "TFF", "FTF", "FTF"), // 106
        ("TTT", "FFF", "TTT", "TFF"), // 107
        ("TTT", "TFF", "FTF", "FTF"), // 108
        ("TTT", "FFF", "TTT", "FFT"), // 109
        ("FTT", "FTF", "TFF", "FTT"), // 110
        ("TTT", "FFF", "TTT", "TFF"), // 111
        ("TTT", "FFF", "TTT", "TFT"), // 112
        ("FTT", "FFF", "TTT", "TFT"), // 113
        ("TTT", "FTF", "TFF", "TFT"), // 114
        ("TTT", "FTT", "TFF", "TFF"), // 115
        ("TTT", "TTF", "FFT", "FFT"), // 116
        ("TTT", "FTT", "TFF", "TFF"), // 117
        ("TTT", "FFF", "TTT", "TFF"), // 118
        ("TTT", "FTF", "TFF", "FTT"), // 119
        ("TTT", "FFT", "TTF", "TFF"), // 120
        ("TTT", "TTF", "FFT", "FFF"), // 121
        ("TTT", "FFF", "TTT", "FFT"), // 122
        ("TTT", "FFF", "TTT", "TFF"), // 123
        ("TTT", "FFF", "TTT", "FFF"), // 124
        ("TTT", "FFF", "TTT", "FFF"), // 125
        ("TTT", "FFF", "TTT", "FFF"), // 126
        ("TTT", "FFF", "TTT", "TTT"), // 127
        ("TTT", "FFF", "TTT", "TFT"), // 128
        ("TTT", "FFF", "TTT", "FTF"), // 129
    ];

    private static readonly string[] teleporterStatus = Column(0);
    private static readonly string[] bottleStatus = Column(1);
    private static readonly string[] earthenpotStatus = Column(2);
    private static readonly string[] balloonStatus = Column(3);

    private static T[] Repeat<T>(T value, int count)
    {
        var rows = new T[count];
        Array.Fill(rows, value);
        return rows;
    }

    private static Vector3[] OnCentreLine(float[] z)
    {
        var rows = new Vector3[z.Length];
        for (var i = 0; i < z.Length; i++) rows[i] = new Vector3(0f, 0f, z[i]);
        return rows;
    }

    private static string[] Column(int kind)
    {
        var rows = new string[masks.Length];
        for (var i = 0; i < masks.Length; i++)
        {
            var m = masks[i];
            rows[i] = kind switch { 0 => m.Teleporter, 1 => m.Bottle, 2 => m.Earthenpot, _ => m.Balloon };
        }
        return rows;
    }
}
