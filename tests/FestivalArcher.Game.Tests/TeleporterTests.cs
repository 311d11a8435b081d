/*
 * Flies arrows through teleporters in a small scene and checks where they come out and what they
 * cost. Range builds the scene with a score of 10, Portal adds an entrance with its exit, and
 * Loose releases an arrow that then moves by frames alone. Each entry takes one from the static
 * Raavanblast.score, so the score counts the entries.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Teleporters on the real physics: every arrow that enters is charged and released again at the exit.</summary>
public class TeleporterTests
{
    const float Dt = 1f / 60;
    /// <summary>
    /// A quarter turn about Y points local -X along world +Z, the way the arrows fly here, from the
    /// origin to entrances at z 1 and 2.
    /// </summary>
    static readonly Quaternion DownRange = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    static SceneObject ArrowTemplate()
    {
        var t = new SceneObject("arrow") { Tag = ContactNames.Arrow };
        t.AddComponent(new SphereCollider { Radius = 0.03f, IsTrigger = true });
        t.AddComponent(new Arrowmove());
        return t;
    }

    static (SceneObject portal, SceneObject exit) Portal<T>(Scene scene, SceneObject template, Vector3 at, Vector3 exitAt) where T : Teleporter, new()
    {
        var portal = scene.Create(typeof(T).Name);
        portal.Tag = ContactNames.Teleporter;
        portal.Position = at;
        // deeper than an arrow flies before the next physics step, so one released inside it is caught
        portal.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.5f), IsTrigger = true });
        var exit = scene.Create("exit");
        exit.Position = exitAt;
        exit.Rotation = DownRange;
        portal.AddComponent(new T { arrow = template, spawnPoint = exit });
        return (portal, exit);
    }

    static Scene Range()
    {
        GameStatics.Reset();
        var scene = new Scene();
        scene.Create("effigy").AddComponent(new Raavanblast { scoretext = scene.Create("score").AddComponent(new Label()) });
        // Raavanblast.instance is used on the next line, so the controller needs a frame to run
        // first.
        scene.Frame(Dt);
        Raavanblast.instance!.SetScore(10);
        return scene;
    }

    static void Loose(Scene scene, SceneObject template, Vector3 at) => scene.Instantiate(template, at, DownRange);

    [Fact]
    public void An_exit_inside_another_entrance_chains_and_each_entry_costs_one_arrow()
    {
        var scene = Range();
        var template = ArrowTemplate();
        // This exit lies at the centre of the second entrance, so one arrow goes from x 0 to 5 and
        // on to 10, and the score from 10 to 8.
        Portal<teleportcollision>(scene, template, new Vector3(0, 0, 2), new Vector3(5, 0, 0));
        Portal<teleport2>(scene, template, new Vector3(5, 0, 0), new Vector3(10, 0, 0));

        Loose(scene, template, Vector3.Zero);
        for (int i = 0; i < 60; i++) scene.Frame(Dt);

        // A single arrow remains because the one that enters is replaced, not joined, by the one
        // released.
        var left = Assert.Single(scene.FindAllWithTag(ContactNames.Arrow));
        Assert.Equal(10, left.Position.X, 3);
        Assert.InRange(left.Position.Z, 1f, 5f);
        Assert.Equal(8, Raavanblast.score);
        Assert.Equal(2, scene.Log.Lines.Count(l => l == "teleported"));
    }

    [Fact]
    public void Two_arrows_entering_one_after_the_other_leave_at_the_exit_of_their_own_moment()
    {
        var scene = Range();
        var template = ArrowTemplate();
        var (_, exit) = Portal<teleport3>(scene, template, new Vector3(0, 0, 1), new Vector3(5, 0, 0));

        Loose(scene, template, Vector3.Zero);
        for (int i = 0; i < 20; i++) scene.Frame(Dt);
        // The exit moves only after the first arrow has passed through. An exit position
        // remembered from the start would put both arrows at x 5.
        exit.Position = new Vector3(-5, 0, 0);
        Loose(scene, template, Vector3.Zero);
        for (int i = 0; i < 20; i++) scene.Frame(Dt);

        var xs = scene.FindAllWithTag(ContactNames.Arrow).Select(a => MathF.Round(a.Position.X)).OrderBy(x => x);
        Assert.Equal([-5f, 5f], xs);
        Assert.Equal(8, Raavanblast.score);
    }
}
