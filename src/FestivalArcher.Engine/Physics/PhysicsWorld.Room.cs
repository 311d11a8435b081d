using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace FestivalArcher.Engine;

/// <summary>Room made ahead in the library's own lists, so a fight grows none of them.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The library's step keeps the volumes that moved out of their bounds in the tree, and the
    /// touches it makes, breaks and hands out, in lists and pools that grow the first time a step
    /// holds more of them than any before (the first rowdies reaching the archer together): room
    /// for a crowd's, made with the world. They are the library's own, reached by name; a version
    /// without them only skips this.
    /// </summary>
    static void GiveContactRoom(World world)
    {
        Grow(LibraryField(typeof(DynamicTree), "movedProxies")?.GetValue(world.DynamicTree));
        foreach (var name in (ReadOnlySpan<string>)["arbiterPool", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters"])
            Grow(LibraryField(typeof(World), name)?.GetValue(world));

        static void Grow(object? held)
        {
            switch (held)
            {
                case null: break;
                case Stack<Arbiter> stack: stack.EnsureCapacity(ContactRoom); break;
                case List<Arbiter> list: list.EnsureCapacity(ContactRoom); break;
                // the library's own bag: its room is made by a method of the same name
                default: held.GetType().GetMethod("EnsureCapacity", Library, [typeof(int)])?.Invoke(held, [ContactRoom]); break;
            }
        }
    }

    /// <summary>Volumes moved, or touches made, broken or handed out, in one step before the library's lists of them grow.</summary>
    const int ContactRoom = 256;

    /// <summary>
    /// The library keeps, for each body, the bodies and contacts it touches, and for each island
    /// the bodies in it, and grows them as more come: the archer closed in on by one rowdy after
    /// another, their islands merged into his. Islands are pooled and keep their room. A dynamic
    /// body (there are few) gets room for a crowd's first wave when it joins, so the fight grows
    /// nothing. The sets are the library's own, reached by name; a version without them only
    /// skips this.
    /// </summary>
    static void GiveRoom(RigidBody body)
    {
        if (Connections?.GetValue(body) is List<RigidBody> list && list.Capacity < TouchingRoom) list.Capacity = TouchingRoom;
        (Contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(TouchingRoom);
        (IslandBodies?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(TouchingRoom);
    }

    static readonly System.Reflection.FieldInfo? Connections = LibraryField(typeof(RigidBody), "InternalConnections");
    static readonly System.Reflection.FieldInfo? Contacts = LibraryField(typeof(RigidBody), "InternalContacts");
    static readonly System.Reflection.FieldInfo? IslandBodies = LibraryField(typeof(Island), "InternalBodies");

    static System.Reflection.FieldInfo? LibraryField(Type type, string name) => type.GetField(name, Library);

    /// <summary>How the library's own members are found: on instances, public or not.</summary>
    const System.Reflection.BindingFlags Library = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;

    /// <summary>Bodies a dynamic body touches, and its island holds, before the library's sets of them grow.</summary>
    const int TouchingRoom = 16;
}
