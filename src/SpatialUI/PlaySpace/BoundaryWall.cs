using Engine;
using Engine.Graphics;
using Engine.Xr;

namespace Runtime.SpatialUI;

/// <summary>A low wall around the play space, with a marker on each corner by which the user can reshape it.</summary>
internal sealed class BoundaryWall
{
    private const float SamePlaceSquared = 1e-10f;

    private readonly Mesh _mesh = new() { Name = "Boundary Wall" };
    private readonly float _height;
    private readonly Transform[] _markers;

    // The corners as they were last taken from the markers: in the world, in the order of the wall.
    private Vector3[] _points;

    public BoundaryWall(Transform parent, Vector3[] corners, float height, Material material, Template markerTemplate)
    {
        (_points, _height) = (corners, height);
        Renderer = parent.SceneObject.AddChild(_mesh.Name).AddMesh(_mesh, material);
        Renderer.CastsShadows = false;
        BuildWall();

        _markers = Array.ConvertAll(corners, corner =>
        {
            var marker = markerTemplate.Instantiate(corner, Quaternion.Identity, Renderer.Transform);
            marker.FindInChildren<GrabInteractable>()!.SelectExited += _ =>
            {
                marker.Transform.Rotation = Quaternion.Identity;
                RefreshPoints();
            };
            return marker.Transform;
        });
    }

    public MeshRenderer Renderer { get; }

    /// <summary>By the even-odd rule, whatever the height.</summary>
    public bool Contains(Vector3 point)
    {
        var isInside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var (a, b) = (_points[i], _points[j]);
            isInside ^= (point.Z < a.Z) != (point.Z < b.Z)
                && point.X < a.X + (point.Z - a.Z) * (b.X - a.X) / (b.Z - a.Z);
        }

        return isInside;
    }

    /// <summary>Takes the corners from the markers, going round them so that the wall never crosses itself.</summary>
    public void RefreshPoints()
    {
        var corners = Array.ConvertAll(_markers, marker => marker.Position);
        if (corners.Zip(_points, Vector3.DistanceSquared).All(distance => distance < SamePlaceSquared))
        {
            return;
        }

        var centre = corners.Aggregate(Vector3.Add) / corners.Length;
        _points = [.. corners.OrderBy(corner => MathF.Atan2(corner.Z - centre.Z, corner.X - centre.X))];
        BuildWall();
    }

    /// <summary>Keeps the corners on their points of the real room while the provider moves that room.</summary>
    public void StayInRoomDuringStepsOf(LocomotionProvider provider)
    {
        var room = provider.Origin.Transform;
        Vector3[] saved = [];
        provider.BeforeStep += () =>
            saved = Array.ConvertAll(_markers, marker => room.InverseTransformPoint(marker.Position));
        provider.AfterStep += () =>
        {
            foreach (var (marker, inRoom) in _markers.Zip(saved))
            {
                marker.Position = room.TransformPoint(inRoom);
            }

            RefreshPoints();
        };
    }

    private void BuildWall()
    {
        var (positions, uvs, indices) = (new List<Vector3>(), new List<Vector2>(), new List<int>());
        var up = Vector3.Up * _height;
        for (var i = 0; i < _points.Length; i++)
        {
            var a = Renderer.Transform.InverseTransformPoint(_points[i]);
            var b = Renderer.Transform.InverseTransformPoint(_points[(i + 1) % _points.Length]);
            var (first, length) = (positions.Count, Vector3.Distance(a, b) / _height);
            positions.AddRange(a, b, a + up, b + up);
            uvs.AddRange(new Vector2(0, 0), new Vector2(length, 0), new Vector2(0, 1), new Vector2(length, 1));
            indices.AddRange(first, first + 2, first + 1, first + 1, first + 2, first + 3);
        }

        (_mesh.Positions, _mesh.Uv0, _mesh.Indices) = ([.. positions], [.. uvs], [.. indices]);
        _mesh.RecalculateNormals();
    }
}
