using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The constraint solver. It holds no shapes, only the bodies that are in motion, and is handed their contacts afresh
/// each step; everything that stands still is one fixed body to it.
/// </summary>
internal sealed class Solver : IDisposable
{
    /// <summary>
    /// The solver's tolerances are constants: it lets bodies sink in by 0.01 units and stops them up to 0.02 short.
    /// At this scale that is a fraction of a millimetre, and overlaps are undone at no more than 2 m/s.
    /// </summary>
    public const float UnitsPerMetre = 50;

    private const int Iterations = 16;
    private const int Relaxations = 4;

    public World World { get; } = new()
    {
        Gravity = JVector.Zero,
        AllowDeactivation = false,
        PersistentContactManifold = false,
        CcdRelaxationFactor = 1,
        SolverIterations = (Iterations, Relaxations),
    };

    public static JVector ToUnits(Vector3 metres) => metres * UnitsPerMetre;

    public static Vector3 ToMetres(JVector units) => (Vector3)units / UnitsPerMetre;

    /// <summary>The body's handle, or the fixed body's for none.</summary>
    public RigidBody HandleOf(SolverBody? body) => body?.Handle ?? World.NullBody;

    /// <summary>Keeps a constraint that still joins these two bodies, and otherwise replaces it.</summary>
    public T Renew<T>(ref T? constraint, RigidBody first, RigidBody second)
        where T : Constraint, new()
    {
        if (constraint is not { IsValid: true } || constraint.Body1 != first || constraint.Body2 != second)
        {
            Remove(constraint);
            constraint = World.CreateConstraint<T>(first, second);
        }

        return constraint;
    }

    public static void Remove(Constraint? constraint)
    {
        if (constraint is { IsValid: true })
        {
            constraint.Body1.World.Remove(constraint);
        }
    }

    public void Step(float seconds) => World.Step(seconds, multiThread: false);

    public void Dispose() => World.Dispose();
}
