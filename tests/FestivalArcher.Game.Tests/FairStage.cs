/*
 * Builds a small fairground scene for the fair tests, with helpers to run and measure it. The
 * constructor resets the statics, makes the objects, wires them into the two controllers and runs
 * one frame, so a test starts with a scene already running. Tests then press buttons on Blast,
 * advance time with Frame or Run, and read positions, headings or the log.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

/// <summary>
/// The smallest fair: the effigy controller with its coin label, the not-enough-coins panel and
/// the walking figure, and the twin stage controller carrying the camera.
/// </summary>
internal sealed class FairStage
{
    public const float Dt = 1f / 60;

    public readonly Scene Scene;
    public readonly RecordingStore Store;
    public readonly Raavanblast Blast;
    public readonly Characterpositioning Cp;
    public readonly SceneObject Boy, Cam, CamRig, Insufficient;
    public readonly Label CoinText, Note;
    public readonly SoundSource Chime;

    public FairStage(RecordingStore? store = null)
    {
        // Both resets come before any component exists, so the coins and registered instances of
        // an earlier test cannot leak into this scene.
        GameStatics.Reset();
        Cameraswiperotate.ResetStatics();
        Scene = new Scene();
        Store = store ?? new RecordingStore();
        Scene.Store = Store;
        GameStartOrder.Apply(Scene);

        Boy = Scene.Create("dummyboy");
        Boy.Position = new Vector3(4, 0, -3);
        Boy.EulerAngles = new Vector3(0, 30, 0);
        Insufficient = Scene.Create("insufficientbalance");
        Insufficient.SetActive(false);
        CoinText = Scene.Create("coinscoretext").AddComponent(new Label { Id = "coinscoretext" });
        Note = Scene.Create("note").AddComponent(new Label { Id = "note" });
        Chime = Scene.Create("chime").AddComponent(new SoundSource { Clip = new SoundClip("chime", new float[SoundClip.SampleRate]) });
        Blast = Scene.Create("effigy").AddComponent(new Raavanblast
        {
            dummyboy = Boy, insufficientbalance = Insufficient, coinscoretext = CoinText,
            PurchaseSound = Chime, PurchaseNote = Note,
        });

        CamRig = Scene.Create("camrig");
        CamRig.Position = new Vector3(0, 1, 0);
        Cam = Scene.Create("cam", CamRig);
        // Offset and tilted under a raised rig, so the local and world poses differ and a test can
        // tell which one was restored.
        Cam.LocalPosition = new Vector3(1, 2, 3);
        Cam.LocalEulerAngles = new Vector3(10, -20, 0);
        Cp = Scene.Create("archer").AddComponent(new Characterpositioning { cam = Cam });
        Frame();
    }

    public void Frame(float dt = Dt) => Scene.Frame(dt);

    public void Run(float seconds, float dt = Dt)
    {
        // Rounded because the float quotient can land just under a whole number, where a bare cast
        // would lose a frame: 1.8 s at 1/60 gives 108.
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Scene.Frame(dt);
    }

    public bool Logged(string line) => Scene.Log.Lines.Contains(line);

    /// <summary>Heading about the world's up axis in degrees, positive to the right of +z.</summary>
    public static float Yaw(SceneObject o)
    {
        // Forward (0, 0, 1) gives 0 and (1, 0, 0) gives 90. Results lie within -180 to 180, so a
        // difference of two headings needs wrapping.
        var f = o.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
