using Runtime.SharedUI;

namespace Runtime.SpatialUI;

/// <summary>Explains the controls. All that it shows comes from its markup.</summary>
public sealed class ControllerPage : Page;
