using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;

namespace Runtime.Tests.Processing;

/// <summary>Live objects for the processors to store, picture and bake.</summary>
internal static class Furniture
{
    /// <summary>A box whose sides all cover the whole of the texture.</summary>
    public static MeshRenderer AddBox(
        this SceneObject parent, Vector3 position, Vector3 size, Material? material = null) =>
        parent.AddChild("Box", position)
            .AddMesh(new MeshBuilder().Box(size).Build(), material ?? Material.Lit(Color.White));

    /// <summary>A square that faces up and has its texture to itself, u along x and v along z.</summary>
    public static MeshRenderer AddBoard(this SceneObject parent, Vector3 position, Material? material = null) =>
        parent.AddChild("Board", position).AddMesh(Props.Grid(1, 1), material ?? Material.Lit(Color.White));

    /// <summary>A board with a block on it, a metre wide and half as high, around its pivot.</summary>
    public static SceneObject Stand(string name, Material material)
    {
        var stand = new SceneObject(name);
        stand.AddBoard(new Vector3(0, -0.25f, 0), material);
        stand.AddBox(Vector3.Zero, new Vector3(0.5f), Material.Lit(Color.White));
        return stand;
    }

    /// <summary>A seat with a back and one arm rest, so that no turn or mirror leaves it as it was.</summary>
    public static SceneObject AddChair(this SceneObject parent, Color? color = null)
    {
        var mesh = new MeshBuilder()
            .At(0, -0.2f, 0).Box(0.5f, 0.4f, 0.5f)
            .At(0, 0.2f, -0.2f).Box(0.5f, 0.4f, 0.1f)
            .At(0.2f, 0.1f, 0.05f).Box(0.1f, 0.2f, 0.4f)
            .Build();
        var chair = parent.AddChild("Placeable_Chair");
        var part = chair.AddChild("Frame");
        part.AddMesh(mesh, Material.Lit(color ?? new Color(0.8f, 0.6f, 0.4f)));
        part.Add(new MeshCollider { Mesh = mesh });
        return chair;
    }
}
