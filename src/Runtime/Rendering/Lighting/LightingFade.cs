using Engine;
using Engine.Graphics;
using Runtime.Rendering.Harmonics;

namespace Runtime.Rendering;

/// <summary>The light on a set of renderers: white at first, then on its way to what it was last given.</summary>
internal sealed class LightingFade
{
    private const float Seconds = 1;

    private EngineSphericalHarmonicsL2 _start;
    private EngineSphericalHarmonicsL2 _target;
    private float _elapsed;

    public List<Renderer> Renderers { get; } = [];

    public EngineSphericalHarmonicsL2 Current { get; private set; } = EngineSphericalHarmonicsL2.Uniform(Color.White);

    public bool IsRunning { get; private set; }

    public void Start(EngineSphericalHarmonicsL2 target) =>
        (_start, _target, _elapsed, IsRunning) = (Current, target, 0, true);

    public void Advance(float seconds)
    {
        if (!IsRunning)
        {
            return;
        }

        _elapsed += seconds;
        IsRunning = _elapsed < Seconds;

        // A blend would end a rounding error beside the target, and on each peer another one.
        Current = IsRunning ? SHUtility.Lerp(_start, _target, _elapsed / Seconds) : _target;
        var probe = SHUtility.ToAmbientProbe(Current);
        foreach (var renderer in Renderers)
        {
            if (!renderer.IsDestroyed)
            {
                probe.WriteTo(renderer.Overrides);
            }
        }
    }
}
