namespace Content;

/// <summary>The rigid parts of a figure, named as its scene objects are.</summary>
internal enum FigureJoint
{
    Pelvis,
    Chest,
    Head,
    LeftArm,
    RightArm,
    LeftForearm,
    RightForearm,
    LeftThigh,
    RightThigh,
    LeftShin,
    RightShin,
    LeftFoot,
    RightFoot,
}
