/*
 * Stores a 2D vector as two named doubles, x and y.
 */
namespace Runtime.Data.Bson;

internal sealed class Vector2BsonSerializer() : FloatsBsonSerializer<Vector2>("x", "y");
