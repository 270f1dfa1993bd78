/*
 * Writes the coefficients one after another as doubles and reads them back by position alone.
 * Their order in Coefficients is therefore part of the stored format, and changing it would change
 * the meaning of documents already written.
 */
using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using MongoDB.Bson.Serialization.Serializers;
using Runtime.Rendering.Harmonics;

namespace Runtime.Data.Bson;

/// <summary>Stores the coefficients as one array; missing ones read as 0 and surplus ones are passed over.</summary>
internal sealed class SphericalHarmonicsL2BsonSerializer : StructSerializerBase<EngineSphericalHarmonicsL2>
{
    public override void Serialize(
        BsonSerializationContext context, BsonSerializationArgs args, EngineSphericalHarmonicsL2 value)
    {
        context.Writer.WriteStartArray();
        foreach (var coefficient in value.Coefficients)
        {
            context.Writer.WriteDouble(coefficient);
        }

        context.Writer.WriteEndArray();
    }

    public override EngineSphericalHarmonicsL2 Deserialize(
        BsonDeserializationContext context, BsonDeserializationArgs args)
    {
        var reader = context.Reader;
        var value = default(EngineSphericalHarmonicsL2);
        if (reader.GetCurrentBsonType() == BsonType.Null)
        {
            // Consumes the null, so that the reader can go on to the next element; the result is
            // all zeros.
            reader.ReadNull();
            return value;
        }

        reader.ReadStartArray();
        // The index keeps counting past the last coefficient, because surplus values must still be
        // read for the reader to reach the end of the array, where ReadEndArray is allowed.
        for (var i = 0; reader.ReadBsonType() != BsonType.EndOfDocument; i++)
        {
            var coefficient = (float)reader.ReadDouble();
            if (i < SHCoefficients.Length)
            {
                value.Coefficients[i] = coefficient;
            }
        }

        reader.ReadEndArray();
        return value;
    }
}
