namespace Engine.Audio;

/// <summary>A sound without end, whose samples are asked for only as they are played.</summary>
/// <param name="Channels">How many samples make a frame. They are played as one, from one place.</param>
/// <param name="Frequency">Frames a second.</param>
public sealed record AudioClip(string Name, int Channels, int Frequency, SampleSource Read);
