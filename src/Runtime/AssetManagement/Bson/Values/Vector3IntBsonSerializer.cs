/*
 * Stores the three components as named 32-bit integers; ReadInt32 throws on an element of another
 * type, such as a double.
 */
using Engine;
using MongoDB.Bson.IO;

namespace Runtime.Data.Bson;

internal sealed class Vector3IntBsonSerializer() : ComponentsBsonSerializer<Vector3Int, int>("x", "y", "z")
{
    protected override void Write(IBsonWriter writer, int component) => writer.WriteInt32(component);

    protected override int Read(IBsonReader reader) => reader.ReadInt32();
}
