/*
 * Checks DirectionalSHProjector, which gathers light by casting rays at colliders and taking the
 * colour of what they hit. Project runs the whole projection around an object at the origin, and
 * Below samples a single ray pointing down. The engine runs without opened graphics here.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.Data;
using Runtime.Rendering;
using Runtime.Rendering.Harmonics;

namespace Runtime.Tests.Rendering;

public sealed class DirectionalProjectionTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EmptySpaceIsWhiteAndAWallColoursTheSideThatFacesIt()
    {
        Near.Equal(Vector3.One, Project().AsEngineConvention()[0]);

        Props.Wall(2).SceneObject.Add(new MeshRenderer { Material = Material.Lit(Red) });
        // Dividing by pi turns the irradiance back into a colour, so that a white surround
        // evaluates to 1.
        var lit = Project() * (1 / MathF.PI);

        // Red and white both have a red channel of 1, so only green can tell the wall from empty
        // space. It drops towards the wall and stays near 1 on the far side.
        Assert.Equal(1, lit.Evaluate(Vector3.Right).R, 0.001f);
        Assert.InRange(lit.Evaluate(Vector3.Right).G, 0, 0.4f);
        Assert.InRange(lit.Evaluate(Vector3.Left).G, 0.9f, 1.1f);
    }

    [Fact]
    public void ARayTakesTheMaterialOfTheTriangleThatItHitsWithinTenMetres()
    {
        var mesh = new MeshBuilder().Box(Vector3.One)
            .InSubMesh(1).At(2, 0, 0).Box(Vector3.One)
            .InSubMesh(2).At(4, 0, 0).Box(Vector3.One)
            .Build();
        // Three sub-meshes but two materials: the box at x = 4 has none and must count as white.
        Props.Place(new MeshCollider { Mesh = mesh }).SceneObject.AddMesh(mesh, Material.Lit(Red), Material.Lit(Blue));
        // A box collider reports no triangle of the mesh, so the red material can't be looked up
        // and the sample stays white.
        Props.Place(new BoxCollider(), new Vector3(6, 0, 0)).SceneObject.AddMesh(mesh, Material.Lit(Red));

        Assert.Equal([Red, Blue, Color.White, Color.White], [Below(0), Below(2), Below(4), Below(6)]);
        // The top of the box is at 0.5, so a ray from height 11 would travel 10.5 and ends before
        // it.
        Assert.Equal(Color.White, Below(0, height: 11));
    }

    [Fact]
    public void ASurfaceIsItsColourTimesItsTextureFadedByItsAlphaTimesItsBakedLight()
    {
        var material = Material.Lit(new Color(1, 0.5f, 0, 0.5f));
        material.Texture = new Texture2D(1, 1).Fill((_, _) => new Color(0.2f, 1, 1));
        material.Properties.SetTexture(
            MaterialId.GlobalIlluminationMap, new Texture2D(1, 1).Fill((_, _) => new Color(1, 1, 0.4f)));
        Props.Floor().SceneObject.Add(new MeshRenderer { Material = material });

        // Colour times texture is (0.2, 0.5, 0). An alpha of 0.5 brings it halfway to white, (0.6,
        // 0.75, 0.5), and the baked light of 0.4 lowers blue to 0.2. Alpha itself goes halfway
        // from 0.5 to 1.
        Near.Equal(new Color(0.6f, 0.75f, 0.2f, 0.75f), Below(0.3f));
    }

    /// <summary>
    /// The z of 0.1 moves the ray off the centre line of the boxes.
    /// </summary>
    private static Color Below(float x, float height = 2) =>
        DirectionalSHProjector.SampleColor(new Ray(new Vector3(x, height, 0.1f), Vector3.Down));

    private RawSphericalHarmonicsL2 Project() =>
        _engine.Run(() => new DirectionalSHProjector().RenderAsync(new SceneObject("Object").Transform));
}
