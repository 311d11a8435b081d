/*
 * Turns a seed and the WalkParts HUD references into one complete object tree for a round. Build
 * makes an inactive root, fills it through Court, Tank and Walker, writes the new round, tanks,
 * walker, eyes and sprayer back into WalkParts, and only then sets the wanted active state. The
 * HUD text, tank bars and spray button outlive a round, so they must exist before Build is called.
 * Clearing the previous round is left to the caller: WalkParts.LoadGameplay unloads it first.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.Walk;

/// <summary>
/// Builds one round's "Gameplay": the courtyard with its walls and lamps, the tanks where the
/// seed puts them, each with its splash, the walker with his eyes and sprayer, and the round.
/// </summary>
internal static class WalkWorld
{
    public const float EyeHeight = 1.6f;
    const float TankRadius = 0.7f, TankHeight = 1.8f;

    public static SceneObject Build(WalkParts w, bool active)
    {
        var art = w.Art;
        var root = new SceneObject(WalkParts.RootName) { LocalPosition = WalkLayout.Origin };
        // Off while it is filled, so no component runs before its references, such as round.tanks,
        // are set.
        root.SetActive(false);
        w.Scene.Add(root);

        Court(root, art);
        var round = root.AddComponent(new WalkRound { hud = w.HudText });
        var places = WalkLayout.For(w.Seed);
        var tanks = new ColourTank[places.Length];
        // One generator serves the tanks in turn, 32 draws each: 5 ground and 3 wall splats at 4
        // draws apiece. Adding or reordering a draw in Tank therefore shifts the splats that
        // follow, on later tanks too.
        var splashRnd = new GameRandom(w.Seed ^ 0x3C1);
        for (int i = 0; i < places.Length; i++) tanks[i] = Tank(root, art, places[i], i, round, w.TankBars[i], splashRnd);
        // Set after the loop because the tanks need the round first. The array's length is also
        // the number of fills that wins in WalkRound.TankFilled.
        round.tanks = tanks;
        Walker(w, root, art);

        w.Round = round;
        w.Tanks = tanks;
        // Comes last: LoadGameplay reads Eyes and Round as soon as an active build returns.
        root.SetActive(active);
        return root;
    }

    static void Court(SceneObject root, WalkArt art)
    {
        var ground = Kit.Child(root, "Ground", new Vector3(0, -0.5f, 0));
        // The box is 1 thick and centred at -0.5, so its top lies at y = 0; Earth is raised by 0.5
        // to meet it.
        ground.AddComponent(new BoxCollider { Size = new Vector3(2 * WalkLayout.HalfSize + 2, 1, 2 * WalkLayout.HalfSize + 2) });
        Kit.Child(ground, "Earth", new Vector3(0, 0.5f, 0)).AddComponent(new MeshRenderer(art.Ground));

        var walls = Kit.Child(root, "Walls");
        walls.AddComponent(new MeshRenderer(art.Walls));
        walls.AddComponent(new MeshRenderer(art.WallGlow) { Unlit = true });
        // Half a thickness outward puts each inner face exactly at HalfSize, and the extra
        // thickness at both ends closes the corners.
        float h = WalkLayout.HalfSize + WalkArt.WallThickness / 2, len = 2 * WalkLayout.HalfSize + 2 * WalkArt.WallThickness;
        for (int i = 0; i < 4; i++)
        {
            var (along, outward) = WalkArt.WallAxes(i);
            var wall = Kit.Child(walls, "Wall" + i, outward * h + new Vector3(0, WalkArt.WallHeight / 2, 0));
            // Abs keeps the size positive when an axis points the negative way: along ±x and
            // outward ±z give (len, WallHeight, WallThickness).
            wall.AddComponent(new BoxCollider { Size = Vector3.Abs(along) * len + Vector3.Abs(outward) * WalkArt.WallThickness + new Vector3(0, WalkArt.WallHeight, 0) });
        }

        var lamps = Kit.Child(root, "Lamps");
        lamps.AddComponent(new MeshRenderer(art.Lanterns));
        lamps.AddComponent(new MeshRenderer(art.LanternGlow) { Unlit = true });
        for (int i = 0; i < WalkArt.LampPlaces.Length; i++)
            Kit.Child(lamps, "Lamp" + i, WalkArt.LampPlaces[i]).AddComponent(new PointLight { Color = new Rgba(255, 175, 95), Range = 17, Intensity = 1.3f });
    }

    static ColourTank Tank(SceneObject root, WalkArt art, TankPlace place, int index, WalkRound round, FillImage bar, GameRandom rnd)
    {
        var colour = WalkLayout.Colours[place.Colour];
        string name = WalkLayout.ColourNames[place.Colour];
        // The place is given in world space and the root stands at Origin, so Origin is taken off
        // to get a local position.
        var t = Kit.Child(root, "Tank" + index, place.Position - WalkLayout.Origin, new Vector3(0, place.FacingDegrees, 0));
        // solid for the walker; the larger trigger is what the powder meets
        t.AddComponent(new CapsuleCollider { Radius = TankRadius, Height = TankHeight, Center = new Vector3(0, TankHeight / 2, 0) });
        // Radius 0.9 and height 2.3, centred at 1.15, so the trigger reaches out and up while its
        // foot stays on the ground.
        t.AddComponent(new CapsuleCollider { Radius = TankRadius + 0.2f, Height = TankHeight + 0.5f, Center = new Vector3(0, (TankHeight + 0.5f) / 2, 0), IsTrigger = true });

        var drum = Kit.Child(t, "Drum");
        drum.AddComponent(new MeshRenderer(art.Cage));
        var level = Kit.Child(drum, "Level", new Vector3(0, 0.16f, 0));
        level.LocalScale = new Vector3(1, 0.02f, 1);
        level.AddComponent(new MeshRenderer(art.Column, colour));
        Kit.Child(drum, "Rim", new Vector3(0, 1.78f, 0)).AddComponent(new MeshRenderer(art.Rim, colour) { Unlit = true });
        Kit.Child(drum, "Flag", new Vector3(0, 2.3f, 0)).AddComponent(new MeshRenderer(art.Flag, colour));
        var anchor = Kit.Child(t, "BarAnchor", new Vector3(0, 2.75f, 0));
        // The bar belongs to the HUD and is reused by the next round, so its anchor, colour and
        // fill are all set again here.
        bar.WorldAnchor = anchor;
        bar.Color = colour;
        bar.FillAmount = 0;
        bar.Owner.SetActive(true);

        var burst = Kit.Child(t, "Burst", new Vector3(0, 1.1f, 0));
        var e = ParticlePresets.Burst(110);
        e.Speed = 6f;
        e.SpreadAngle = 75;
        e.Gravity = new Vector3(0, -7, 0);
        e.StartSize = 0.22f;
        e.EndSize = 0.12f;
        e.StartColor = colour;
        e.EndColor = colour.WithAlpha(0);
        e.Palette = [Rgba.White, new Rgba(255, 235, 235), new Rgba(235, 235, 255)];
        burst.AddComponent(e);
        burst.SetActive(false);

        // colour thrown on the ground about the tank and on the wall behind it
        var splats = new List<SceneObject>();
        for (int k = 0; k < 5; k++)
        {
            float a = rnd.Value() * MathF.Tau, r = 0.9f + rnd.Value() * 1.3f;
            // Each splat lies 0.002 above the last, from 0.015 to 0.023, so overlapping ones do
            // not flicker in a shared plane.
            var at = new Vector3(MathF.Sin(a) * r, 0.015f + 0.002f * k, MathF.Cos(a) * r);
            float s = 0.6f + rnd.Value() * 0.6f;
            splats.Add(Splat(t, art, colour, "GroundSplat" + k, at, new Vector3(0, rnd.Value() * 360, 0), new Vector3(s, 1, s)));
        }
        // the tank faces the middle, so the wall is behind it, along its -z
        for (int k = 0; k < 3; k++)
        {
            // Centred on x = -1.2, 0 and 1.2 with up to 0.25 of shift either way; the 0.02 keeps
            // the splat just clear of the wall's face.
            var at = new Vector3(-1.2f + 1.2f * k + (rnd.Value() - 0.5f) * 0.5f, 0.9f + rnd.Value() * 1.4f, -WalkLayout.FromWall + 0.02f);
            float s = 0.5f + rnd.Value() * 0.5f;
            splats.Add(Splat(t, art, colour, "WallSplat" + k, at, new Vector3(-90, 0, rnd.Value() * 360), new Vector3(s, 1, s)));
        }

        var sound = t.AddComponent(new SoundSource { Clip = GameSounds.BalloonPop, Volume = 0.9f });
        return t.AddComponent(new ColourTank
        {
            colourName = name, title = name + " tank", colour = colour, level = level, drum = drum, burst = burst,
            splats = [.. splats], sound = sound, round = round, bar = bar,
        });
    }

    static SceneObject Splat(SceneObject tank, WalkArt art, Rgba colour, string name, Vector3 at, Vector3 euler, Vector3 scale)
    {
        var s = Kit.Child(tank, name, at, euler);
        s.LocalScale = scale;
        // lit by itself: thrown colour reads at dusk
        s.AddComponent(new MeshRenderer(art.Splat, colour) { Unlit = true });
        return s;
    }

    static void Walker(WalkParts w, SceneObject root, WalkArt art)
    {
        var body = Kit.Child(root, "Walker", new Vector3(0, 0.02f, -2f));
        body.Tag = "Player";
        body.AddComponent(new Rigidbody { Mass = 1, FreezeRotation = true });
        // The capsule's foot is at the body's origin, so EyeHeight and the walker's ground probe
        // both measure from the feet.
        body.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        // A child of the body: turning comes from the body and tilt from the eyes alone, so the
        // capsule stays upright.
        var eyes = Kit.Child(body, "Eyes", new Vector3(0, EyeHeight, 0));
        eyes.AddComponent(new Camera { FieldOfView = 70, Near = 0.05f, Far = 120 });
        var walker = body.AddComponent(new Walker { eyes = eyes });

        // held low on the right; the nozzle aims its stream at the sight some way ahead
        var hand = Kit.Child(eyes, "Sprayer", new Vector3(0.3f, -0.36f, 0.7f));
        hand.LocalScale = new Vector3(0.6f);
        hand.AddComponent(new MeshRenderer(art.Sprayer));
        var nozzleAt = new Vector3(0.3f, -0.24f, 1f);
        // Aims 0.9 above the line of sight at 7 ahead, because the powder falls: leaving drag
        // aside, at speed 11 the 6 units forward take about 0.56 s, in which gravity of 4.5 pulls
        // it down about 0.7.
        var aim = Vector3.Normalize(new Vector3(0, 0.9f, 7f) - nozzleAt);
        var nozzle = Kit.Child(eyes, "Nozzle", nozzleAt);
        nozzle.LocalRotation = Kit.FromTo(Vector3.UnitY, aim);
        // Looking steeply down swings the nozzle in beside the walker's own capsule, so the hit
        // test ignores his body.
        var powder = nozzle.AddComponent(new ParticleEmitter
        {
            Capacity = 120, Rate = 70, Lifetime = 1.2f, LifetimeSpread = 0.2f, Speed = 11f, SpeedSpread = 0.15f, SpreadAngle = 4f,
            Gravity = new Vector3(0, -4.5f, 0), Drag = 0.25f, StartSize = 0.07f, EndSize = 0.26f,
            StartColor = Rgba.White, EndColor = Rgba.White.WithAlpha(60), Emitting = false,
            Palette = WalkLayout.Colours, ReportHits = true, StopAtSolids = true, CastIgnore = body,
        });
        var sprayer = body.AddComponent(new ColourSprayer { nozzle = powder, button = w.SprayButton, walker = walker });

        w.Walker = walker;
        w.Eyes = eyes;
        w.Sprayer = sprayer;
    }
}
