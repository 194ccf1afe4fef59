/*
 * Turns what touches during a physics step into queued events, then into calls on the behaviours
 * of both objects concerned. LayersMeet and SolidContact, reached through the two filter classes,
 * decide which shape pairs the library may test and keep; its begin and end events then maintain
 * _contacts and queue collision enters. EndContactStep finds the trigger overlaps itself and
 * queues the differences from the previous call. DeliverEvents drains the shared _events queue,
 * and has to come after both sources for a step's events to go out in that step. Events and pairs
 * hold collider ids rather than handles, so Forget can drop a collider at any point and whatever
 * still names it is skipped at lookup.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// Trigger and collision bookkeeping. Trigger shapes never make contacts: the narrow-phase
/// filter refuses them. After each step every trigger looks for the solid colliders it
/// overlaps (one side at least on a moving or kinematic body, so a zone lying on the road
/// reports nothing), and the overlaps are compared with the step before. Solid contacts are
/// counted per pair of colliders from the library's begin and end events, so a collider
/// touching a mesh at several triangles still reports one collision enter.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    // Sized for a busy stop (the bus, its passengers' zones, traffic about) from the start:
    // the first crowded moment of a drive makes no garbage.
    private HashSet<PairKey> _overlaps = new(32);
    /// <summary>
    /// After EndContactStep this holds the newest overlaps, and _overlaps holds the older set until
    /// the next search clears it.
    /// </summary>
    private HashSet<PairKey> _previousOverlaps = new(32);
    /// <summary>
    /// How many library contacts are open for each pair of colliders. A pair has an entry only
    /// while its count is at least 1.
    /// </summary>
    private readonly Dictionary<PairKey, int> _contacts = new(32);
    private readonly List<PhysicsEvent> _events = new(32);
    private readonly List<PairKey> _forgotten = [];
    private int _forgetting;
    private readonly Predicate<PairKey> _isForgotten;
    private readonly List<ColliderHandle> _triggers = [];
    private readonly List<IDynamicTreeProxy> _candidates = new(256);

    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>
    /// An unordered pair of collider ids, smaller first: Of(7, 3) and Of(3, 7) both give (3, 7), so
    /// a set or dictionary sees one key whichever side is met first.
    /// </summary>
    private readonly record struct PairKey(int A, int B)
    {
        public static PairKey Of(int x, int y) => x < y ? new PairKey(x, y) : new PairKey(y, x);

        public bool Has(int id) => A == id || B == id;
    }

    /// <summary>
    /// A and B are collider ids. For trigger events A is just the smaller id, so either side may be
    /// the trigger, and Point, Normal and Speed stay at zero. For collisions Normal points towards
    /// A.
    /// </summary>
    private readonly record struct PhysicsEvent(EventKind Kind, int A, int B, Vector3 Point, Vector3 Normal, float Speed);

    /// <summary>
    /// Fills _overlaps from nothing: each trigger shape's bounding box picks candidates from the
    /// library's tree, cheap rules thin them out, and the exact shape test runs last because it
    /// costs the most.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        _overlaps.Clear();
        var tree = _world!.DynamicTree;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            var triggerBody = trigger.Body.Body;
            bool fixedTrigger = !trigger.Body.IsDynamicOrKinematic;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var box = shape.WorldBoundingBox;
                // A zone fixed in the town only ever holds moving bodies, and those are few:
                // when none is near, the search of the whole tree is skipped.
                if (fixedTrigger && !NearAnyMovingBody(box))
                {
                    continue;
                }
                _candidates.Clear();
                tree.Query(_candidates, box);
                for (int c = 0; c < _candidates.Count; c++)
                {
                    // The tree can return proxies that belong to no registered collider; they have
                    // no id to report, so they are passed over.
                    if (_candidates[c] is not RigidBodyShape other || !_byShape.TryGetValue(other.ShapeId, out var solid))
                    {
                        continue;
                    }
                    // Two triggers do not notice each other, nor does a trigger notice colliders
                    // on its own body, and two fixed colliders are ignored however they lie.
                    if (solid.IsTrigger || solid.Body == trigger.Body || (!solid.Body.IsDynamicOrKinematic && !trigger.Body.IsDynamicOrKinematic)
                        || !Layers.Collide(trigger.Layer, solid.Layer))
                    {
                        continue;
                    }
                    var pair = PairKey.Of(trigger.Id, solid.Id);
                    // A collider with several shapes, such as a mesh, can come up many times; once
                    // one of its shapes overlaps, the exact test is skipped for the rest.
                    if (_overlaps.Contains(pair))
                    {
                        continue;
                    }
                    var otherBody = solid.Body.Body;
                    if (NarrowPhase.Overlap(shape, other, triggerBody.Orientation, otherBody.Orientation, triggerBody.Position, otherBody.Position))
                    {
                        _overlaps.Add(pair);
                    }
                }
            }
        }
        // Empties the scratch list so that it holds no references to shapes between steps.
        _candidates.Clear();
    }

    /// <summary>
    /// Compares the box with the bounding box of each shape on the bodies in _bodies. Boxes that
    /// merely touch count as near (Max.X of 5 against Min.X of 5 passes). Trigger shapes and layers
    /// are not told apart here, so true means only that the full search is worth making.
    /// </summary>
    private bool NearAnyMovingBody(in JBoundingBox box)
    {
        for (int b = 0; b < _bodies.Count; b++)
        {
            var colliders = _bodies[b].Colliders;
            for (int c = 0; c < colliders.Count; c++)
            {
                var shapes = colliders[c].Shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var other = shapes[s].WorldBoundingBox;
                    if (box.Max.X >= other.Min.X && box.Min.X <= other.Max.X
                        && box.Max.Y >= other.Min.Y && box.Min.Y <= other.Max.Y
                        && box.Max.Z >= other.Min.Z && box.Min.Z <= other.Max.Z)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Compares two sets: with {1-2, 1-3} before and {1-3, 1-4} now, it queues an enter for 1-4 and
    /// an exit for 1-2, and nothing for 1-3. Swapping the sets afterwards makes the new one the
    /// next baseline and reuses the storage of both.
    /// </summary>
    private void EndContactStep()
    {
        FindTriggerOverlaps();
        foreach (var pair in _overlaps)
        {
            if (!_previousOverlaps.Contains(pair))
            {
                _events.Add(new PhysicsEvent(EventKind.TriggerEnter, pair.A, pair.B, default, default, 0f));
            }
        }
        foreach (var pair in _previousOverlaps)
        {
            if (!_overlaps.Contains(pair))
            {
                _events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B, default, default, 0f));
            }
        }
        (_previousOverlaps, _overlaps) = (_overlaps, _previousOverlaps);
    }

    /// <summary>A collider left the world: its pairs go quietly, with no exit and no further enter.</summary>
    private void Forget(ColliderHandle handle)
    {
        // The shapes must still be listed on the handle here, since their ids are the keys to
        // remove. Once they are gone, a late end event for one of them finds no collider and is
        // ignored.
        foreach (var shape in handle.Shapes)
        {
            _byShape.Remove(shape.ShapeId);
        }
        _byId.Remove(handle.Id);
        _triggers.Remove(handle);
        // One predicate made once, told the collider's id: forgetting a zone makes no garbage.
        _forgetting = handle.Id;
        _previousOverlaps.RemoveWhere(_isForgotten);
        _overlaps.RemoveWhere(_isForgotten);
        _forgotten.Clear();
        // The matching keys are gathered first and removed afterwards, so the dictionary is not
        // changed while its keys are being walked.
        foreach (var pair in _contacts.Keys)
        {
            if (pair.Has(handle.Id))
            {
                _forgotten.Add(pair);
            }
        }
        foreach (var pair in _forgotten)
        {
            _contacts.Remove(pair);
        }
        _forgotten.Clear();
    }

    /// <summary>
    /// Broad-phase rule, where false drops the pair before any contact test. Proxies that are not
    /// registered colliders are let through.
    /// </summary>
    private bool LayersMeet(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || !_byShape.TryGetValue(sa.ShapeId, out var ha) || !_byShape.TryGetValue(sb.ShapeId, out var hb))
        {
            return true;
        }
        // Triggers find what they overlap themselves (FindTriggerOverlaps): a pair with one
        // never needs the library's contact test, which costs more than the rest of a step.
        if (ha.IsTrigger || hb.IsTrigger)
        {
            return false;
        }
        if (ha.Body == hb.Body || (!ha.Body.IsDynamicOrKinematic && !hb.Body.IsDynamicOrKinematic))
        {
            return false;
        }
        return Layers.Collide(ha.Layer, hb.Layer);
    }

    // Triggers never push.
    private bool SolidContact(RigidBodyShape a, RigidBodyShape b)
    {
        if (!_byShape.TryGetValue(a.ShapeId, out var ha) || !_byShape.TryGetValue(b.ShapeId, out var hb))
        {
            return true;
        }
        return !ha.IsTrigger && !hb.IsTrigger;
    }

    /// <summary>
    /// Called by the library for each new contact between two shapes, whose ids are the two keys.
    /// Only a pair going from 0 to 1 queues an event: a box landing on three triangles of a mesh
    /// counts 1, 2, 3 and reports once.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShape.TryGetValue(data.Key.Key1, out var ha) || !_byShape.TryGetValue(data.Key.Key2, out var hb))
        {
            return;
        }
        var pair = PairKey.Of(ha.Id, hb.Id);
        // A missing pair leaves count at 0, which marks the first contact.
        _contacts.TryGetValue(pair, out int count);
        _contacts[pair] = count + 1;
        if (count > 0)
        {
            return;
        }
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        Vector3 point;
        Vector3 normal;
        // Without a first contact point to read, the middle between the two bodies and the line
        // joining them stand in. Bodies at the same position give a NaN normal, which is caught
        // below.
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = (body1.Position + data.Contact0.RelativePosition1).ToNumerics();
            normal = data.Contact0.Normal.ToNumerics();
        }
        else
        {
            point = (body1.Position.ToNumerics() + body2.Position.ToNumerics()) * 0.5f;
            normal = Vector3.Normalize(body2.Position.ToNumerics() - body1.Position.ToNumerics());
        }
        // The library's normal points from body 1 towards body 2; the event is stored from the
        // first shape's side, with the normal pointing at it.
        if (ha.Body.Body == body1)
        {
            normal = -normal;
        }
        // Uses the linear velocities of the bodies, not their spin. At 10 m/s along X against a
        // fixed wall, with normal (-1, 0, 0), the dot product is -10 and the speed 10.
        var relative = ha.Body.Body.Velocity.ToNumerics() - hb.Body.Body.Velocity.ToNumerics();
        float speed = MathF.Abs(Vector3.Dot(relative, normal));
        // With no usable normal, the whole relative speed is reported and the normal points
        // straight up, so behaviours do not receive NaN.
        if (!float.IsFinite(speed) || float.IsNaN(normal.X))
        {
            speed = relative.Length();
            normal = Vector3.UnitY;
        }
        _events.Add(new PhysicsEvent(EventKind.CollisionEnter, ha.Id, hb.Id, point, normal, speed));
    }

    /// <summary>
    /// Counts a contact out without queuing any event. When the last one goes the pair is removed,
    /// so touching again reports a new enter.
    /// </summary>
    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShape.TryGetValue(data.Key.Key1, out var ha) || !_byShape.TryGetValue(data.Key.Key2, out var hb))
        {
            return;
        }
        var pair = PairKey.Of(ha.Id, hb.Id);
        if (!_contacts.TryGetValue(pair, out int count))
        {
            return;
        }
        if (count <= 1)
        {
            _contacts.Remove(pair);
        }
        else
        {
            _contacts[pair] = count - 1;
        }
    }

    private void DeliverEvents()
    {
        // Index loop: a callback may move things, but new events wait for the next step.
        int count = _events.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _events[i];
            // A callback earlier in the list may have switched a collider off: it hears nothing more.
            if (!_byId.TryGetValue(e.A, out var a) || !_byId.TryGetValue(e.B, out var b))
            {
                continue;
            }
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                    TellTrigger(a, b.Collider, enter: true);
                    // The first side's callback may have taken either collider out of the world,
                    // so both are looked up again before the second side is told.
                    if (_byId.ContainsKey(e.A) && _byId.ContainsKey(e.B))
                    {
                        TellTrigger(b, a.Collider, enter: true);
                    }
                    break;
                case EventKind.TriggerExit:
                    TellTrigger(a, b.Collider, enter: false);
                    if (_byId.ContainsKey(e.A) && _byId.ContainsKey(e.B))
                    {
                        TellTrigger(b, a.Collider, enter: false);
                    }
                    break;
                case EventKind.CollisionEnter:
                    // The stored normal points at A, so A gets it as it is and B gets it negated.
                    TellCollision(a, new Collision(b.Collider, e.Point, e.Normal) { RelativeSpeed = e.Speed });
                    if (_byId.ContainsKey(e.A) && _byId.ContainsKey(e.B))
                    {
                        TellCollision(b, new Collision(a.Collider, e.Point, -e.Normal) { RelativeSpeed = e.Speed });
                    }
                    break;
            }
        }
        // Removes just the events handled above. If there were 3 and a callback added 1, that one
        // stays at the front for the next call.
        _events.RemoveRange(0, count);
    }

    private void TellTrigger(ColliderHandle self, Collider other, bool enter)
    {
        var own = self.Collider.SceneObject;
        TellTrigger(own, other, enter);
        // The object carrying the rigid body is told as well, so a behaviour there hears about
        // colliders on child objects. When it is the collider's own object it is told once, and a
        // fixed collider has no owner to tell.
        var bodyObject = self.Body.Owner?.SceneObject;
        if (bodyObject is not null && bodyObject != own)
        {
            TellTrigger(bodyObject, other, enter);
        }
    }

    private void TellTrigger(SceneObject target, Collider other, bool enter)
    {
        var components = target.Components;
        int count = components.Count;
        // Components added by a callback are past count and miss this event; the second test keeps
        // the index in range when a callback removes some.
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }
            // Caught for each behaviour, so one that throws is reported and the others still hear
            // the event.
            try
            {
                if (enter)
                {
                    behaviour.OnTriggerEnter(other);
                }
                else
                {
                    behaviour.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Host.ReportScriptError($"{behaviour}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}", e);
            }
        }
    }

    private void TellCollision(ColliderHandle self, Collision collision)
    {
        var own = self.Collider.SceneObject;
        TellCollision(own, collision);
        var bodyObject = self.Body.Owner?.SceneObject;
        if (bodyObject is not null && bodyObject != own)
        {
            // Both objects receive the same Collision instance.
            TellCollision(bodyObject, collision);
        }
    }

    private void TellCollision(SceneObject target, Collision collision)
    {
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour)
            {
                continue;
            }
            try
            {
                behaviour.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                Host.ReportScriptError($"{behaviour}.OnCollisionEnter", e);
            }
        }
    }

    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.LayersMeet(proxyA, proxyB);
    }

    /// <summary>
    /// Refuses contacts that involve a trigger, then leaves the decision to the next filter, which
    /// gets the contact values by reference and may change them. With no next filter the contact
    /// stands.
    /// </summary>
    private sealed class TriggerFilter(PhysicsWorld world, INarrowPhaseFilter? next) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!world.SolidContact(shapeA, shapeB))
            {
                return false;
            }
            return next is null || next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
