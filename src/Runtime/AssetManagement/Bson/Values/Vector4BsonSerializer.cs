/*
 * Stores a 4D vector as four named doubles, in memory order.
 */
namespace Runtime.Data.Bson;

internal sealed class Vector4BsonSerializer() : FloatsBsonSerializer<Vector4>("x", "y", "z", "w");
