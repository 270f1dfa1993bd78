namespace Engine.Geometry;

/// <summary>How finely a mesh is cut into convex hulls.</summary>
/// <param name="Resolution">The number of voxels that the mesh is turned into.</param>
/// <param name="ProjectHullVertices">Whether hulls are pulled from the voxels onto the true surface.</param>
public sealed record DecompositionSettings(
    int Resolution = 100_000, int MaxVerticesPerHull = 64, int MaxHulls = 1024, bool ProjectHullVertices = true);
