namespace Engine.Graphics;

/// <summary>
/// Assembles a mesh from simple shapes. Each is added around the origin, with its axis along y, and takes the current
/// <see cref="Placement"/>, <see cref="Color"/> and <see cref="SubMesh"/>.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<List<int>> _subMeshes = [[]];

    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public Color Color { get; set; } = Color.White;

    public int SubMesh { get; set; }

    private bool IsMirrored => Placement.GetDeterminant() < 0;

    /// <summary>Places the shapes that follow.</summary>
    public MeshBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        Placement = Matrix4x4.Compose(position, rotation ?? Quaternion.Identity, scale ?? Vector3.One);
        return this;
    }

    public MeshBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>Colours the vertices of the shapes that follow.</summary>
    public MeshBuilder Painted(Color color)
    {
        Color = color;
        return this;
    }

    public MeshBuilder InSubMesh(int subMesh)
    {
        SubMesh = subMesh;
        return this;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        // The cofactors carry a normal through any scale, and need no inverse.
        var (x, y, z) = (Placement.X.AsVector3(), Placement.Y.AsVector3(), Placement.Z.AsVector3());
        var turned = normal.X * Vector3.Cross(y, z) + normal.Y * Vector3.Cross(z, x) + normal.Z * Vector3.Cross(x, y);
        _positions.Add(Vector3.Transform(position, Placement));
        _normals.Add(turned == Vector3.Zero ? normal : Vector3.Normalize(IsMirrored ? -turned : turned));
        _uvs.Add(uv);
        _colors.Add(Color);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle whose corners run clockwise as seen from its front. One without area is left out.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (_positions[a] == _positions[b] || _positions[b] == _positions[c] || _positions[c] == _positions[a])
        {
            return;
        }

        while (_subMeshes.Count <= SubMesh)
        {
            _subMeshes.Add([]);
        }

        _subMeshes[SubMesh].AddRange(IsMirrored ? [a, c, b] : [a, b, c]);
    }

    public Mesh Build(string name = "")
    {
        var mesh = new Mesh
        {
            Name = name,
            Positions = [.. _positions],
            Normals = [.. _normals],
            Uv0 = [.. _uvs],
            Colors = _colors.TrueForAll(color => color == Color.White) ? [] : [.. _colors],
            SubMeshCount = _subMeshes.Count,
        };
        for (var i = 0; i < _subMeshes.Count; i++)
        {
            mesh.SetIndices(i, [.. _subMeshes[i]]);
        }

        return mesh;
    }

    /// <summary>
    /// Joins a grid of vertices whose columns run to the right and whose rows run up, seen from the front.
    /// </summary>
    public void AddGrid(int columns, int rows, Func<int, int, int> addVertex)
    {
        var first = _positions.Count;
        for (var i = 0; i < columns * rows; i++)
        {
            addVertex(i % columns, i / columns);
        }

        for (var row = 0; row < rows - 1; row++)
        {
            for (var column = 0; column < columns - 1; column++)
            {
                var corner = first + row * columns + column;
                AddTriangle(corner, corner + columns, corner + columns + 1);
                AddTriangle(corner, corner + columns + 1, corner + 1);
            }
        }
    }
}
