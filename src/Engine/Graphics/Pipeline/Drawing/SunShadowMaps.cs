namespace Engine.Graphics;

/// <summary>
/// The shadows of one scene. Cube faces see other layers from other places than the screen does, so they have a small
/// map of their own, and neither makes the other draw its map again.
/// </summary>
internal sealed class SunShadowMaps : IDisposable
{
    private const int PictureSize = 2048;
    private const int CubeSize = 512;

    private readonly SunShadows _forPictures = new(PictureSize);
    private readonly SunShadows _forCubes = new(CubeSize, gathersOncePerFrame: true);
    private Vector3 _cubeCentre;

    /// <summary>
    /// The map that the view will use, ready to be offered the view's renderers as they are sorted, if it wants them;
    /// going through thousands of renderers once rather than twice spares the frame a few milliseconds in a building.
    /// </summary>
    public SunShadows? GatheringFor(Light sun, LayerMask layers, in View view)
    {
        var shadows = view.IsMirrored ? _forCubes : _forPictures;
        if (!shadows.Wants(sun, layers))
        {
            return null;
        }

        shadows.BeginGathering(sun, layers, ViewerFor(sun, view));
        return shadows;
    }

    public SunShadows UpdateFor(Device device, Light sun, LayerMask layers, in View view)
    {
        var shadows = view.IsMirrored ? _forCubes : _forPictures;
        shadows.Update(device, sun, layers, ViewerFor(sun, view));
        return shadows;
    }

    // Cubes are drawn here and there in quick succession; one map serves all that are well within it, and it holds what
    // a view from its centre draws. Had each cube chosen the forms of its casters from where it stands, probes taking
    // turns on either side of where a far form gives way to its parts would have drawn the map anew at every turn.
    private Vector3 ViewerFor(Light sun, in View view)
    {
        if (!view.IsMirrored)
        {
            return view.Position;
        }

        if (Vector3.Distance(view.Position, _cubeCentre) > SceneLighting.Of(sun.SceneObject.Scene).ShadowDistance / 2)
        {
            _cubeCentre = view.Position;
        }

        return _cubeCentre;
    }

    public void Dispose()
    {
        _forPictures.Dispose();
        _forCubes.Dispose();
    }
}
