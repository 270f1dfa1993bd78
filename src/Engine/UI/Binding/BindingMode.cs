namespace Engine.UI;

/// <summary>The directions in which a binding carries values.</summary>
public enum BindingMode
{
    /// <summary>From the data source to the element.</summary>
    OneWay,

    /// <summary>Also back to the data source, when the element announces a change.</summary>
    TwoWay,
}
