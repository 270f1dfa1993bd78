/*
 * Stores a color as four named doubles, listed in memory order.
 */
using Engine;

namespace Runtime.Data.Bson;

internal sealed class ColorBsonSerializer() : FloatsBsonSerializer<Color>("r", "g", "b", "a");
