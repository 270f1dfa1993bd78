namespace Samples;

/// <summary>One shape of a model. Its finish is painted in the shape's own space, so grain turns with it.</summary>
internal sealed record Part(Finish Finish, Matrix4x4 ToModel, MeshBuilder Shape);
