namespace Engine.Physics;

/// <summary>A run of triangles or, with a count of zero, a branch whose two children lie side by side.</summary>
internal readonly record struct TreeNode(Bounds Bounds, int First, int Count);
