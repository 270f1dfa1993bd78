namespace Engine.Xr;

/// <summary>A way to move the user through the virtual world.</summary>
public interface IBodyTransformation
{
    void Apply(XrOrigin origin);
}
