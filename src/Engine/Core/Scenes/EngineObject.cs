namespace Engine;

/// <summary>Anything whose life the engine ends explicitly: scene objects, components and resources.</summary>
public abstract class EngineObject
{
    private static int _lastInstanceId;

    public virtual string Name { get; set; } = "";

    /// <summary>A positive number that no other object of this run has.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _lastInstanceId);

    public bool IsDestroyed { get; private protected set; }

    /// <summary>Ends the object's life: at the end of the frame for parts of a scene, at once for a resource.</summary>
    public abstract void Destroy();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
