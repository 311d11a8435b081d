/*
 * Checks the table of Jitter2 collections that PhysicsWorld finds by name, from three sides. Its
 * entries must resolve without fault, the fields they lead to on a live body, island, world and
 * tree must have the room promised, and a wrong entry must give a log line and a null Field. Only
 * the room test needs a stepped scene; the fault test works on descriptors and a log of its own.
 */
using System.Numerics;
using FestivalArcher.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace FestivalArcher.Engine.Tests;

/// <summary>
/// The physics library's own collections that room is made in before a fight are reached by
/// name: an upgrade that renames or retypes one fails here, not by growing it in a fight.
/// </summary>
public class PhysicsLibraryRoomTests
{
    [Fact]
    public void Every_collection_reached_by_name_is_there_with_its_type()
    {
        Assert.NotEmpty(PhysicsWorld.LibraryCollections);
        Assert.All(PhysicsWorld.LibraryCollections, c => Assert.True(c.Fault == null && c.Field != null, c.Fault));
        Assert.DoesNotContain(new Scene().Log.Lines, l => l.StartsWith("physics:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_room_lands_in_the_collections_named()
    {
        var s = new Scene();
        var ball = PhysicsScene.Ball(s, "ball", Vector3.Zero, 0.5f);
        var rb = ball.AddComponent(new Rigidbody());
        // The frame runs before rb.body is read, since from here on the body is taken as non-null.
        s.Frame(PhysicsScene.Dt);
        var body = rb.body!.Jitter;

        Assert.True(Capacity(PhysicsWorld.BodyConnections.Field!.GetValue(body)) >= PhysicsWorld.TouchingRoom);
        Assert.True(Capacity(PhysicsWorld.BodyContacts.Field!.GetValue(body)) >= PhysicsWorld.TouchingRoom);
        Assert.True(Capacity(PhysicsWorld.IslandBodies.Field!.GetValue(body.Island)) >= PhysicsWorld.TouchingRoom);
        foreach (var c in PhysicsWorld.WorldCollections)
        {
            // GetValue throws when the target is not of the declaring type, so tree fields are
            // read from the world's DynamicTree and the rest from the world.
            var held = c.Field!.GetValue(c.Owner == typeof(DynamicTree) ? body.World.DynamicTree : body.World);
            // the library's bags say nothing of their room; that they can be given some is pinned above
            if (c.BagGrow == null) Assert.True(Capacity(held) >= PhysicsWorld.ContactRoom, c.Name);
        }
    }

    [Fact]
    public void A_collection_missing_or_changed_is_said_in_the_debug_log()
    {
        // The first entry fails on its name, the other three on their type: a wrong container,
        // then two bags with a wrong element type.
        var broken = new (PhysicsWorld.LibraryCollection collection, string said)[]
        {
            (new(typeof(World), "arbiterStack", typeof(Stack<Arbiter>)), "has no World.arbiterStack"),
            (new(typeof(World), "arbiterPool", typeof(List<Arbiter>)), "World.arbiterPool is a"),
            (PhysicsWorld.LibraryCollection.Bag(typeof(World), "deferredArbiters", typeof(RigidBody)), "World.deferredArbiters is a"),
            (PhysicsWorld.LibraryCollection.Bag(typeof(World), "solverIterations", typeof(int)), "World.solverIterations is a"),
        };
        var log = new DebugLog();
        // BodyContacts is sound and goes in last: five entries in, four lines out shows that it
        // logs nothing.
        PhysicsWorld.ReportLibraryFaults(log, [.. broken.Select(b => b.collection), PhysicsWorld.BodyContacts]);

        Assert.Equal(broken.Length, log.Lines.Count);
        for (int i = 0; i < broken.Length; i++)
        {
            Assert.Contains(broken[i].said, log.Lines[i], StringComparison.Ordinal);
            Assert.Null(broken[i].collection.Field);
        }
    }

    /// <summary>
    /// EnsureCapacity(0) returns the present capacity without growing anything. Null or an unlisted
    /// type throws, so a retyped field can't pass as a number.
    /// </summary>
    static int Capacity(object? held) => held switch
    {
        List<RigidBody> l => l.Capacity,
        List<Arbiter> l => l.Capacity,
        Stack<Arbiter> st => st.EnsureCapacity(0),
        HashSet<Arbiter> h => h.EnsureCapacity(0),
        HashSet<RigidBody> h => h.EnsureCapacity(0),
        _ => throw new InvalidOperationException("no capacity to read in " + held),
    };
}
