using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;

namespace FestivalArcher.Engine;

/// <summary>Room made ahead in the library's own lists, so a fight grows none of them.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The library's step keeps the volumes that moved out of their bounds in the tree, and the
    /// touches it makes, breaks and hands out, in lists and pools that grow the first time a step
    /// holds more of them than any before (the first rowdies reaching the archer together): room
    /// for a crowd's, made with the world. They are the library's own, reached by name.
    /// </summary>
    static void GiveContactRoom(World world)
    {
        foreach (var c in WorldCollections)
        {
            switch (c.Field?.GetValue(c.Owner == typeof(DynamicTree) ? world.DynamicTree : world))
            {
                case null: break;
                case Stack<Arbiter> stack: stack.EnsureCapacity(ContactRoom); break;
                case List<Arbiter> list: list.EnsureCapacity(ContactRoom); break;
                // the library's own bag: its room is made by a method of the same name
                case var bag: c.BagGrow?.Invoke(bag, [ContactRoom]); break;
            }
        }
    }

    /// <summary>Volumes moved, or touches made, broken or handed out, in one step before the library's lists of them grow.</summary>
    internal const int ContactRoom = 256;

    /// <summary>
    /// The library keeps, for each body, the bodies and contacts it touches, and for each island
    /// the bodies in it, and grows them as more come: the archer closed in on by one rowdy after
    /// another, their islands merged into his. Islands are pooled and keep their room. A dynamic
    /// body (there are few) gets room for a crowd's first wave when it joins, so the fight grows
    /// nothing. The sets are the library's own, reached by name.
    /// </summary>
    static void GiveRoom(RigidBody body)
    {
        if (BodyConnections.Field?.GetValue(body) is List<RigidBody> list && list.Capacity < TouchingRoom) list.Capacity = TouchingRoom;
        (BodyContacts.Field?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(TouchingRoom);
        (IslandBodies.Field?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(TouchingRoom);
    }

    internal static readonly LibraryCollection BodyConnections = new(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    internal static readonly LibraryCollection BodyContacts = new(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    internal static readonly LibraryCollection IslandBodies = new(typeof(Island), "InternalBodies", typeof(HashSet<RigidBody>));

    /// <summary>The world's own and its tree's, given room as the world is made.</summary>
    internal static readonly LibraryCollection[] WorldCollections =
    [
        LibraryCollection.Bag(typeof(DynamicTree), "movedProxies", typeof(IDynamicTreeProxy)),
        new(typeof(World), "arbiterPool", typeof(Stack<Arbiter>)),
        new(typeof(World), "dispatchArbiters", typeof(List<Arbiter>)),
        new(typeof(World), "retiredArbiters", typeof(List<Arbiter>)),
        LibraryCollection.Bag(typeof(World), "deferredArbiters", typeof(Arbiter)),
        LibraryCollection.Bag(typeof(World), "brokenArbiters", typeof(JHandle<ContactData>)),
    ];

    /// <summary>Every collection of the library's that room is made in: the tests pin each one.</summary>
    internal static readonly LibraryCollection[] LibraryCollections = [BodyConnections, BodyContacts, IslandBodies, .. WorldCollections];

    /// <summary>A debug line for each collection this version of the library does not have as expected.</summary>
    internal static void ReportLibraryFaults(DebugLog log, ReadOnlySpan<LibraryCollection> collections)
    {
        foreach (var c in collections)
            if (c.Fault != null) log.Log(c.Fault);
    }

    /// <summary>
    /// A collection of the library's own, found by its field's name and checked to be of the type
    /// the room is made for; a bag, a type of the library's we cannot name, must take its element
    /// and have an EnsureCapacity(int). The fault says why one cannot be used; it is then skipped.
    /// </summary>
    internal sealed class LibraryCollection
    {
        public Type Owner { get; }
        public string Name { get; }
        public FieldInfo? Field { get; }
        /// <summary>A bag's own way of making room.</summary>
        public MethodInfo? BagGrow { get; }
        public string? Fault { get; }

        public LibraryCollection(Type owner, string name, Type holds) : this(owner, name, holds, null) { }

        public static LibraryCollection Bag(Type owner, string name, Type element) => new(owner, name, null, element);

        LibraryCollection(Type owner, string name, Type? holds, Type? element)
        {
            Owner = owner;
            Name = name;
            var field = owner.GetField(name, Library);
            if (field == null)
            {
                Fault = $"physics: the library has no {owner.Name}.{name}; no room is made there, and a fight will grow it";
                return;
            }
            var type = field.FieldType;
            if (holds != null && type != holds)
            {
                Fault = $"physics: the library's {owner.Name}.{name} is a {type} where a {holds} was expected; no room is made there, and a fight will grow it";
                return;
            }
            if (element != null)
            {
                bool takes = type.IsGenericType && type.GetGenericArguments() is [var e] && e == element;
                BagGrow = takes ? type.GetMethod("EnsureCapacity", Library, [typeof(int)]) : null;
                if (BagGrow == null)
                {
                    Fault = $"physics: the library's {owner.Name}.{name} is a {type}, not a bag of {element} with an EnsureCapacity(int); no room is made there, and a fight will grow it";
                    return;
                }
            }
            Field = field;
        }
    }

    /// <summary>How the library's own members are found: on instances, public or not.</summary>
    const BindingFlags Library = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>Bodies a dynamic body touches, and its island holds, before the library's sets of them grow.</summary>
    internal const int TouchingRoom = 16;
}
