namespace Engine.Audio;

/// <summary>Fills the whole span with the next samples. It runs on the speaker's thread, and must not wait.</summary>
public delegate void SampleSource(Span<float> samples);
