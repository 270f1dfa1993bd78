/*
 * New components wait in Arrivals until the next pass of any kind, which starts them, enters them
 * in all three update lists and only then runs its own list. A component has therefore started
 * before its first update, whichever kind comes first.
 */
namespace Engine;

/// <summary>Starts and updates the enabled components in their execution order.</summary>
internal static class ComponentScheduler
{
    private static readonly UpdateList FixedUpdates = new(static component => component.OnFixedUpdate);
    private static readonly UpdateList Updates = new(static component => component.OnUpdate);
    private static readonly UpdateList LateUpdates = new(static component => component.OnLateUpdate);
    private static readonly List<Component> Arrivals = [];

    public static void Add(Component component) => Arrivals.Add(component);

    public static void FixedUpdate() => Run(FixedUpdates);

    public static void Update() => Run(Updates);

    public static void LateUpdate() => Run(LateUpdates);

    public static void Reset()
    {
        Arrivals.Clear();
        FixedUpdates.Clear();
        Updates.Clear();
        LateUpdates.Clear();
    }

    private static void Run(UpdateList list)
    {
        // A start may enable further components, which then start in the same pass.
        while (Arrivals.Count > 0)
        {
            // Copying and clearing first lets a start add to Arrivals without disturbing this
            // loop. The sort is stable, so components of equal order keep their order of arrival.
            var arrivals = Arrivals.OrderBy(component => component.ExecutionOrder).ToArray();
            Arrivals.Clear();
            foreach (var component in arrivals)
            {
                Admit(component);
            }
        }

        list.Run();
    }

    private static void Admit(Component component)
    {
        if (!component.IsActiveAndEnabled)
        {
            return;
        }

        // One that arrives again after it has started only rejoins the lists.
        if (!component.HasStarted)
        {
            component.Start();
        }

        FixedUpdates.Add(component);
        Updates.Add(component);
        LateUpdates.Add(component);
    }
}
