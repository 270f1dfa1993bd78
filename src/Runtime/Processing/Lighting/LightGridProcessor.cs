/*
 * Casts rays upwards from a chequered grid over the building, and puts a light just below each
 * surface hit that has free space under it. FindPositions completes its list before ProcessScene
 * creates the first light, so new lights cannot affect the search. Each light's emission follows
 * from the baked light sampled at its position. The lights stay in the scene, listed in Lights,
 * until Dispose destroys them.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Runtime.Data;
using Runtime.Rendering;
using Runtime.Utils;

namespace Runtime.Processing;

/// <summary>Hangs small glowing lights under the ceilings, the brighter the darker the baked light is there.</summary>
public sealed class LightGridProcessor : ISceneProcessor, IDisposable
{
    private const float CellSize = 1;
    private const float Clearance = 1;
    private const float GapToCeiling = 0.01f;
    private const float LightSize = 0.25f;
    private const int MostCeilings = 16;

    private static readonly Vector3 LuminanceWeights = new(0.2126729f, 0.7151522f, 0.072175f);
    private static readonly QueryFilter Building = new(LayerMask.Of(Layers.Default));

    /// <summary>
    /// Shared by all the casts. Only the first entries, as many as the cast returns, belong to the
    /// latest one; the rest may be left from earlier casts.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[MostCeilings];

    /// <summary>The lights that have been made, in that order.</summary>
    public List<MeshRenderer> Lights { get; } = [];

    /// <summary>The emission of a light under a ceiling that is quite dark.</summary>
    public float Brightness { get; set; } = 64;

    public void ProcessScene(SceneObject root)
    {
        foreach (var position in FindPositions(SceneObjectUtils.GetApproximateCombinedWorldMeshRendererBounds(root)))
        {
            var light = ProcessorManager.Current.InstantiateGridLight(position);
            light.Transform.LocalScale = new Vector3(LightSize);
            var baked = DirectionalSHProjector.SampleGlobalIllumination(new Ray(position, Vector3.Up), Scene.Main);
            // A luminance of 0.25 at the default Brightness gives 0.75 * 64 = 48, and a luminance
            // of 1 or more gives 0.
            var emission = (1 - MathF.Min(Vector3.Dot(baked.Rgb, LuminanceWeights), 1)) * Brightness;
            light.Overrides.SetColor(MaterialId.EmissionColor, new Color(emission, emission, emission));
            Lights.Add(light);
        }
    }

    public void Dispose()
    {
        Lights.ForEach(light => light.SceneObject.Destroy());
        Lights.Clear();
    }

    // Every other cell, like the black squares of a chessboard.
    private List<Vector3> FindPositions(Bounds bounds)
    {
        var positions = new List<Vector3>();
        for (var column = 0; column * CellSize <= bounds.Size.X; column++)
        {
            // Even columns start at row 1 and odd ones at row 0.
            for (var row = 1 - column % 2; row * CellSize <= bounds.Size.Z; row += 2)
            {
                var start = (bounds.Min + new Vector3(column, 0, row) * CellSize) with { Y = bounds.Center.Y };
                // The ray starts at half the height of the bounds, so surfaces below that are not
                // found. One ray may meet the ceilings of several storeys, and each counts.
                var count = PhysicsQuery.RaycastAll(new Ray(start, Vector3.Up), _hits, bounds.Size.Y, Building);
                positions.AddRange(_hits.Take(count)
                    .Select(hit => hit.Point + Vector3.Down * GapToCeiling)
                    .Where(HasRoomBelow));
            }
        }

        return positions;
    }

    /// <summary>
    /// The sphere has a radius of 1 and its centre 1 below the position, so it only reaches up to
    /// the position itself. GapToCeiling thus keeps a level ceiling from counting as an obstacle.
    /// </summary>
    private static bool HasRoomBelow(Vector3 position) => !PhysicsQuery.CheckSphere(
        position + Vector3.Down * Clearance, Clearance, Building with { IgnoreTriggers = true });
}
