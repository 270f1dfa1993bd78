/*
 * Stores a 3D vector as three named doubles, x to z.
 */
namespace Runtime.Data.Bson;

internal sealed class Vector3BsonSerializer() : FloatsBsonSerializer<Vector3>("x", "y", "z");
