namespace Engine;

/// <summary>Shared data that lives outside the scene, such as a mesh or a texture.</summary>
public abstract class Resource : EngineObject
{
    public sealed override void Destroy()
    {
        if (!IsDestroyed)
        {
            IsDestroyed = true;
            OnDestroy();
        }
    }

    /// <summary>Releases whatever the garbage collector cannot.</summary>
    protected virtual void OnDestroy()
    {
    }
}
