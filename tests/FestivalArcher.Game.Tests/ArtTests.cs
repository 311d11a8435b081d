/*
 * Tests the built art of the game as one assembled play scene. ArtSet builds the fair, effigies,
 * archer, obstacles, effects and crowds under a single World root, and its Run steps the scene so
 * that animations and particles advance. The test classes each make a fresh ArtSet, look pieces up
 * by object path, and measure triangles, world-space vertices, rotations or live particles before
 * and after running. Object names, clip names and state names are therefore part of what is
 * tested: renaming one in a builder breaks the lookups here.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Everything the art builders make for one play scene, as the scene would hold it.</summary>
sealed class ArtSet
{
    public readonly Scene Scene = new(seed: 3);
    public readonly SceneObject World;
    public readonly SceneObject Fair;
    public readonly EffigyParts[] Effigies;
    public readonly ArcherParts Archer;
    public readonly SceneObject Crowd, NewCrowd;

    /// <summary>
    /// World has to exist first, because Art hangs each further piece under it. The seeds are fixed
    /// so that random choices in the builders repeat from run to run.
    /// </summary>
    public ArtSet()
    {
        World = Scene.Create("World");
        Fair = FairArt.Build(World, seed: 7);
        var stage = Art("Effigies", new Vector3(0, 0, 6.6f));
        Effigies = new[] { EffigyArt.Build(stage, "ravan"), EffigyArt.Build(stage, "ravan2"), EffigyArt.Build(stage, "ravan3") };
        EffectArt.Wallflame(stage);
        EffectArt.Blast(stage);
        Archer = ArcherArt.Build(Art("Shooter", new Vector3(0, 0, -1)));
        ArcherArt.ArrowModel(Art("Flying", new Vector3(0, 1.4f, 2)));
        var range = Art("Obstacles", new Vector3(0, 1.4f, 3));
        Rgba[] balloons = { new(230, 40, 60), new(40, 120, 230), new(250, 200, 30) };
        // Three of each obstacle stand in the set, so the triangle budget is measured with several
        // on screen and not just one.
        for (int i = 0; i < 3; i++)
        {
            ObstacleArt.Bottle(range);
            ObstacleArt.Pot(range);
            ObstacleArt.Balloon(range, balloons[i]);
            ObstacleArt.BalloonBurst(range);
            ObstacleArt.TeleporterEntrance(range, new Rgba(120, 80, 255));
            ObstacleArt.TeleporterExit(range, new Rgba(120, 80, 255));
        }
        EffectArt.LaserBeam(Art("Laser", new Vector3(0, 1.4f, -0.5f)), 7);
        Crowd = CrowdArt.Build(Art("CrowdSpot", new Vector3(-4.5f, 0, 2)), 14, seed: 1);
        NewCrowd = CrowdArt.BuildSecond(Art("NewCrowdSpot", new Vector3(-4.5f, 0, 9)), 12, seed: 2);
        FairArt.SetDusk(Scene.Environment);
    }

    /// <summary>
    /// Creates an empty holder under World for a builder to fill. Parenting it there matters: the
    /// budget and winding tests walk down from World and would miss a piece placed beside it.
    /// </summary>
    SceneObject Art(string name, Vector3 at)
    {
        var o = Scene.Create(name, World);
        o.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Steps in frames of 0.05 s, rounding a part step up to a whole one. The 1e-4 margin keeps
    /// rounding in the summed t from adding a frame: Run(0.1f) steps at t = 0 and 0.05, then stops,
    /// as 0.1 is not below 0.0999.
    /// </summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) Scene.Frame(0.05f);
    }

    public static List<MeshRenderer> Renderers(SceneObject root)
    {
        var list = new List<MeshRenderer>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>Every vertex of every mesh under root, in world space.</summary>
    public static IEnumerable<Vector3> WorldVertices(SceneObject root)
    {
        foreach (var r in Renderers(root))
        {
            // Mesh positions are local to their owner, so each is carried through the owner's
            // world matrix. The matrix is read when the sequence is enumerated, so after a Run the
            // vertices come out in their animated places.
            var m = r.Owner.WorldMatrix;
            foreach (var p in r.Mesh!.Positions) yield return Vector3.Transform(p, m);
        }
    }
}

public class ArtBudgetAndGeometryTests
{
    [Fact]
    public void A_full_set_stays_within_the_software_renderers_triangle_budget()
    {
        var set = new ArtSet();
        int total = ArtStats.Triangles(set.World);
        int fair = ArtStats.Triangles(set.Fair);
        int effigies = set.Effigies.Sum(e => ArtStats.Triangles(e.Root));
        // Only feeds the failure message, which lists the triangles by piece so that the one that
        // grew can be found.
        string parts = string.Join(", ", set.World.Children.Concat(set.Fair.Children).Concat(set.Effigies.Select(e => e.Root)).Select(c => $"{c.Name} {ArtStats.Triangles(c)}"));
        Assert.True(total < 30000, $"{total} triangles (fair {fair}, effigies {effigies}): {parts}");
        // statics are merged: a handful of draws for the whole fair, not one per piece
        Assert.True(ArtStats.Renderers(set.Fair) <= 40, $"{ArtStats.Renderers(set.Fair)} renderers in the fair");
    }

    [Fact]
    public void Every_mesh_faces_outward()
    {
        var set = new ArtSet();
        var bad = new List<string>();
        foreach (var r in ArtSet.Renderers(set.World))
        {
            var m = r.Mesh!;
            // closed pieces enclose a positive volume only when their faces point out; open
            // sheets (the ground) face up, so the reference point sits below the mesh
            var o = (m.BoundsMin + m.BoundsMax) / 2;
            // For a closed mesh the choice of reference point does not change the total. For an
            // upward-facing sheet, a point one unit below makes it positive: a flat 2 by 2 square
            // gives 4 × 1 / 3, about 1.33.
            o.Y = m.BoundsMin.Y - 1;
            double volume = 0;
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
                var pa = m.Positions[a]; var pb = m.Positions[b]; var pc = m.Positions[c];
                // Signed volume of the tetrahedron from o to this triangle. It is positive when
                // the triangle faces away from o and negative when it faces o, so over a closed
                // mesh the surplus cancels and the enclosed volume remains.
                volume += Vector3.Dot(pa - o, Vector3.Cross(pb - o, pc - o)) / 6.0;
                // and each triangle's winding agrees with its vertex normals
                var face = Vector3.Cross(pb - pa, pc - pa);
                // A triangle with almost no area has no usable facing. Its dot product would be
                // zero or rounding noise and would be reported below as a wrong winding.
                if (face.LengthSquared() < 1e-14f) continue;
                if (Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) <= 0) bad.Add($"{m.Name} triangle {i / 3} against its normals");
            }
            if (volume <= 0) bad.Add($"{m.Name} turned inside out ({volume:0.###})");
        }
        // The message stops at ten entries, since one flipped mesh can add a line for each of its
        // triangles.
        Assert.True(bad.Count == 0, string.Join(", ", bad.Take(10)));
    }

    [Fact]
    public void The_fair_keeps_the_range_and_the_cameras_view_clear()
    {
        var set = new ArtSet();
        var (min, max) = FairArt.ClearZone;
        // The bounds are strict, so a vertex lying exactly on a face of the clear zone counts as
        // outside.
        var inside = ArtSet.WorldVertices(set.Fair).Where(p => p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z).ToList();
        Assert.True(inside.Count == 0, $"{inside.Count} fair vertices in the range, first {inside.FirstOrDefault()}");
        // and it still frames the range: things stand on both sides and at the far end
        var all = ArtSet.WorldVertices(set.Fair).Where(p => p.Y > 1).ToList();
        Assert.Contains(all, p => p.X < -5);
        Assert.Contains(all, p => p.X > 7);
        Assert.Contains(all, p => p.Z > 14);
    }

    [Fact]
    public void The_ferris_wheel_turns_and_its_cars_hang_upright()
    {
        var set = new ArtSet();
        var wheel = set.Fair.Find("FerrisWheel/Wheel")!;
        var car = set.Fair.Find("FerrisWheel/Wheel/Car3")!;
        var before = car.Position;
        // Two seconds are 40 frames. The car is a child of the wheel, so it must turn back against
        // the wheel to stay upright; a dot product of 0.999 allows a tilt of about 2.5°.
        set.Run(2);
        Assert.True(Vector3.Distance(before, car.Position) > 0.5f, "the car did not move round");
        Assert.True(Vector3.Dot(car.Up, Vector3.UnitY) > 0.999f, $"car tilted: up {car.Up}");
        Assert.False(wheel.LocalRotation == Quaternion.Identity);
    }
}

public class ArtAnimationTests
{
    /// <summary>
    /// The angle in degrees, from 0 to 180, of the turn between two rotations. Abs is needed
    /// because q and -q are the same rotation, and Clamp because rounding can push the dot above 1,
    /// where Acos gives NaN. For a quarter turn the dot is 0.707, Acos gives 45° and the result is
    /// 90.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(0, "ravan", "take hit")]
    [InlineData(1, "ravan2", "takehit")]
    [InlineData(2, "ravan3", "take hit")]
    public void Each_effigy_sways_and_shudders_under_its_own_clip_names(int index, string model, string hit)
    {
        var set = new ArtSet();
        var e = set.Effigies[index];
        Assert.Equal(model, e.Root.Name);
        Assert.Equal("Idle", e.Animation.DefaultClipName);
        Assert.True(e.Animation.HasClip(hit), $"no clip \"{hit}\"");
        Assert.Equal(WrapMode.Loop, e.Animation.GetClip("Idle")!.Wrap);
        Assert.Equal(WrapMode.Once, e.Animation.GetClip(hit)!.Wrap);

        // Taken before any frame has run, so it is the built pose that both the sway and the
        // shudder are measured against.
        var rest = e.Figure.LocalRotation;
        set.Run(1);
        Assert.True(Angle(rest, e.Figure.LocalRotation) > 0.5f, "Idle does not sway the figure");
        e.Animation.Play(hit);
        set.Run(0.1f);
        Assert.True(Angle(rest, e.Figure.LocalRotation) > 3, "the hit does not shake the figure");
        set.Run(1.5f);
        Assert.False(e.Animation.IsPlaying(hit), "the hit clip should play once");

        // the front line climbs from the hem to the face, ahead of the root
        Assert.True(e.Front.Count >= 3);
        // In each Front entry X is a height and Y an offset to the front, negative towards the
        // viewer's side. Heights must rise strictly, so two entries at one height fail.
        for (int i = 1; i < e.Front.Count; i++) Assert.True(e.Front[i].X > e.Front[i - 1].X, "front heights must climb");
        Assert.All(e.Front, f => Assert.InRange(f.Y, -1f, -0.2f));

        // about 4 units tall, standing on its base
        var ys = ArtSet.WorldVertices(e.Root).Select(p => p.Y).ToList();
        Assert.InRange(ys.Max() - ys.Min(), 3.8f, 5f);
        Assert.InRange(ys.Min(), -0.01f, 0.05f);
    }

    [Fact]
    public void The_three_effigies_look_different()
    {
        // Looks are compared by triangle count and by the set of vertex colours on the body.
        var set = new ArtSet();
        var looks = set.Effigies.Select(e => (
            tris: ArtStats.Triangles(e.Root),
            colours: ArtSet.Renderers(e.Body).SelectMany(r => r.Mesh!.Colors).ToHashSet())).ToArray();
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
            {
                Assert.NotEqual(looks[i].tris, looks[j].tris);
                int shared = looks[i].colours.Intersect(looks[j].colours).Count();
                int union = looks[i].colours.Union(looks[j].colours).Count();
                // Shared colours are weighed against the union of both sets. With 10 colours each,
                // 7 in common pass (7 is below 0.6 × 13 = 7.8), while 8 fail (8 is above 0.6 × 12
                // = 7.2).
                Assert.True(shared < union * 0.6f, $"effigies {i} and {j} share {shared} of {union} robe colours");
            }
    }

    [Fact]
    public void The_archer_draws_and_releases_and_arrows_leave_down_the_range()
    {
        var set = new ArtSet();
        var a = set.Archer;
        Assert.Equal("Idle", a.Animation.DefaultClipName);
        Assert.True(a.Animation.HasClip("Shoot"));
        // the launch point's -x is where the archer faces, also when the archer is turned
        Assert.True(Vector3.Dot(a.SpawnPoint.TransformDirection(-Vector3.UnitX), a.Figure.Forward) > 0.999f);
        // Turning the parent must carry both the figure and the launch point with it, so the two
        // directions still agree afterwards.
        a.Figure.Parent!.LocalEulerAngles = new Vector3(0, 35, 0);
        Assert.True(Vector3.Dot(a.SpawnPoint.TransformDirection(-Vector3.UnitX), a.Figure.Forward) > 0.999f);

        // The nock is read in local space, so the 35° turn above does not enter the measurement;
        // drawing the string lowers its local Z.
        var nockRest = a.ArrowNock.LocalPosition;
        a.Animation.Play("Shoot");
        set.Run(0.6f);
        Assert.True(nockRest.Z - a.ArrowNock.LocalPosition.Z > 0.25f, "the arrow is not drawn back");
        // Brings the clip to 1.8 s in all, by which time it must have ended and returned the nock
        // to its starting place.
        set.Run(1.2f);
        Assert.True(Vector3.Distance(nockRest, a.ArrowNock.LocalPosition) < 1e-3f, "the string did not come back");
        Assert.False(a.Animation.IsPlaying("Shoot"));

        // the laser's sweep lifts the aim; a shot taken after stopping it keeps that aim
        a.AimAnimation.Play();
        set.Run(1.6f);
        a.AimAnimation.Stop();
        // Read after Stop, so it also shows that stopping leaves the bow where the sweep had it. A
        // Y above 0.25 is an aim of more than about 14° upwards.
        var aimed = a.SpawnPoint.TransformDirection(-Vector3.UnitX);
        Assert.True(aimed.Y > 0.25f, $"the sweep should lift the bow: {aimed}");
        a.Animation.Play("Shoot");
        // Checked at the moment of release, when the launch direction counts. If the Shoot clip
        // also drove the aim, the direction would have drifted by now; 0.9999 leaves less than 1°
        // for that.
        set.Run(ArcherArt.ReleaseTime);
        Assert.True(Vector3.Dot(aimed, a.SpawnPoint.TransformDirection(-Vector3.UnitX)) > 0.9999f, "the shot moved the aim");
    }

    [Fact]
    public void An_arrow_model_points_its_head_along_local_minus_x()
    {
        var set = new ArtSet();
        var arrow = set.World.Find("Flying/ArrowModel")!;
        // Single also requires the arrow to be one merged mesh, as a second renderer would throw
        // here.
        var mesh = ArtSet.Renderers(arrow).Single().Mesh!;
        var tip = mesh.Positions.MinBy(p => p.X);
        // Half the length on the minus side means the model is centred on its origin, with 0.01 to
        // spare either way.
        Assert.InRange(tip.X, -ArcherArt.ArrowLength / 2 - 0.01f, -ArcherArt.ArrowLength / 2 + 0.01f);
        Assert.True(MathF.Abs(tip.Y) < 0.01f && MathF.Abs(tip.Z) < 0.01f, $"tip off the axis: {tip}");
        // The squared distance from the X axis is enough to rank the vertices, so no square root
        // is taken.
        var widest = mesh.Positions.MaxBy(p => p.Y * p.Y + p.Z * p.Z);
        Assert.True(widest.X > 0, "the fletching should be at the back");
    }

    [Theory]
    [InlineData("crowd", "idle crowd", "crowd")]
    [InlineData("newcrowd", "Idle", "hailing")]
    public void Crowds_raise_their_arms_when_they_cheer(string crowd, string idle, string happy)
    {
        var set = new ArtSet();
        var root = crowd == "crowd" ? set.Crowd : set.NewCrowd;
        var animator = root.GetComponent<Animator>()!;
        Assert.Equal(idle, animator.DefaultState);
        Assert.True(animator.HasState(happy));
        var arm = root.Find("P0/ArmR")!;
        set.Run(0.5f);
        Assert.Equal(idle, animator.CurrentStateName);
        // Angles are measured from the unrotated arm. As Angle never exceeds 180, the jump of 90
        // asked for below can only be met if the idle arm stays under 90.
        float down = Angle(Quaternion.Identity, arm.LocalRotation);
        animator.Play(happy);
        set.Run(0.5f);
        float up = Angle(Quaternion.Identity, arm.LocalRotation);
        Assert.True(up > down + 90, $"arm at {down}° idle, {up}° cheering");
    }
}

public class ArtEffectTests
{
    /// <summary>
    /// Counts particles over the whole subtree, so one call covers an effect made of several
    /// emitters.
    /// </summary>
    static int Live(SceneObject o) => ArtSetEmitters(o).Sum(e => e.LiveCount);

    static List<ParticleEmitter> ArtSetEmitters(SceneObject o)
    {
        var list = new List<ParticleEmitter>();
        o.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void Effects_wait_inactive_and_fire_when_activated()
    {
        var set = new ArtSet();
        var stage = set.World.Find("Effigies")!;
        var flames = stage.Find("Wallflame")!;
        var blast = stage.Find("Blast")!;
        Assert.False(flames.ActiveSelf);
        Assert.False(blast.ActiveSelf);
        // Gives a wrongly active emitter half a second to show itself before the count is taken.
        set.Run(0.5f);
        Assert.Equal(0, Live(flames) + Live(blast));

        flames.SetActive(true);
        blast.SetActive(true);
        set.Run(0.5f);
        // the flames wrap the figure from its feet to its head, on both sides
        var fire = ArtSetEmitters(flames).Where(e => e.Owner.Name.StartsWith("Flame", StringComparison.Ordinal)).ToList();
        var at = new List<Vector3>();
        // Particle positions are brought into the space of the flames object, so heights and sides
        // count from the figure's foot and not from where the stage stands. The smoke is left out
        // by the name filter, or it could pass for flame at the head.
        foreach (var e in fire)
            for (int i = 0; i < e.LiveCount; i++) at.Add(flames.InverseTransformPoint(e.WorldPosition(i)));
        Assert.True(at.Count > 50, $"{at.Count} flame particles");
        Assert.True(at.Min(p => p.Y) < 0.6f && at.Max(p => p.Y) > 3.6f, $"flames from {at.Min(p => p.Y)} to {at.Max(p => p.Y)} up a 4-unit figure");
        Assert.True(at.Min(p => p.X) < -0.6f && at.Max(p => p.X) > 0.6f && at.Min(p => p.Z) < -0.6f && at.Max(p => p.Z) > 0.6f, "the flames do not go round the figure");
        Assert.True(Live(flames.Find("Smoke")!) > 0, "no smoke over the fire");
        // fireworks go off one shell after another
        int shellsLit() => blast.Children.Count(c => c.Name.StartsWith("Shell", StringComparison.Ordinal) && c.ActiveSelf);
        int early = shellsLit();
        // Two seconds after activation all five shells must be lit, while at half a second some
        // were still waiting.
        set.Run(1.5f);
        Assert.True(early < 5 && shellsLit() == 5, $"{early} shells lit early, {shellsLit()} later");

        // a second celebration fires the shells again
        blast.SetActive(false);
        // The frames run while the blast is inactive, then a single frame follows its return. If
        // the shells kept their lit state, all five would be counted at once.
        set.Run(0.1f);
        blast.SetActive(true);
        set.Run(0.05f);
        Assert.True(shellsLit() < 5);
    }

    [Fact]
    public void Breaking_and_restoring_obstacles_swaps_their_pieces()
    {
        var set = new ArtSet();
        var bottle = set.World.Find("Obstacles/Bottle")!;
        var animator = bottle.GetComponent<Animator>()!;
        set.Run(0.1f);
        Assert.True(bottle.Find("Glass")!.ActiveSelf);
        animator.Play("bottle break");
        set.Run(0.2f);
        Assert.False(bottle.Find("Glass")!.ActiveSelf);
        Assert.True(Live(bottle.Find("BottleShatter")!) > 10);
        // Going back to the idle state must undo both halves of the break: show the glass and hide
        // the shatter.
        animator.Play("bottle idle");
        set.Run(0.1f);
        Assert.True(bottle.Find("Glass")!.ActiveSelf);
        Assert.False(bottle.Find("BottleShatter")!.ActiveSelf);

        var pot = set.World.Find("Obstacles/Earthenpot")!;
        Assert.True(pot.GetComponent<Animator>()!.HasState("Idle pot") && pot.GetComponent<Animator>()!.HasState("Brokenpot"));
        var pieces = pot.Find("potpieces")!;
        Assert.False(pieces.ActiveSelf);
        var shard = pieces.Find("Shard0")!;
        var start = shard.LocalPosition;
        // The pieces are switched on directly, without the pot's animator, so the fall has to
        // start from activation alone.
        pieces.SetActive(true);
        set.Run(0.8f);
        Assert.True(shard.LocalPosition.Y < start.Y - 0.05f, "the shards do not fall");
        // a pot hanging 1.5 up drops its shards to the ground
        var hanging = ObstacleArt.Potpieces(set.World.Find("Obstacles")!, drop: 1.5f);
        // Positions are local to the pieces, so the ground lies at -1.5 and each shard has to stop
        // there and not fall through.
        hanging.SetActive(true);
        set.Run(1.5f);
        Assert.All(hanging.Children, c => Assert.InRange(c.LocalPosition.Y, -1.51f, -1.49f));

        var burst = set.World.Find("Obstacles/BalloonBurst")!;
        Assert.False(burst.ActiveSelf);
        burst.SetActive(true);
        set.Run(0.1f);
        Assert.True(Live(burst) > 20);
    }
}
