namespace Engine.Geometry;

/// <summary>
/// What one model's reading holds at once: the file and those it refers to, what its compressed data unpacks to, and
/// its decoded images. Each has a bound of its own; together they are held to <see cref="GltfModel.MostHeldBytes"/>.
/// </summary>
internal sealed class GltfBudget
{
    private long _held;

    /// <summary>What has been counted so far.</summary>
    public long Held => _held;

    /// <summary>Counts the bytes before they are taken.</summary>
    /// <param name="what">What takes them, as it ends a sentence: "its images".</param>
    /// <exception cref="InvalidDataException">They would take the reading past the budget.</exception>
    public void Take(long bytes, string what)
    {
        if ((_held += bytes) > GltfModel.MostHeldBytes)
        {
            throw new InvalidDataException(
                $"The model needs more than {BoundedFile.Describe(GltfModel.MostHeldBytes)} of memory, the most that "
                + $"one import may hold, once {what} are counted.");
        }
    }
}
