using Engine.Xr;

namespace Runtime.SharedUI;

/// <summary>A component on a spatial document that needs to know who clicked it by selecting.</summary>
public interface ISelectClickReceiver
{
    /// <summary>Set just before such a click is delivered, and cleared right after it.</summary>
    Interactor? Interactor { get; set; }
}
