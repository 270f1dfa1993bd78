using System.Diagnostics;
using Engine;
using Engine.Graphics;

namespace Runtime.Rendering.Merging;

public static partial class StaticMeshMerger
{
    /// <summary>
    /// The channels and levels of one joined mesh, made once at a bound of their length and trimmed at the end only
    /// where a part leaves vertices unused.
    /// </summary>
    /// <remarks>
    /// A joined mesh of 65,536 vertices has channels of up to 786 kB and levels of megabytes, each a large object for
    /// the collector. Grown as lists and copied into the mesh, each was made about three times over: for a model of a
    /// thousand parts, 30 MB of large arrays more than now, and two more of the full, blocking collections, of about
    /// 45 ms, that stop the frames while it is imported and shown.
    /// </remarks>
    private sealed class JoinedArrays
    {
        private readonly Layout _layout;
        private readonly bool _isLitApart;
        private readonly Vector3[] _positions;
        private readonly Vector3[] _normals;
        private readonly Color[] _colors;
        private readonly Vector2[] _uv0;
        private readonly Vector2[] _uv1;
        private readonly Vector2[] _uv2;
        private readonly int[] _lights;
        private readonly int[][] _levels;
        private readonly int[] _filled;
        private readonly float[] _diagonals;
        private readonly int[][] _ends;
        private readonly List<Part> _parts;
        private readonly int[][][] _own;
        private int _count;

        /// <param name="ownLevels">Which of each part's own levels each level of the joined mesh takes.</param>
        /// <param name="isShared">
        /// Whether a level holds every part as the one before it does, and so is that one.
        /// </param>
        /// <param name="isBySize">Whether each level lists where each part's triangles end, to be cut short.</param>
        public JoinedArrays(GroupKey key, List<Part> parts, int[,] ownLevels, bool[] isShared, bool isBySize)
        {
            (_layout, _isLitApart) = (key.Layout, key.IsLitApart);
            (_levels, _filled) = (new int[isShared.Length][], new int[isShared.Length]);
            (_parts, _own) = (parts, new int[isShared.Length][][]);
            _diagonals = isBySize ? [.. parts.Select(part => part.Box.Size.Length())] : [];
            _ends = new int[isBySize ? isShared.Length : 0][];

            // A part brings each of its vertices at most once to a level, and none that its triangles leave out.
            var most = 0;
            for (var level = 0; level < isShared.Length; level++)
            {
                if (isBySize)
                {
                    _ends[level] = isShared[level] ? _ends[level - 1] : new int[parts.Count];
                }

                if (isShared[level])
                {
                    _levels[level] = _levels[level - 1];
                    continue;
                }

                // The triangles are kept as they are now: a part's levels may be replaced while the join waits its
                // turns, and the bounds must hold for what is written.
                var indices = 0;
                _own[level] = new int[parts.Count][];
                foreach (var (i, part) in parts.Index())
                {
                    var own = (_own[level][i] = part.Mesh.GetIndices(part.SubMesh, ownLevels[i, level])).Length;
                    (most, indices) = (most + Math.Min(own, part.Mesh.VertexCount), indices + own / 3 * 3);
                }

                _levels[level] = new int[indices];
            }

            _positions = new Vector3[most];
            _normals = Channel<Vector3>(_layout.HasNormals, most);
            _colors = Channel<Color>(_layout.HasColors, most);
            _uv0 = Channel<Vector2>(_layout.HasUv0, most);
            _uv1 = Channel<Vector2>(_layout.HasUv1, most);
            _uv2 = Channel<Vector2>(_layout.HasUv2, most);
            _lights = Channel<int>(_isLitApart, most);
        }

        /// <summary>Adds the vertices that the part's triangles use, and the triangles, to the level.</summary>
        /// <param name="joinedIndex">
        /// At least as long as the part's vertices; what it holds before is of no account.
        /// </param>
        public void Add(int index, int level, int[] joinedIndex)
        {
            var (part, own) = (_parts[index], _own[level][index]);
            var (mesh, toRoot) = (part.Mesh, part.ToRoot);
            Matrix4x4.Invert(toRoot, out var inverse);
            var toNormal = Matrix4x4.Transpose(inverse);
            Array.Fill(joinedIndex, -1, 0, mesh.VertexCount);
            foreach (var vertex in own)
            {
                if (joinedIndex[vertex] >= 0)
                {
                    continue;
                }

                joinedIndex[vertex] = _count;
                _positions[_count] = Vector3.Transform(mesh.Positions[vertex], toRoot);
                if (_layout.HasNormals)
                {
                    _normals[_count] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[vertex], toNormal));
                }

                CopyIf(_layout.HasColors, _colors, mesh.Colors, vertex);
                CopyIf(_layout.HasUv0, _uv0, mesh.Uv0, vertex);
                CopyIf(_layout.HasUv1, _uv1, mesh.Uv1, vertex);
                CopyIf(_layout.HasUv2, _uv2, mesh.Uv2, vertex);
                if (_isLitApart)
                {
                    _lights[_count] = part.Light;
                }

                _count++;
            }

            // A mirroring placement turns the triangles' winding round, which the joined mesh must undo.
            var isMirrored = toRoot.GetDeterminant() < 0;
            var (indices, at) = (_levels[level], _filled[level]);
            for (var i = 0; i + 2 < own.Length; i += 3)
            {
                indices[at++] = joinedIndex[own[i]];
                indices[at++] = joinedIndex[own[isMirrored ? i + 2 : i + 1]];
                indices[at++] = joinedIndex[own[isMirrored ? i + 1 : i + 2]];
            }

            _filled[level] = at;
        }

        /// <summary>Notes where the part's triangles end in the level, if levels list their parts by size.</summary>
        public void EndPart(int part, int level)
        {
            if (_ends.Length > 0)
            {
                _ends[level][part] = _filled[level];
            }
        }

        public Mesh ToMesh(string name)
        {
            for (var level = 0; level < _levels.Length; level++)
            {
                Debug.Assert(
                    _filled[level] == _levels[level].Length || _levels[level] == _levels[level - 1],
                    "A level of the joined mesh was not filled to its bound.");
            }

            var mesh = new Mesh
            {
                Name = name,
                Positions = Trimmed(_positions),
                Normals = Trimmed(_normals),
                Colors = Trimmed(_colors),
                Uv0 = Trimmed(_uv0),
                Uv1 = Trimmed(_uv1),
                Uv2 = Trimmed(_uv2),
                Parts = Trimmed(_lights),
                Indices = _levels[0],
            };
            for (var level = 1; level < _levels.Length; level++)
            {
                mesh.SetIndices(0, _levels[level], level);
            }

            // Last, since setting indices empties it.
            mesh.PartsBySize = [.. _ends.Select(ends => new PartsBySize(_diagonals, ends))];

            return mesh;
        }

        private static T[] Channel<T>(bool isWanted, int length) => isWanted ? new T[length] : [];

        private void CopyIf<T>(bool isWanted, T[] joined, T[] own, int vertex)
        {
            if (isWanted)
            {
                joined[_count] = own[vertex];
            }
        }

        // A channel that the layout lacks stays empty.
        private T[] Trimmed<T>(T[] channel) => channel.Length <= _count ? channel : channel[.._count];
    }
}
