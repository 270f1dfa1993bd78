namespace Engine.Graphics;

/// <summary>Shorthand for making a scene object visible.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Adds a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/>.</summary>
    public static MeshRenderer AddMesh(this SceneObject sceneObject, Mesh mesh, params Material[] materials)
    {
        sceneObject.Add(new MeshFilter { Mesh = mesh });
        return sceneObject.Add(new MeshRenderer { Materials = materials });
    }
}
