/*
 * Views a struct's memory as a row of components and pairs each with the name at the same index,
 * so a derived class supplies only the names and how one number is read or written. There must be
 * no more names than components, or the index runs off the span. Reading goes by name, so the
 * order in the document is free: for the names x and y, a document with only y = 2 gives (0, 2).
 */
using System.Runtime.InteropServices;
using MongoDB.Bson;
using MongoDB.Bson.IO;
using MongoDB.Bson.Serialization;
using MongoDB.Bson.Serialization.Serializers;

namespace Runtime.Data.Bson;

/// <summary>Stores a value that is a row of numbers as a document of named ones. What is missing reads as 0.</summary>
/// <param name="names">One name for each field of <typeparamref name="T"/>, in the order of its memory.</param>
internal abstract class ComponentsBsonSerializer<T, TComponent>(params string[] names) : StructSerializerBase<T>
    where T : unmanaged
    where TComponent : unmanaged
{
    public sealed override void Serialize(BsonSerializationContext context, BsonSerializationArgs args, T value)
    {
        var components = MemoryMarshal.Cast<T, TComponent>(new ReadOnlySpan<T>(in value));
        context.Writer.WriteStartDocument();
        for (var i = 0; i < names.Length; i++)
        {
            context.Writer.WriteName(names[i]);
            Write(context.Writer, components[i]);
        }

        context.Writer.WriteEndDocument();
    }

    public sealed override T Deserialize(BsonDeserializationContext context, BsonDeserializationArgs args)
    {
        var reader = context.Reader;
        T value = default;
        if (reader.GetCurrentBsonType() == BsonType.Null)
        {
            // The null has to be consumed too, or the reader would still stand on it when the
            // caller goes on.
            reader.ReadNull();
            return value;
        }

        // The span lies over the local itself, so setting a component changes value directly and
        // nothing is copied back.
        var components = MemoryMarshal.Cast<T, TComponent>(new Span<T>(ref value));
        reader.ReadStartDocument();
        while (reader.ReadBsonType() != BsonType.EndOfDocument)
        {
            var index = Array.IndexOf(names, reader.ReadName());
            if (index < 0)
            {
                // An unknown element's value must be passed over before the next type can be read.
                // Names match by exact case.
                reader.SkipValue();
            }
            else
            {
                components[index] = Read(reader);
            }
        }

        reader.ReadEndDocument();
        return value;
    }

    protected abstract void Write(IBsonWriter writer, TComponent component);

    protected abstract TComponent Read(IBsonReader reader);
}
