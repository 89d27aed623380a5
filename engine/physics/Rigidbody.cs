using System.Numerics;
using Tessel.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Tessel.Physics;

/// <summary>
/// Puts its object under the physics step. A dynamic body is moved by gravity, contacts, forces
/// and the velocity code writes (writing replaces it); after each step its pose is written to the
/// transform. A kinematic body follows its transform (and <see cref="MovePosition"/>), ignores
/// forces and gravity, and pushes dynamic bodies. A write to the transform of any body is a
/// teleport honoured at the next step. Colliders on the object and on descendants without a
/// nearer body move with it. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag;
    private RigidbodyConstraints _constraints;

    [RuntimeOnly] internal PhysicsSystem? system;
    [RuntimeOnly] internal JRigidBody? jbody;
    /// <summary>The backend body kept while this one is switched off (reused when it is switched on).</summary>
    [RuntimeOnly] internal JRigidBody? parked;
    [RuntimeOnly] internal int listIndex = -1;
    [RuntimeOnly] internal readonly List<Collider> colliders = new();
    [RuntimeOnly] internal int syncedVersion;
    [RuntimeOnly] internal Vector3 lastPos;
    [RuntimeOnly] internal Quaternion lastRot;
    // Pending pushes, summed by kind and turned into velocity at the next step.
    [RuntimeOnly] internal Vector3 forceSum, accelSum, impulseSum, velocityChangeSum;
    [RuntimeOnly] internal bool hasPending;
    [RuntimeOnly] internal bool hasMovePos, hasMoveRot;
    [RuntimeOnly] internal Vector3 movePos;
    [RuntimeOnly] internal Quaternion moveRot;
    // State kept while not in the world, applied when it joins.
    [RuntimeOnly] internal Vector3 velocity, angularVelocity;
    /// <summary>For a body with every axis locked: the nearest body above it, which carries it (else null).</summary>
    [RuntimeOnly] internal Rigidbody? carrier;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Warning($"Rigidbody on '{Name}': mass must be positive and finite (got {value}); kept {_mass}.");
                return;
            }
            _mass = value;
            system?.BodyMassChanged(this);
        }
    }

    /// <summary>Kinematic bodies follow their transform, ignore forces and gravity, and push dynamic ones.</summary>
    public bool IsKinematic { get => _isKinematic; set { if (_isKinematic == value) return; _isKinematic = value; system?.BodyKindChanged(this); } }

    /// <summary>Gravity (0, -9.81, 0) acts on the dynamic body while true.</summary>
    public bool UseGravity { get => _useGravity; set { _useGravity = value; if (jbody != null) jbody.AffectedByGravity = value; } }

    /// <summary>Linear drag per second (the velocity loses drag·dt of itself each step); 0 by default so written velocities track exactly.</summary>
    public float Drag { get => _drag; set { _drag = Math.Max(0f, value); system?.BodyDampingChanged(this); } }

    /// <summary>Angular drag per second; 0 by default.</summary>
    public float AngularDrag { get => _angularDrag; set { _angularDrag = Math.Max(0f, value); system?.BodyDampingChanged(this); } }

    /// <summary>Axis locks; they restrict the simulation, not writes to the transform or the velocity's locked parts being dropped.</summary>
    public RigidbodyConstraints Constraints { get => _constraints; set { if (_constraints == value) return; _constraints = value; system?.BodyConstraintsChanged(this); } }

    /// <summary>World velocity in units per second. Writing replaces it (locked components are dropped); ignored on kinematic bodies.</summary>
    public Vector3 Velocity
    {
        get => jbody != null ? JConv.V(jbody.Velocity) : velocity;
        set
        {
            if (_isKinematic) return;
            if (jbody != null) jbody.Velocity = JConv.J(value);
            else velocity = value;
        }
    }

    /// <summary>World angular velocity in degrees per second about each axis. Writing replaces it; ignored on kinematic bodies.</summary>
    public Vector3 AngularVelocity
    {
        get => (jbody != null ? JConv.V(jbody.AngularVelocity) : angularVelocity) * (180f / MathF.PI);
        set
        {
            if (_isKinematic) return;
            var rad = value * (MathF.PI / 180f);
            if (jbody != null) jbody.AngularVelocity = JConv.J(rad);
            else angularVelocity = rad;
        }
    }

    /// <summary>The body's world position as of the last step (the transform's while not in the world).</summary>
    public Vector3 Position => jbody != null ? JConv.V(jbody.Position) : Transform.Position;

    /// <summary>The body's world rotation as of the last step.</summary>
    public Quaternion Rotation => jbody != null ? JConv.Q(jbody.Orientation) : Transform.Rotation;

    /// <summary>True while the body rests and the step skips it; a velocity, force or move wakes it.</summary>
    public bool IsSleeping => jbody != null && !jbody.IsActive;

    public bool IsInWorld => jbody != null;

    /// <summary>Moves the body to <paramref name="position"/> during the next step, with the contacts and triggers the move produces.</summary>
    public void MovePosition(Vector3 position)
    {
        movePos = position;
        hasMovePos = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        moveRot = Quaternion.Normalize(rotation);
        hasMoveRot = true;
    }

    /// <summary>Pushes a dynamic body at the next step (see <see cref="ForceMode"/>); does nothing on a kinematic one.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: accelSum += force; break;
            case ForceMode.Impulse: impulseSum += force; break;
            case ForceMode.VelocityChange: velocityChangeSum += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
        hasPending = true;
    }

    public void WakeUp() => jbody?.SetActivationState(true);

    protected override void OnEnable() => Host.GetSystem<PhysicsSystem>().Register(this);
    protected override void OnDisable() => system?.Unregister(this);
    protected override void OnDestroyed() => system?.ReleaseParked(this);

    internal void ClearPending()
    {
        forceSum = accelSum = impulseSum = velocityChangeSum = Vector3.Zero;
        hasPending = false;
    }
}
