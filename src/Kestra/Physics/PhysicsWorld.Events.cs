using Kestra.Core;

namespace Kestra.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Decides each pair's state for this step and queues its event; pairs that ended leave.</summary>
    void ScanPairs()
    {
        _eventCount = 0;
        _eventListenerVersion = SceneObject.ListenerVersion;
        int k = 0;
        while (k < _pairCount)
        {
            // Pairs are in the order they were found, their colliders' records anywhere: fetch ahead.
            if (_fetch && k + FetchAhead < _pairCount)
            {
                ref var ahead = ref _pairs[k + FetchAhead];
                Core.CacheHint.Fetch(ref _proxies[ahead.ProxyA]);
                Core.CacheHint.Fetch(ref _proxies[ahead.ProxyB]);
            }
            ref var pr = ref _pairs[k];
            ref var pa = ref _proxies[pr.ProxyA];
            ref var pb = ref _proxies[pr.ProxyB];
            bool liveA = pa.Alive && pa.Collider == pr.ColliderA;
            bool liveB = pb.Alive && pb.Collider == pr.ColliderB;
            // Two sides that sat still keep their pair as it was, if the pair still counts at all.
            bool kept = pr.Visited || (liveA && liveB && !pa.Active && !pb.Active && PairAllowed(in pa, in pb, pr.Trigger));
            if (!liveA || !liveB || !kept)
            {
                if (pr.Touching) Queue(PhysicsEventKind.Exit, ref pr, false);
                // Whatever rested on a collider that left must notice.
                if (!liveB && liveA) pa.Body?.WakeUp();
                if (!liveA && liveB) pb.Body?.WakeUp();
                RemovePair(k);
                continue;
            }
            bool now = pr.Trigger || pr.Separation <= (pr.Touching ? ExitOffset : ContactOffset);
            if (now || pr.Touching)
            {
                int v = _eventListenerVersion;
                bool unheard = pa.Unheard && pb.Unheard && pa.ListenerVersion == v && pb.ListenerVersion == v
                    && pr.BodyObjectA == pa.BodyOwner && pr.BodyObjectB == pb.BodyOwner;
                Queue(now ? (pr.Touching ? PhysicsEventKind.Stay : PhysicsEventKind.Enter) : PhysicsEventKind.Exit, ref pr, unheard);
            }
            pr.Touching = now;
            pr.Visited = false;
            pr.Constraint = -1;
            k++;
        }
    }

    void RemovePair(int k)
    {
        ref var pr = ref _pairs[k];
        _pairMap.Remove(PairMap.Key(pr.ProxyA, pr.ProxyB));
        int last = --_pairCount;
        if (k != last)
        {
            _pairs[k] = _pairs[last];
            // The moved pair's map entry has to follow it to k, or a lookup would return a slot
            // beyond the live pairs.
            _pairMap.Set(PairMap.Key(_pairs[k].ProxyA, _pairs[k].ProxyB), k);
        }
        _pairs[last] = default;
    }

    /// <summary>
    /// Wipes each retired slot to default, which clears Alive and the collider reference, before
    /// its id goes on the free list.
    /// </summary>
    void ReleaseFreedProxies()
    {
        for (int i = 0; i < _pendingFreeCount; i++)
        {
            int id = _pendingFree[i];
            _proxies[id] = default;
            if (_freeProxyCount == _freeProxies.Length) Array.Resize(ref _freeProxies, _freeProxies.Length * 2);
            _freeProxies[_freeProxyCount++] = id;
        }
        _pendingFreeCount = 0;
    }

    // The listener version the step's "unheard" marks were made against.
    int _eventListenerVersion;

    void Queue(PhysicsEventKind kind, ref ContactPair pr, bool unheard)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.Kind = kind;
        e.Unheard = unheard;
        e.Trigger = pr.Trigger;
        e.A = pr.ColliderA;
        e.B = pr.ColliderB;
        e.BodyObjectA = pr.BodyObjectA;
        e.BodyObjectB = pr.BodyObjectB;
        e.Point = pr.Point;
        e.Normal = pr.Normal;
        e.RelativeVelocity = pr.RelativeVelocity;
    }

    /// <summary>
    /// Raises the queued events. Listeners may disable, destroy or add colliders and bodies: that only
    /// marks the world, and the next step settles it, so every event queued here is still delivered.
    /// </summary>
    void Dispatch()
    {
        int n = _eventCount;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref _events[i];
            // Nobody on either side listens, and no listener has joined since that was found out (one
            // may, in an earlier event's handler): the delivery would look at four objects for nothing.
            if (e.Unheard && SceneObject.ListenerVersion == _eventListenerVersion) continue;
            if (e.Trigger)
            {
                TriggerTo(e.A.Owner, e.BodyObjectA, e.Kind, e.B);
                TriggerTo(e.B.Owner, e.BodyObjectB, e.Kind, e.A);
            }
            else
            {
                ContactTo(e.A.Owner, e.BodyObjectA, ref e, true);
                ContactTo(e.B.Owner, e.BodyObjectB, ref e, false);
            }
        }
        // Let go of the references so destroyed objects are not kept alive by the queue.
        Array.Clear(_events, 0, n);
        _eventCount = 0;
    }

    /// <summary>
    /// A collider placed below its body's object reports to both objects; if they are the same one,
    /// the second call is skipped so its listeners hear the event once.
    /// </summary>
    static void ContactTo(SceneObject obj, SceneObject? bodyObject, ref PhysicsEvent e, bool sideA)
    {
        ContactToObject(obj, ref e, sideA);
        if (bodyObject != null && bodyObject != obj) ContactToObject(bodyObject, ref e, sideA);
    }

    static void ContactToObject(SceneObject obj, ref PhysicsEvent e, bool sideA)
    {
        var list = obj.Listeners;
        if (list.Count == 0 || !obj.IsActiveInHierarchy) return;
        Contact contact = default;
        bool built = false;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.Removed || comp is not IContactListener listener) continue;
            if (!built)
            {
                // Most objects in a crowd listen to nothing, so the record is made only for a listener.
                var other = sideA ? e.B : e.A;
                contact = sideA
                    ? new Contact(other, other.Owner, other.Owner.Tag, e.Point, e.Normal, e.RelativeVelocity)
                    : new Contact(other, other.Owner, other.Owner.Tag, e.Point, -e.Normal, -e.RelativeVelocity);
                built = true;
            }
            try
            {
                switch (e.Kind)
                {
                    case PhysicsEventKind.Enter: listener.OnContactEnter(contact); break;
                    case PhysicsEventKind.Stay: listener.OnContactStay(contact); break;
                    default: listener.OnContactExit(contact); break;
                }
            }
            catch (Exception ex) { obj.World.ReportFailure(comp, ex); }
        }
    }

    /// <summary>
    /// Mirrors ContactTo, but a trigger event passes only the other collider, so there is no
    /// geometry to flip.
    /// </summary>
    static void TriggerTo(SceneObject obj, SceneObject? bodyObject, PhysicsEventKind kind, Collider other)
    {
        TriggerToObject(obj, kind, other);
        if (bodyObject != null && bodyObject != obj) TriggerToObject(bodyObject, kind, other);
    }

    static void TriggerToObject(SceneObject obj, PhysicsEventKind kind, Collider other)
    {
        var list = obj.Listeners;
        if (list.Count == 0 || !obj.IsActiveInHierarchy) return;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (comp.Removed || comp is not ITriggerListener listener) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.Enter: listener.OnTriggerEnter(other); break;
                    case PhysicsEventKind.Stay: listener.OnTriggerStay(other); break;
                    default: listener.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { obj.World.ReportFailure(comp, ex); }
        }
    }
}
