namespace Engine.UI;

/// <summary>A background that runs through colours; 0 degrees runs upwards and 90 to the right.</summary>
internal sealed record LinearGradient(float Degrees, Color[] Colors, float[] Stops);
