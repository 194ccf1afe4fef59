using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Coachline.Engine;

/// <summary>
/// The physics world of a running game (<c>Host.Physics</c>): the colliders and bodies of
/// every active object. Each fixed step of the frame runs <c>FixedUpdate</c>, then one step
/// here, then the trigger and collision callbacks it raised. Steps are single-threaded and
/// deterministic: the same scene and the same inputs end bit for bit the same. The library
/// world is made when the first collider arrives, so screens without physics pay nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BodyHandle> _bodies = [];
    private readonly List<ColliderHandle> _fixed = [];
    private List<ColliderHandle> _movedFixed = [];
    private List<ColliderHandle> _syncing = [];
    private readonly Dictionary<ulong, ColliderHandle> _byShape = [];
    private readonly Dictionary<int, ColliderHandle> _byId = [];
    private readonly List<Collider> _gathered = [];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private World? _world;
    private int _nextId = 1;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _rayMask;
    private bool _rayTriggers;
    private BodyHandle? _rayIgnore;

    internal PhysicsWorld(GameHost host)
    {
        Host = host;
        _rayFilter = RayPreFilter;
        _sweepFilter = RayPreFilter;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _isForgotten = pair => pair.Has(_forgetting);
    }

    internal GameHost Host { get; }

    public PhysicsLayers Layers { get; } = new();

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value.ToJ();
            }
        }
    }

    /// <summary>Bodies under physics now (moving ones and fixed colliders alike).</summary>
    public int BodyCount => _bodies.Count + _fixed.Count;

    /// <summary>Bodies the physics library holds, kept ones of switched-off fixed colliders included.</summary>
    internal int HeldBodies => _world?.RigidBodies.Count ?? 0;

    /// <summary>The slots of the physics library's table of overlapping pairs, and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTableSize => _world?.DynamicTree.HashSetInfo ?? default;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> that the ray meets
    /// within <paramref name="maxDistance"/>; triggers are passed through. A ray that starts
    /// inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, null, false);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, PhysicsLayers.DefaultRaycastLayers, out hit);

    /// <summary>As the plain ray cast, passing through <paramref name="ignore"/>'s own colliders (a car looking past itself).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, RigidBody? ignore, bool hitTriggers = false)
    {
        hit = default;
        if (_world is null || !(maxDistance > 0f) || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore?.Handle;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var handle))
        {
            return false;
        }
        hit = new RaycastHit(handle.Collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/>: the first collider on a layer of <paramref name="layerMask"/>
    /// it would touch within <paramref name="maxDistance"/>, passing through triggers and
    /// <paramref name="ignore"/>'s own colliders. A ball that starts touching something hits it at distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, RigidBody? ignore = null)
    {
        hit = default;
        if (_world is null || !(maxDistance > 0f) || !(radius > 0f) || direction.LengthSquared() < 1e-12f)
        {
            return false;
        }
        var dir = Vector3.Normalize(direction);
        _rayMask = layerMask;
        _rayTriggers = false;
        _rayIgnore = ignore?.Handle;
        var from = origin.ToJ();
        var along = dir.ToJ();
        bool found = _world.DynamicTree.SweepCastSphere(radius, in from, in along, maxDistance, _sweepFilter, null, out var proxy, out _, out var pointB, out var normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var handle))
        {
            return false;
        }
        hit = new RaycastHit(handle.Collider, pointB.ToNumerics(), normal.ToNumerics(), lambda);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var handle))
        {
            return false;
        }
        if (handle.IsTrigger && !_rayTriggers)
        {
            return false;
        }
        if ((_rayMask & (1 << handle.Layer)) == 0)
        {
            return false;
        }
        return _rayIgnore is null || handle.Body != _rayIgnore;
    }

    private World EnsureWorld()
    {
        if (_world is not null)
        {
            return _world;
        }
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Resting bodies sleep (600 fixed buildings cost 0.5 ms a step awake); the triggers
            // look for what they overlap themselves, so a sleeping bus still counts as inside.
            AllowDeactivation = true,
            SubstepCount = 2,
            Gravity = _gravity.ToJ(),
        };
        world.BroadPhaseFilter = new LayerFilter(this);
        world.NarrowPhaseFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        PairTable.Trim(world);
        _world = world;
        return world;
    }

    internal void Join(Collider collider)
    {
        if (collider.Handle is not null || !collider.Enabled || collider.IsDestroyed)
        {
            return;
        }
        var owner = FindBody(collider.SceneObject);
        if (owner is not null && owner.Handle is null)
        {
            // The body wakes later in this same activation and takes the collider then.
            return;
        }
        var world = EnsureWorld();
        if (collider.Parked is { } parked && owner is null && BodyHandle.WorldOf(parked.Body.Body) == world && parked.Fits(collider))
        {
            collider.Parked = null;
            Rejoin(parked);
            return;
        }
        DropParked(collider);
        if (owner?.Handle is not { } moving)
        {
            Enter(BuildFixed(collider, world), null);
            return;
        }
        if (collider.Shape == ColliderShape.Mesh)
        {
            Host.Log.Warning($"Mesh collider on '{collider.SceneObject.Path}' moves with a rigid body: a mesh is a hollow shell meant for fixed scenery; give a moving body boxes, spheres or capsules.");
        }
        var handle = new ColliderHandle(_nextId++, collider, moving);
        handle.BuildShapes(collider.Transform.LocalToWorld, moving.FrameFromTransform(), Host.Log);
        Enter(handle, owner);
    }

    /// <summary>A fixed collider's own body, placed where its object stands, and its shapes, not yet on the body.</summary>
    private ColliderHandle BuildFixed(Collider collider, World world)
    {
        var body = new BodyHandle(this, world.CreateRigidBody(), null, collider.Transform);
        body.ApplySettings();
        body.PlaceAtTransform();
        var handle = new ColliderHandle(_nextId++, collider, body);
        handle.BuildShapes(collider.Transform.LocalToWorld, body.FrameFromTransform(), Host.Log);
        handle.OnMoved = () => QueueMoved(handle);
        return handle;
    }

    /// <summary>
    /// Builds, ready to take, the bodies of the fixed colliders a freshly loaded scene holds
    /// switched off (the later stops' zones, the arrows of the next legs), as if each had been
    /// switched off once: switching one on mid-drive then makes next to nothing. Triangle meshes
    /// are left to be built when they are needed.
    /// </summary>
    internal void ParkSwitchedOff(Scene scene)
    {
        int parked = 0;
        foreach (var root in scene.Roots)
        {
            parked += ParkBelow(root);
        }
        // Room in the lookups for all of them at once, so taking one back grows nothing.
        _byId.EnsureCapacity(_byId.Count + parked);
        _byShape.EnsureCapacity(_byShape.Count + parked);
        _fixed.EnsureCapacity(_fixed.Count + parked);
        _triggers.EnsureCapacity(_triggers.Count + parked);
    }

    private int ParkBelow(SceneObject node)
    {
        int parked = 0;
        if (!node.ActiveInHierarchy && !node.IsDestroyed)
        {
            foreach (var component in node.Components)
            {
                if (component is Collider { Enabled: true, Handle: null, Parked: null, IsDestroyed: false } collider
                    && collider.Shape != ColliderShape.Mesh && FindBody(node) is null)
                {
                    collider.Parked = BuildFixed(collider, EnsureWorld());
                    parked++;
                }
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            parked += ParkBelow(node.GetChild(i));
        }
        return parked;
    }

    /// <summary>Puts a built collider's shapes on its body and makes them known to the world's lookups.</summary>
    private void Enter(ColliderHandle handle, RigidBody? owner)
    {
        var collider = handle.Collider;
        var body = handle.Body;
        body.AddShapes(handle);
        foreach (var shape in handle.Shapes)
        {
            _byShape[shape.ShapeId] = handle;
        }
        _byId[handle.Id] = handle;
        if (collider.IsTrigger)
        {
            _triggers.Add(handle);
        }
        if (!body.IsDynamicOrKinematic)
        {
            _fixed.Add(handle);
            collider.Transform.Moved += handle.OnMoved;
        }
        collider.Handle = handle;
        collider.AttachedRigidBody = owner;
    }

    /// <summary>A fixed collider switched on again where it was switched off takes back the body and shapes it had.</summary>
    private void Rejoin(ColliderHandle parked)
    {
        parked.Body.ApplySettings();
        Enter(parked, null);
    }

    /// <summary>
    /// Takes a collider out of the world. A fixed one switched off (a stop's zone, the next leg's
    /// arrows) keeps its body, empty, to take back when it is switched on again unchanged in the
    /// same place: building shapes is the costly part, and it would make garbage mid-drive.
    /// </summary>
    internal void Leave(Collider collider) => Leave(collider, park: true);

    /// <summary>A collider going for good (destroyed or detached) lets go of a kept body too.</summary>
    internal void Forsake(Collider collider)
    {
        Leave(collider, park: false);
        DropParked(collider);
    }

    /// <summary>Lets the library go of the body kept for a switched-off collider, if it still holds it.</summary>
    private void DropParked(Collider collider)
    {
        if (collider.Parked is not { } parked)
        {
            return;
        }
        collider.Parked = null;
        if (_world is { } world && BodyHandle.WorldOf(parked.Body.Body) == world)
        {
            world.Remove(parked.Body.Body);
        }
    }

    private void Leave(Collider collider, bool park)
    {
        if (collider.Handle is not { } handle)
        {
            return;
        }
        collider.Handle = null;
        collider.AttachedRigidBody = null;
        Forget(handle);
        var body = handle.Body;
        if (body.IsDynamicOrKinematic)
        {
            body.RemoveShapes(handle);
        }
        else
        {
            _fixed.Remove(handle);
            collider.Transform.Moved -= handle.OnMoved;
            if (park)
            {
                body.RemoveShapes(handle);
                collider.Parked = handle;
            }
            else
            {
                _world!.Remove(body.Body);
            }
        }
    }

    private void QueueMoved(ColliderHandle handle)
    {
        if (!handle.MoveQueued)
        {
            handle.MoveQueued = true;
            _movedFixed.Add(handle);
        }
    }

    internal void Join(RigidBody rigidBody)
    {
        if (rigidBody.Handle is not null || rigidBody.IsDestroyed)
        {
            return;
        }
        var world = EnsureWorld();
        var body = new BodyHandle(this, world.CreateRigidBody(), rigidBody, rigidBody.Transform);
        rigidBody.Handle = body;
        body.ApplySettings();
        body.PlaceAtTransform();
        body.Body.BeginCollide += _onBeginCollide;
        body.Body.EndCollide += _onEndCollide;
        _bodies.Add(body);
        AdoptColliders(rigidBody);
    }

    internal void Leave(RigidBody rigidBody)
    {
        if (rigidBody.Handle is not { } body)
        {
            return;
        }
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var collider = body.Colliders[i].Collider;
            Leave(collider);
        }
        body.Body.BeginCollide -= _onBeginCollide;
        body.Body.EndCollide -= _onEndCollide;
        _bodies.Remove(body);
        _world!.Remove(body.Body);
        rigidBody.Handle = null;
    }

    /// <summary>A body went away while its object stays: its colliders stay too, fixed in place.</summary>
    internal void Orphaned(RigidBody rigidBody)
    {
        if (rigidBody.IsAttached && !rigidBody.SceneObject.IsDestroyed && rigidBody.SceneObject.ActiveInHierarchy)
        {
            AdoptColliders(rigidBody);
        }
    }

    private void AdoptColliders(RigidBody rigidBody)
    {
        _gathered.Clear();
        rigidBody.SceneObject.GetComponentsInChildren(_gathered);
        foreach (var collider in _gathered)
        {
            if (!collider.Activated || !collider.Enabled)
            {
                continue;
            }
            var owner = FindBody(collider.SceneObject);
            if (owner != rigidBody && owner is not null)
            {
                continue;
            }
            Leave(collider);
            Join(collider);
        }
        _gathered.Clear();
    }

    /// <summary>The nearest live rigid body on the object or above it.</summary>
    private static RigidBody? FindBody(SceneObject start)
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var body = o.GetComponent<RigidBody>();
            if (body is not null && !body.IsDestroyed)
            {
                return body;
            }
        }
        return null;
    }

    internal void Step(float deltaTime)
    {
        if (_world is null)
        {
            return;
        }
        SyncFixedColliders();
        if (_bodies.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].BeforeStep(deltaTime);
        }
        _world.Step(deltaTime, false);
        StepCount++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].AfterStep();
        }
        EndContactStep();
        DeliverEvents();
    }

    /// <summary>Frees the library world (it holds unmanaged memory) once the game has shut down.</summary>
    internal void Dispose()
    {
        if (_world is null)
        {
            return;
        }
        foreach (var handle in _byId.Values)
        {
            handle.Collider.Handle = null;
            handle.Collider.AttachedRigidBody = null;
        }
        foreach (var body in _bodies)
        {
            body.Owner!.Handle = null;
        }
        foreach (var handle in _fixed)
        {
            handle.Collider.Transform.Moved -= handle.OnMoved;
        }
        _bodies.Clear();
        _fixed.Clear();
        _movedFixed.Clear();
        _byShape.Clear();
        _byId.Clear();
        _triggers.Clear();
        _contacts.Clear();
        _overlaps.Clear();
        _previousOverlaps.Clear();
        _events.Clear();
        _world.Dispose();
        _world = null;
    }

    internal void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Interpolate(alpha);
        }
    }

    // A fixed collider whose object was moved (a gate, a barrier put in place) follows it;
    // only those its transform reported moved are looked at.
    private void SyncFixedColliders()
    {
        if (_movedFixed.Count == 0)
        {
            return;
        }
        (_syncing, _movedFixed) = (_movedFixed, _syncing);
        for (int i = 0; i < _syncing.Count; i++)
        {
            var handle = _syncing[i];
            handle.MoveQueued = false;
            var collider = handle.Collider;
            if (collider.Handle != handle)
            {
                continue;
            }
            var now = collider.Transform.LocalToWorld;
            if (now == handle.BuiltFor)
            {
                continue;
            }
            var before = JitterConvert.LossyScale(handle.BuiltFor);
            var after = JitterConvert.LossyScale(now);
            if (Vector3.DistanceSquared(before, after) > 1e-10f || collider.Shape == ColliderShape.Mesh)
            {
                Leave(collider);
                Join(collider);
                continue;
            }
            handle.BuiltFor = now;
            handle.Body.PlaceAtTransform();
        }
        _syncing.Clear();
    }
}
