namespace Engine.Networking;

/// <summary>The parts of a <see cref="MotionSample"/> that a <see cref="MotionUpdate"/> carries.</summary>
[Flags]
internal enum MotionParts : byte
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
    All = Position | Rotation | Scale,
}
