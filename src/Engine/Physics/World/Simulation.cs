/*
 * Advances the awake bodies of one physics world in the physics phase and shows their poses before
 * updates. Step catches up with collider changes, wakes sleepers near a disturbance, gathers and
 * solves the non-kinematic bodies, then retires those that have rested long enough. Wake, Remove
 * and the sleep pass keep IsMoving in line with membership of _awake, the list that decides who is
 * stepped. Solver bodies are made on demand while gathering and released when a body sleeps,
 * leaves or turns kinematic. The frame loop holds on to Step and Show until Dispose unsubscribes
 * them.
 */
namespace Engine.Physics;

/// <summary>
/// Steps the bodies of one world that are awake, and lets them fall asleep. It never looks at the others.
/// </summary>
internal sealed class Simulation : IDisposable
{
    private const float SecondsUntilSleep = 0.5f;

    private readonly PhysicsWorld _world;
    private readonly ContactFinder _contacts;
    private readonly List<Rigidbody> _awake = [];
    private readonly List<SolverBody> _simulated = [];
    /// <summary>
    /// Holds the non-kinematic bodies that fell asleep here; while it is empty, Disturb has nobody
    /// to wake and records nothing.
    /// </summary>
    private readonly HashSet<Rigidbody> _dynamicSleepers = [];
    private readonly List<Bounds> _disturbed = [];
    private Solver? _solver;

    public Simulation(PhysicsWorld world)
    {
        (_world, _contacts) = (world, new ContactFinder(world));
        FrameLoop.Subscribe(FramePhase.Physics, Step);
        FrameLoop.Subscribe(FramePhase.BeforeUpdate, Show);
    }

    public PosePresenter Presenter { get; } = new();

    public void Wake(Rigidbody body)
    {
        if (!body.IsMoving)
        {
            body.IsMoving = true;
            _dynamicSleepers.Remove(body);
            _awake.Add(body);
        }
    }

    public void Remove(Rigidbody body)
    {
        _dynamicSleepers.Remove(body);
        if (body.IsMoving)
        {
            body.ShowFinalPose();
            _awake.Remove(body);
            Retire(body);
        }
    }

    /// <summary>
    /// Notes that the collider is leaving or has taken its place, which may rob a sleeper of its support.
    /// </summary>
    public void Disturb(Collider collider)
    {
        // A simulated body wakes its neighbours through its contacts, and only while it really moves.
        if (_dynamicSleepers.Count > 0 && !collider.IsTrigger && collider.Rigidbody?.Solver is null)
        {
            // PhysicsWorld.Place calls in before and after changing the bounds, so a listed
            // collider that moves leaves both its old and its new box.
            _disturbed.Add(collider.Proxy.Bounds.Expanded(ContactFinder.LeastMargin));
        }
    }

    public void Dispose()
    {
        FrameLoop.Unsubscribe(FramePhase.Physics, Step);
        FrameLoop.Unsubscribe(FramePhase.BeforeUpdate, Show);
        _solver?.Dispose();
    }

    private void Step()
    {
        _world.Synchronise();
        WakeDisturbed();
        GatherSimulated();
        if (_simulated.Count > 0)
        {
            // A non-empty list guarantees a solver, because GatherSimulated creates it before
            // adding the first body.
            Solve(_solver!, Clock.FixedDeltaTime);
        }

        for (var i = 0; i < _awake.Count; i++)
        {
            var body = _awake[i];
            body.EndStep();
            body.CountRest(Clock.FixedDeltaTime);
        }

        LetRestingBodiesSleep();
    }

    private void Show()
    {
        for (var i = 0; i < _awake.Count; i++)
        {
            _awake[i].Show(Clock.FixedStepFraction);
        }
    }

    private void WakeDisturbed()
    {
        // By index, because Within synchronises the world first, which can append to this list
        // through Disturb; such additions are handled in the same pass.
        for (var i = 0; i < _disturbed.Count; i++)
        {
            foreach (var collider in _world.Within(_disturbed[i]))
            {
                if (collider.Rigidbody is { IsKinematic: false, IsMoving: false } sleeper)
                {
                    sleeper.WakeUp();
                }
            }
        }

        _disturbed.Clear();
    }

    private void GatherSimulated()
    {
        _simulated.Clear();
        // By index, since waking a joint partner can append to _awake; the newcomer is then
        // gathered in this same pass.
        for (var i = 0; i < _awake.Count; i++)
        {
            var body = _awake[i];
            if (body.IsKinematic)
            {
                ReleaseSolverBody(body);
            }
            else
            {
                _simulated.Add(body.Solver ??= new SolverBody(_solver ??= new Solver(), body));
            }

            foreach (var joint in body.Joints)
            {
                if (body.RestTime == 0 && joint.OtherEnd(body) is { IsKinematic: false, IsMoving: false } partner)
                {
                    partner.WakeUp();
                }
            }
        }
    }

    private void Solve(Solver solver, float seconds)
    {
        // Load copies the owner's velocity into the solver, so forces have to act before it; Store
        // later overwrites that velocity with the result.
        foreach (var body in _simulated)
        {
            body.Owner.ApplyForces(seconds);
        }

        foreach (var body in _simulated)
        {
            body.Owner.OwnJoint?.EaseIntoLimits(seconds);
            body.Load(seconds);
        }

        foreach (var body in _simulated)
        {
            foreach (var joint in body.Owner.Joints)
            {
                joint.Prepare(solver, body);
            }
        }

        // The faster of two bodies looks farther, so it is the one to find their contacts.
        _simulated.Sort(static (a, b) => b.Travel.CompareTo(a.Travel));
        foreach (var body in _simulated)
        {
            _contacts.Find(body, seconds);
        }

        solver.Step(seconds);
        foreach (var body in _simulated)
        {
            body.Store();
        }
    }

    private void LetRestingBodiesSleep()
    {
        // Runs backwards so that RemoveAt does not shift bodies that are still to be checked.
        for (var i = _awake.Count - 1; i >= 0; i--)
        {
            var body = _awake[i];
            if (body.RestTime < SecondsUntilSleep)
            {
                continue;
            }

            // Settling the colliders first keeps this last tiny move from waking the neighbours.
            body.ShowFinalPose();
            // Must come before Retire: while a simulated body still has its solver body, Disturb
            // ignores its colliders, but afterwards the same move would be recorded and wake
            // sleepers in the next step.
            _world.Synchronise();
            _awake.RemoveAt(i);
            Retire(body);
            body.Halt();
            if (!body.IsKinematic)
            {
                _dynamicSleepers.Add(body);
            }
        }
    }

    private static void Retire(Rigidbody body)
    {
        body.IsMoving = false;
        ReleaseSolverBody(body);
    }

    private static void ReleaseSolverBody(Rigidbody body)
    {
        body.Solver?.Release();
        body.Solver = null;
    }
}
