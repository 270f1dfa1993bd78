namespace Engine.Networking;

/// <summary>Which peer moves a <see cref="NetworkTransform"/>.</summary>
public enum TransformAuthority
{
    Server,
    Owner,
}
