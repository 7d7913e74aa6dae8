using System.Numerics;

namespace Engine;

/// <summary>
/// Everything the physics step keeps for one rigid body, in one place: what the body's calls have asked
/// of the next step, and the step's own bookkeeping. The physics world enrols one per body and steps
/// through them; the body writes only the requests. None of it is serialized, so Instantiate never
/// copies it and a copy starts with a fresh record.
/// </summary>
internal sealed class RigidbodyState
{
    public RigidbodyState(Rigidbody body) => Body = body;

    public Rigidbody Body { get; }

    /// <summary>About how many bytes of the record the step reads of each body: all of it.</summary>
    internal const int StepReadBytes = 176;

    // What the next step hands the solver.
    public bool VelocityDirty;
    public bool AngularVelocityDirty;
    public bool SettingsDirty = true;
    public Vector3 PendingDeltaV;
    public Vector3 PendingAngularImpulse;
    public Vector3 PendingAngularDeltaV;
    public SleepRequest Sleep;
    /// <summary>A force or impulse arrived while the body had a solver body: wake it, even from a sleep the solver chose.</summary>
    public bool PushedAwake;

    // Bookkeeping of the step.
    public SolverBody Solver;
    /// <summary>Whether the body takes part in this step, decided once at its start.</summary>
    public bool Live;
    public bool WasLive;
    public Vector3 LastPosition;
    public Quaternion LastRotation = Quaternion.Identity;
    /// <summary>Where the step puts a kinematic body: its transform's pose, shared out over the steps of a frame.</summary>
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;
    /// <summary>The last step in which a live collider moved with the body.</summary>
    public long ColliderStep = -1;
    /// <summary>
    /// Kinematic, with no live collider and nothing in the solver but a shelved body, if that: this step
    /// cannot be changed by where it stands (a ragdoll part lying still in its enemy), so its pose is not read.
    /// </summary>
    public bool Idle;
    /// <summary>Idle, or switched off with nothing left to lay aside, and out of the step's list until something may change that; see <see cref="PhysicsWorld.Unpark"/>.</summary>
    public bool Parked;
    /// <summary>The order it joined the world in, which is the order the step takes bodies in.</summary>
    public int Order;
    public PhysicsWorld World;

    // The body's kinematic switch, kept here so an idle body is told apart without touching the body. A
    // copy's switch is written after the copy joins the world, so it is read from the body once, at first.
    private bool _kinematic;
    private bool _kinematicKnown;

    public bool IsKinematic
    {
        get
        {
            if (!_kinematicKnown)
            {
                _kinematic = Body.IsKinematic;
                _kinematicKnown = true;
            }
            return _kinematic;
        }
    }

    public void KinematicChanged(bool value)
    {
        _kinematic = value;
        _kinematicKnown = true;
        World?.KinematicSwitched();
    }

    public void ClearPending()
    {
        PendingDeltaV = Vector3.Zero;
        PendingAngularImpulse = Vector3.Zero;
        PendingAngularDeltaV = Vector3.Zero;
    }
}
