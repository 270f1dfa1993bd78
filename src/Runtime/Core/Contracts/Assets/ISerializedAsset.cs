namespace Runtime.Interfaces;

/// <summary>An asset document.</summary>
public interface ISerializedAsset
{
    /// <summary>The asset's identity; empty until one is assigned.</summary>
    Guid Guid { get; set; }
}
