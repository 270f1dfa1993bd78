/*
 * Walks the mesh filters under the root, inactive ones included, and adds a MeshCollider with the
 * filter's own mesh wherever that type is absent; a different collider type does not prevent it.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;

namespace Runtime.Processing;

/// <summary>Makes every mesh solid that has no collider yet.</summary>
public sealed class CreateMeshCollidersFromMeshFiltersProcessor : ISceneProcessor
{
    public void ProcessScene(SceneObject root)
    {
        foreach (var filter in root.FindAllInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SceneObject.Find<MeshCollider>() is null)
            {
                filter.SceneObject.Add(new MeshCollider { Mesh = filter.Mesh });
            }
        }
    }
}
