/*
 * Fixes the stored number format for structs made of floats: widening to double loses nothing, so
 * narrowing on reading restores the same float.
 */
using MongoDB.Bson.IO;

namespace Runtime.Data.Bson;

/// <summary>Stores a row of floats as named doubles.</summary>
internal abstract class FloatsBsonSerializer<T>(params string[] names) : ComponentsBsonSerializer<T, float>(names)
    where T : unmanaged
{
    protected sealed override void Write(IBsonWriter writer, float component) => writer.WriteDouble(component);

    protected sealed override float Read(IBsonReader reader) => (float)reader.ReadDouble();
}
