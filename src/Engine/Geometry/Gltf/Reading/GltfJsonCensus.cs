using System.Text.Json;

namespace Engine.Geometry;

/// <summary>
/// What a model's JSON holds, counted in one pass that keeps nothing, so that what its tree and its import will take
/// can be counted against the budget before the tree is built.
/// </summary>
internal readonly record struct GltfJsonCensus(long Values, long Nodes, long TextBytes)
{
    /// <summary>Counts what the JSON holds; JSON that does not read is counted as far as it reads, for the parser to refuse.</summary>
    public static GltfJsonCensus Of(ReadOnlySpan<byte> json)
    {
        var (values, nodes, textBytes) = (0L, 0L, 0L);
        var reader = new Utf8JsonReader(json);
        var list = "";
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 1:
                        list = reader.GetString() ?? "";
                        break;
                    case JsonTokenType.StartObject when reader.CurrentDepth == 2 && list == "nodes":
                        nodes++;
                        values++;
                        break;
                    case JsonTokenType.String:
                        textBytes += reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
                        values++;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray or JsonTokenType.Number
                        or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null:
                        values++;
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }

        return new GltfJsonCensus(values, nodes, textBytes);
    }
}
