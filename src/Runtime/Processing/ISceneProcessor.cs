using Engine;

namespace Runtime.Processing;

/// <summary>A step of an import that changes the live tree, before it is stored.</summary>
public interface ISceneProcessor
{
    void ProcessScene(SceneObject root);
}
