/*
 * Stores a quaternion as four named doubles, in memory order.
 */
namespace Runtime.Data.Bson;

internal sealed class QuaternionBsonSerializer() : FloatsBsonSerializer<Quaternion>("x", "y", "z", "w");
