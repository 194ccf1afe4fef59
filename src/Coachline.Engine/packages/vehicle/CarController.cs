using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Drives a vehicle with a <see cref="RigidBody"/> on ray-cast wheels (<see cref="CarWheel"/>
/// children): spring and damper suspension, an engine with automatic gears, brakes, reverse,
/// steering that narrows with speed, and tyre grip within each tyre's share of the load.
/// It reads the player's axes ("Steer", "Throttle", "Brake") with the on-screen controls, or
/// <see cref="InputOverride"/> when one is set. Holding the brake at a standstill engages
/// reverse, and the brake then drives backwards; the throttle takes it out of reverse. The
/// physics body is kept upright (no pitch or roll), so the vehicle can never flip; the weight
/// shows on the model instead (<see cref="Sway"/>). Keys are on or off, so what comes from keys
/// is eased: the brake builds up over <see cref="BrakeRampSeconds"/> and the steering turns in
/// over <see cref="KeySteerSeconds"/> and centres on its own, while a trigger or a stick acts at once.
/// </summary>
public class CarController : Behaviour
{
    private const float Gravity = 9.81f;
    private const float RadPerSecToRpm = 60f / (2f * MathF.PI);
    private const int MaxScuffs = 10;

    private static readonly float[] GearRatios = [3.2f, 1.9f, 1.3f, 1.0f, 0.78f];

    private readonly List<CarWheel> _wheels = [];
    private readonly List<SceneObject> _scuffs = [];
    private RigidBody? _body;
    private float _steerAngle;
    private float _brakeEased;
    private float _lastForwardSpeed;
    private float _longAccel;
    private float _latAccel;
    private float _roll;
    private float _pitch;
    private float _reverseHold;
    private float _shiftCooldown;
    private int _nextScuff;

    /// <summary>The steering applied now, -1 (left) to 1 (right), after smoothing.</summary>
    public float Steer { get; private set; }

    /// <summary>The throttle applied now, 0 to 1.</summary>
    public float Throttle { get; private set; }

    /// <summary>The braking applied now, 0 to 1.</summary>
    public float Brake { get; private set; }

    public bool Handbrake { get; private set; }

    /// <summary>True while the gearbox is in reverse: the brake pedal then drives backwards.</summary>
    public bool Reverse { get; private set; }

    /// <summary>Forward speed in km/h; negative while rolling backwards.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>-1 reverse, 0 neutral (engine off), 1 to 5 forward gears.</summary>
    public int Gear { get; private set; } = 1;

    public float EngineRpm { get; private set; }

    public bool EngineRunning { get; private set; } = true;

    /// <summary>When on, a hit dents and scuffs the body and shakes the driving camera.</summary>
    public bool CollisionDamage { get; set; }

    /// <summary>Read instead of the player's controls while set (the autopilot).</summary>
    public IDriverInput? InputOverride { get; set; }

    /// <summary>
    /// Sees, and may replace, the controls the car drives by in each fixed step, after they
    /// were read and rounded to <see cref="DriverControls.Resolution"/>: a replay records them
    /// here and plays them back here.
    /// </summary>
    public IControlsTap? ControlsTap { get; set; }

    /// <summary>False: the player's controls are ignored and the car brakes to rest (a cut-scene holds it).</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>Fastest forward speed under power, km/h.</summary>
    public float MaxSpeedKmh { get; set; } = 80f;

    public float MaxReverseKmh { get; set; } = 15f;

    /// <summary>Steering lock at walking pace, degrees; it narrows as speed rises.</summary>
    public float MaxSteerAngle { get; set; } = 38f;

    /// <summary>Steering lock from <see cref="NarrowSteerKmh"/> up, degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 8f;

    public float NarrowSteerKmh { get; set; } = 70f;

    /// <summary>How fast the wheel turns, in full locks a second.</summary>
    public float SteerSpeed { get; set; } = 2.2f;

    /// <summary>The engine's peak torque, newton-metres.</summary>
    public float EngineTorque { get; set; } = 1450f;

    public float FinalDrive { get; set; } = 5.2f;

    public float IdleRpm { get; set; } = 700f;

    public float MaxRpm { get; set; } = 2300f;

    /// <summary>Deceleration at full brake on a dry road, m/s².</summary>
    public float BrakeDeceleration { get; set; } = 6.5f;

    /// <summary>Rolling resistance of the tyres, as a share of the weight.</summary>
    public float RollingResistance { get; set; } = 0.012f;

    /// <summary>Slowing of the engine dragging in gear with the throttle off, m/s²; it lets go near walking pace.</summary>
    public float EngineBraking { get; set; }

    /// <summary>Seconds a brake key takes to build up to full braking; a trigger brakes at once.</summary>
    public float BrakeRampSeconds { get; set; } = 0.3f;

    /// <summary>Seconds a held steering key takes to turn the wheel to full lock.</summary>
    public float KeySteerSeconds { get; set; } = 0.45f;

    /// <summary>Seconds the wheel takes to come back to the middle after a steering key is let go.</summary>
    public float KeyCentreSeconds { get; set; } = 0.45f;

    /// <summary>Degrees the model leans out of a corner per m/s² of sideways acceleration.</summary>
    public float RollPerAcceleration { get; set; } = 0.8f;

    /// <summary>Degrees the model dips its nose per m/s² of braking (and lifts it under power).</summary>
    public float PitchPerAcceleration { get; set; } = 0.45f;

    /// <summary>The part of the model that leans in corners and dips under braking (not the physics body); none for no lean.</summary>
    public Transform? Sway { get; set; }

    /// <summary>Where <see cref="Sway"/> leans about, in the vehicle's frame.</summary>
    public Vector3 SwayPivot { get; set; } = new(0f, 0.6f, 0f);

    /// <summary>Degrees the model leans now: positive to the right.</summary>
    public float BodyRoll => _roll;

    /// <summary>Degrees the model's nose dips now: positive nose down.</summary>
    public float BodyPitch => _pitch;

    /// <summary>The gear letter for the dashboard: D forward, R reverse, N with the engine off or the controls held.</summary>
    public char GearLetter => !EngineRunning || !InputEnabled ? 'N' : Reverse ? 'R' : 'D';

    /// <summary>Tyre friction: the most sideways and lengthways force a tyre takes, as a share of its load.</summary>
    public float TyreGrip { get; set; } = 1.05f;

    /// <summary>Spring rate of each wheel, N/m; 0 picks one that holds the car at half travel.</summary>
    public float SuspensionStiffness { get; set; }

    /// <summary>Damping as a share of critical damping.</summary>
    public float SuspensionDamping { get; set; } = 0.45f;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundMask { get; set; } = PhysicsLayers.DefaultRaycastLayers;

    /// <summary>Wheels touching the road at the last step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>The wheels found below this object when it woke.</summary>
    public IReadOnlyList<CarWheel> Wheels => _wheels;

    /// <summary>Dents and scuffs so far, 0 (new) to 1 (battered).</summary>
    public float Damage { get; private set; }

    /// <summary>How many hits have dented the body.</summary>
    public int Hits { get; private set; }

    /// <summary>The camera shaken by hits; the active driving camera that follows this car when unset.</summary>
    public DrivingCamera? DrivingCamera { get; set; }

    /// <summary>The rigid body this controller drives.</summary>
    public RigidBody? Body => _body;

    public void StopEngine()
    {
        EngineRunning = false;
        Gear = 0;
        EngineRpm = 0f;
    }

    public void StartEngine()
    {
        if (!EngineRunning)
        {
            EngineRunning = true;
            Gear = Reverse ? -1 : 1;
        }
    }

    protected internal override void Awake()
    {
        _body = GetComponent<RigidBody>();
        if (_body is null)
        {
            Log.Error($"CarController on '{SceneObject.Path}' needs a RigidBody on the same object; the car will not drive.");
            return;
        }
        // Upright always: a bus that cannot pitch or roll cannot flip.
        _body.FreezeRotationX = true;
        _body.FreezeRotationZ = true;
        _wheels.Clear();
        SceneObject.GetComponentsInChildren(_wheels, includeInactive: true);
        foreach (var wheel in _wheels)
        {
            wheel.RestLocalPosition = wheel.Transform.LocalPosition;
            wheel.RestLocalRotation = wheel.Transform.LocalRotation;
            wheel.Mount = Transform.InverseTransformPoint(wheel.Transform.Position);
        }
    }

    protected internal override void FixedUpdate()
    {
        var body = _body;
        if (body is null || !body.InWorld || _wheels.Count == 0)
        {
            return;
        }
        float dt = Time.FixedDeltaTime;
        var rotation = body.Rotation;
        var position = body.Position;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var velocity = body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        SpeedKmh = forwardSpeed * 3.6f;

        ReadControls(out float steerIn, out float throttleIn, out float brakeIn, out bool handbrake, out bool keys);
        var controls = DriverControls.Rounded(steerIn, throttleIn, brakeIn, handbrake, keys);
        ControlsTap?.Step(ref controls);
        (steerIn, throttleIn, brakeIn, handbrake, keys) = (controls.Steer, controls.Throttle, controls.Brake, controls.Handbrake, controls.Keys);
        UpdateSteering(steerIn, keys, dt);
        brakeIn = EaseBrake(brakeIn, keys, dt);
        UpdateSway(forwardSpeed, body.AngularVelocity.Y, dt);

        if (body.IsKinematic)
        {
            SpinWheels(forwardSpeed, dt);
            return;
        }

        float drive;
        float brake;
        SelectGear(throttleIn, brakeIn, forwardSpeed, dt, out drive, out brake);
        Throttle = drive;
        Brake = brake;
        Handbrake = handbrake;

        float driveForce = EngineForce(forwardSpeed) * drive;
        if (Reverse)
        {
            driveForce = forwardSpeed * 3.6f > -MaxReverseKmh ? -driveForce : 0f;
        }

        int driven = 0;
        int grounded = 0;
        foreach (var wheel in _wheels)
        {
            if (wheel.Driven)
            {
                driven++;
            }
        }
        if (driven == 0)
        {
            driven = _wheels.Count;
        }

        float mass = body.Mass;
        float share = mass / _wheels.Count;
        float stiffness = SuspensionStiffness > 0f ? SuspensionStiffness : share * Gravity / MathF.Max(0.05f, _wheels[0].SuspensionTravel);
        float damping = SuspensionDamping * 2f * MathF.Sqrt(stiffness * share);
        float brakeForcePerWheel = brake * BrakeDeceleration * share;
        // The engine drags in gear with the throttle off, until the clutch lets go near walking pace.
        float engineDrag = EngineRunning && drive < 0.05f && MathF.Abs(forwardSpeed) > 1.2f ? EngineBraking : 0f;

        foreach (var wheel in _wheels)
        {
            var mount = position + Vector3.Transform(wheel.Mount, rotation);
            float travel = wheel.SuspensionTravel;
            var origin = mount + up * travel;
            float reach = 2f * travel + wheel.Radius;
            wheel.PreviousCompression = wheel.Compression;
            // A ray that starts inside something (a wheel pressed into a tall planter) finds no
            // road under it: pushing the wheel out of it would throw the bus into the air.
            if (!Host.Physics.Raycast(origin, -up, reach, GroundMask, out var hit, body) || hit.Distance <= 1e-4f)
            {
                wheel.Grounded = false;
                wheel.Compression = 0f;
                wheel.Offset = -travel;
                continue;
            }
            grounded++;
            wheel.Grounded = true;
            wheel.ContactPoint = hit.Point;
            float compressed = reach - hit.Distance; // 0 fully out, 2 x travel fully in
            wheel.Compression = Math.Clamp(compressed / (2f * travel), 0f, 1f);
            wheel.Offset = compressed - travel;
            float compressionSpeed = (wheel.Compression - wheel.PreviousCompression) * 2f * travel / dt;
            float load = MathF.Max(0f, stiffness * compressed + damping * compressionSpeed);
            if (compressed > 2f * travel)
            {
                // Bottomed out: the bump stop takes the rest.
                load += (compressed - 2f * travel) * stiffness * 4f;
            }
            load = MathF.Min(load, share * Gravity * 6f);
            body.AddForceAtPosition(up * load, mount);

            // Tyre forces at the contact.
            float wheelYaw = wheel.Steered ? -_steerAngle * (MathF.PI / 180f) : 0f;
            var wheelRotation = rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheelYaw);
            var wheelForward = Vector3.Transform(-Vector3.UnitZ, wheelRotation);
            var wheelRight = Vector3.Transform(Vector3.UnitX, wheelRotation);
            var contact = hit.Point;
            var pointVelocity = body.GetPointVelocity(contact);
            float lateralSpeed = Vector3.Dot(pointVelocity, wheelRight);
            float longSpeed = Vector3.Dot(pointVelocity, wheelForward);

            float grip = TyreGrip;
            bool locked = handbrake && !wheel.Steered;
            if (locked)
            {
                grip *= 0.55f;
            }
            float maxForce = grip * MathF.Max(load, share * Gravity * 0.2f);

            float lateral = -lateralSpeed * share / dt * 0.6f;
            float longitudinal = wheel.Driven || driven == _wheels.Count ? driveForce / driven : 0f;

            // Brakes and rolling resistance oppose the rolling, and never push it backwards.
            float stopping = brakeForcePerWheel + share * (Gravity * RollingResistance + engineDrag);
            if (locked)
            {
                stopping = MathF.Max(stopping, maxForce);
            }
            float stopLimit = MathF.Abs(longSpeed) * share / dt;
            longitudinal -= MathF.Sign(longSpeed) * MathF.Min(stopping, stopLimit);

            float total = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
            if (total > maxForce)
            {
                float scale = maxForce / total;
                lateral *= scale;
                longitudinal *= scale;
            }
            var tyreForce = wheelRight * lateral + wheelForward * longitudinal;
            body.AddForceAtPosition(tyreForce, contact);
        }

        // Air resistance of a box the size of a bus.
        float speed = velocity.Length();
        if (speed > 0.01f)
        {
            body.AddForce(-velocity * (speed * 0.5f * 1.2f * 0.7f * 7.5f));
        }
        GroundedWheels = grounded;
        SpinWheels(forwardSpeed, dt);
    }

    private void ReadControls(out float steer, out float throttle, out float brake, out bool handbrake, out bool keys)
    {
        handbrake = false;
        keys = false;
        if (!InputEnabled)
        {
            steer = 0f;
            throttle = 0f;
            brake = 1f;
            return;
        }
        if (InputOverride is { } driver)
        {
            steer = Math.Clamp(driver.Steer, -1f, 1f);
            throttle = Math.Clamp(driver.Throttle, 0f, 1f);
            brake = Math.Clamp(driver.Brake, 0f, 1f);
            handbrake = driver.Handbrake;
            keys = driver.Digital;
        }
        else
        {
            var input = Host.Input;
            steer = input.GetAxis(InputAxis.Steer);
            throttle = input.GetAxis(InputAxis.Throttle);
            brake = input.GetAxis(InputAxis.Brake);
            keys = InputAxis.ByKeys(input);
            if (MobileController.CurrentFor(Host) is { IsActiveAndEnabled: true } controls)
            {
                // The on-screen pedals and buttons are on or off, as keys are.
                keys |= controls.Brake > 0f || controls.Throttle > 0f || (MathF.Abs(controls.Steer) >= 1f && MobileController.Mode == MobileControlMode.TouchButtons);
                steer = MathF.Abs(controls.Steer) > MathF.Abs(steer) ? controls.Steer : steer;
                throttle = MathF.Max(throttle, controls.Throttle);
                brake = MathF.Max(brake, controls.Brake);
            }
        }
        if (float.IsNaN(steer))
        {
            steer = 0f;
        }
        if (float.IsNaN(throttle))
        {
            throttle = 0f;
        }
        if (float.IsNaN(brake))
        {
            brake = 0f;
        }
    }

    private void UpdateSteering(float steerIn, bool keys, float dt)
    {
        float step = SteerSpeed * dt;
        if (keys)
        {
            // A key turns the wheel in steadily and lets it come back to the middle, easing in at the end.
            bool centring = MathF.Abs(steerIn) < MathF.Abs(Steer) || MathF.Sign(steerIn) != MathF.Sign(Steer) && Steer != 0f;
            step = centring
                ? MathF.Max(dt / MathF.Max(0.05f, KeyCentreSeconds), MathF.Abs(Steer - steerIn) * (1f - MathF.Exp(-6f * dt)))
                : dt / MathF.Max(0.05f, KeySteerSeconds);
        }
        Steer = MathF.Abs(steerIn - Steer) <= step ? steerIn : Steer + MathF.Sign(steerIn - Steer) * step;
        float speedShare = Math.Clamp(MathF.Abs(SpeedKmh) / MathF.Max(1f, NarrowSteerKmh), 0f, 1f);
        float limit = MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * speedShare;
        _steerAngle = Steer * limit;
    }

    private float EaseBrake(float brakeIn, bool keys, float dt)
    {
        if (!keys || brakeIn <= _brakeEased || !InputEnabled)
        {
            _brakeEased = brakeIn;
        }
        else
        {
            _brakeEased = MathF.Min(brakeIn, _brakeEased + dt / MathF.Max(0.01f, BrakeRampSeconds));
        }
        return _brakeEased;
    }

    // How hard the body is pushed along and across, smoothed into a lean and a dip of the model.
    private void UpdateSway(float forwardSpeed, float yawRate, float dt)
    {
        float along = (forwardSpeed - _lastForwardSpeed) / dt;
        _lastForwardSpeed = forwardSpeed;
        float across = forwardSpeed * yawRate; // centripetal: speed times turn rate
        float settle = 1f - MathF.Exp(-dt / 0.18f);
        _longAccel += (Math.Clamp(along, -12f, 12f) - _longAccel) * settle;
        _latAccel += (Math.Clamp(across, -12f, 12f) - _latAccel) * settle;
        float ease = 1f - MathF.Exp(-dt / 0.25f);
        _roll += (Math.Clamp(_latAccel * RollPerAcceleration, -4.5f, 4.5f) - _roll) * ease;
        _pitch += (Math.Clamp(-_longAccel * PitchPerAcceleration, -2.5f, 3f) - _pitch) * ease;
    }

    private void SelectGear(float throttleIn, float brakeIn, float forwardSpeed, float dt, out float drive, out float brake)
    {
        bool stopped = MathF.Abs(forwardSpeed) < 0.4f;
        if (!Reverse)
        {
            if (stopped && brakeIn > 0.1f && throttleIn < 0.1f && InputEnabled)
            {
                _reverseHold += dt;
                if (_reverseHold >= 0.3f)
                {
                    Reverse = true;
                    _reverseHold = 0f;
                }
            }
            else
            {
                _reverseHold = 0f;
            }
        }
        else if (throttleIn > 0.1f && forwardSpeed > -0.4f || !InputEnabled)
        {
            Reverse = false;
        }

        if (Reverse)
        {
            drive = brakeIn;
            brake = throttleIn;
        }
        else
        {
            drive = throttleIn;
            brake = brakeIn;
        }
        if (!EngineRunning)
        {
            drive = 0f;
        }
        else if (drive < 0.05f && MathF.Abs(forwardSpeed) < 1f && !Reverse)
        {
            // Standing with no throttle: the bus holds still instead of creeping.
            brake = MathF.Max(brake, 0.3f);
        }
    }

    // Engine force at the wheels for the forward speed, with the automatic gearbox shifting.
    private float EngineForce(float forwardSpeed)
    {
        if (!EngineRunning)
        {
            Gear = 0;
            EngineRpm = 0f;
            return 0f;
        }
        float radius = _wheels.Count > 0 ? _wheels[0].Radius : 0.5f;
        float wheelSpin = MathF.Abs(forwardSpeed) / MathF.Max(0.1f, radius);
        if (Reverse)
        {
            Gear = -1;
            EngineRpm = MathF.Max(IdleRpm, wheelSpin * GearRatios[0] * FinalDrive * RadPerSecToRpm);
            return Torque(EngineRpm) * GearRatios[0] * FinalDrive * 0.85f / radius;
        }
        if (Gear < 1)
        {
            Gear = 1;
        }
        _shiftCooldown = MathF.Max(0f, _shiftCooldown - Time.FixedDeltaTime);
        float rpm = wheelSpin * GearRatios[Gear - 1] * FinalDrive * RadPerSecToRpm;
        if (_shiftCooldown <= 0f)
        {
            if (rpm > 1950f && Gear < GearRatios.Length)
            {
                Gear++;
                _shiftCooldown = 0.6f;
            }
            else if (Gear > 1 && wheelSpin * GearRatios[Gear - 2] * FinalDrive * RadPerSecToRpm < 1500f)
            {
                Gear--;
                _shiftCooldown = 0.6f;
            }
        }
        rpm = wheelSpin * GearRatios[Gear - 1] * FinalDrive * RadPerSecToRpm;
        EngineRpm = MathF.Max(IdleRpm, rpm);
        float force = Torque(EngineRpm) * GearRatios[Gear - 1] * FinalDrive * 0.85f / radius;
        // The governor eases the power off towards the top speed.
        float top = MaxSpeedKmh / 3.6f;
        float ease = Math.Clamp((top - forwardSpeed) / (top * 0.08f), 0f, 1f);
        return force * ease;
    }

    private float Torque(float rpm)
    {
        if (rpm >= MaxRpm)
        {
            return 0f;
        }
        float x = (rpm - 1300f) / 1200f;
        return EngineTorque * Math.Clamp(1f - 0.35f * x * x, 0.4f, 1f);
    }

    private void SpinWheels(float forwardSpeed, float dt)
    {
        foreach (var wheel in _wheels)
        {
            wheel.SteerAngle = wheel.Steered ? _steerAngle : 0f;
            float spin = forwardSpeed / MathF.Max(0.05f, wheel.Radius);
            if (Handbrake && !wheel.Steered)
            {
                spin = 0f;
            }
            wheel.SpinAngle = (wheel.SpinAngle + spin * dt) % (2f * MathF.PI);
        }
    }

    // Wheels drawn where they are: suspension travel, spin about the axle, steer about the vertical.
    protected internal override void LateUpdate()
    {
        if (Sway is { } sway && !sway.SceneObject.IsDestroyed)
        {
            // Turning left (positive yaw) throws the body out to the right; the nose dips when braking.
            var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_roll * (MathF.PI / 180f))
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_pitch * (MathF.PI / 180f));
            sway.LocalRotation = lean;
            sway.LocalPosition = SwayPivot - Vector3.Transform(SwayPivot, lean);
        }
        foreach (var wheel in _wheels)
        {
            var t = wheel.Transform;
            t.LocalPosition = wheel.RestLocalPosition + new Vector3(0f, wheel.Offset, 0f);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wheel.SteerAngle * (MathF.PI / 180f));
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -wheel.SpinAngle);
            t.LocalRotation = steer * spin * wheel.RestLocalRotation;
        }
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (!CollisionDamage || collision.RelativeSpeed < 2f || collision.Collider.IsTrigger)
        {
            return;
        }
        // The ground under the wheels is no crash.
        if (Vector3.Dot(collision.Normal, Transform.Up) > 0.7f)
        {
            return;
        }
        Hits++;
        float severity = Math.Clamp(collision.RelativeSpeed / 12f, 0.1f, 1f);
        Damage = MathF.Min(1f, Damage + severity * 0.2f);
        Scuff(collision.Point, collision.Normal, severity);
        var camera = DrivingCamera ?? DrivingCamera.Following(Transform);
        camera?.Shake(0.35f + 0.4f * severity, 0.15f + 0.5f * severity);
    }

    // A dent: a dark, flattened patch pressed into the panel where the hit landed.
    private void Scuff(Vector3 point, Vector3 normal, float severity)
    {
        SceneObject patch;
        if (_scuffs.Count < MaxScuffs)
        {
            patch = SceneObject.CreateChild("Dent");
            patch.AddComponent(new MeshRenderer
            {
                Mesh = Mesh.Box,
                Material = new Material("Dent", new Color(0.22f, 0.22f, 0.24f, 1f)),
            });
            _scuffs.Add(patch);
        }
        else
        {
            patch = _scuffs[_nextScuff];
            _nextScuff = (_nextScuff + 1) % MaxScuffs;
        }
        var local = Transform.InverseTransformPoint(point);
        // The normal points from what was hit into the bus: the dented face looks the other way.
        var localNormal = -Vector3.Normalize(Vector3.Transform(normal, Quaternion.Inverse(Transform.Rotation)));
        var halfSize = (_body?.SceneObject.GetComponent<Collider>()?.Size ?? new Vector3(2.5f, 3f, 12f)) * 0.5f;
        var center = _body?.SceneObject.GetComponent<Collider>()?.Center ?? Vector3.Zero;
        // Onto the body's surface, on the side that was hit.
        var onSurface = Vector3.Clamp(local, center - halfSize, center + halfSize);
        if (MathF.Abs(localNormal.X) >= MathF.Abs(localNormal.Z))
        {
            onSurface.X = center.X + MathF.Sign(localNormal.X) * (halfSize.X + 0.01f);
        }
        else
        {
            onSurface.Z = center.Z + MathF.Sign(localNormal.Z) * (halfSize.Z + 0.01f);
        }
        onSurface.Y = Math.Clamp(onSurface.Y, center.Y - halfSize.Y + 0.3f, center.Y + halfSize.Y - 0.3f);
        float size = 0.35f + 0.6f * severity;
        patch.Transform.LocalPosition = onSurface;
        patch.Transform.LocalRotation = Quaternion.Identity;
        patch.Transform.LocalScale = MathF.Abs(localNormal.X) >= MathF.Abs(localNormal.Z)
            ? new Vector3(0.04f, size * 0.6f, size)
            : new Vector3(size, size * 0.6f, 0.04f);
    }
}
