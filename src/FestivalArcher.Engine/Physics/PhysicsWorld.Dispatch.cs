using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>The step's contacts handed to the components on both sides.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Hand the step's contacts to the components on both sides, in a fixed order. A handler may
    /// destroy or deactivate either side or make new objects: a side no longer active is skipped,
    /// and what is made now takes part from the next step.
    /// </summary>
    internal void DispatchContacts()
    {
        int n = pending.Count;
        if (n > 1) pending.Sort();
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var e = pending[i];
                Deliver(e.Kind, e.A, e.B, e.Point);
                Deliver(e.Kind, e.B, e.A, e.Point);
            }
        }
        finally
        {
            ContactCount = n;
            pending.Clear();
        }
    }

    void Deliver(ContactKind kind, Collider own, Collider other, Vector3 point)
    {
        var obj = own.Owner;
        var contact = new Contact(other.Owner, other, own, point);
        DeliverTo(obj, kind, contact);
        var carrier = RigidbodyObject(obj);
        if (carrier != null && carrier != obj) DeliverTo(carrier, kind, contact);
    }

    void DeliverTo(SceneObject obj, ContactKind kind, in Contact contact)
    {
        if (obj.Scene != scene || Dying(obj)) return;
        var comps = obj.components;
        // a handler may add components; those wait for the next contact
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || Dying(obj)) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerBegan: if (c is ITriggerBegan tb) tb.OnTriggerBegan(contact); break;
                    case ContactKind.TriggerEnded: if (c is ITriggerEnded te) te.OnTriggerEnded(contact); break;
                    case ContactKind.CollisionBegan: if (c is ICollisionBegan cb) cb.OnCollisionBegan(contact); break;
                    case ContactKind.CollisionEnded: if (c is ICollisionEnded ce) ce.OnCollisionEnded(contact); break;
                }
            }
            catch (Exception ex) when (scene.ReportException(ex, c)) { }
        }
    }
}
