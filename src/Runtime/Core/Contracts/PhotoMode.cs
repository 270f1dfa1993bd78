namespace Runtime.Data;

/// <summary>How far the user has got with taking a photo.</summary>
public enum PhotoMode
{
    Off = 0,
    On = 1,
    Visible = 2,
    Redo = 3,
}
