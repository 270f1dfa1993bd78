namespace Runtime.BCF;

/// <summary>Either kind of stored camera, in the engine's axes.</summary>
public interface IBcfCamera
{
    Vector3 Position { get; set; }

    Vector3 Forward { get; set; }

    Vector3 Up { get; set; }

    float Aspect { get; set; }
}
