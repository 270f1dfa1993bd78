namespace Engine.Graphics;

/// <summary>
/// A coarse depth picture of one view, drawn on the processor from a few large surfaces, against which the bounds of
/// everything else are tested before it is drawn. It only ever errs towards drawing: a box is hidden only where every
/// cell that it may touch holds a surface nearer than the whole box, by a margin.
/// </summary>
internal sealed class OcclusionBuffer
{
    /// <summary>The most cells across; a picture with fewer pixels gets one cell for each of them.</summary>
    public const int Width = 256;

    /// <summary>The most cells up the picture.</summary>
    public const int Height = 144;

    // Nothing nearer than this is drawn into the buffer, and a box that reaches it is always seen.
    private const float NearestDepth = 0.02f;

    // A cell holds the depth at its centre, which can be nearer than the surface elsewhere in it. The margin covers
    // that, and keeps what stands against a wall, such as a picture, from being judged to be behind it.
    private const float DepthMargin = 0.1f;
    private const float RelativeMargin = 0.01f;

    // Eight corners of a box and the twelve places where its edges may cross a depth.
    private const int MostSliceCorners = 20;

    // Each cell keeps the reciprocal of the nearest depth, which is linear across the screen; zero means empty.
    private readonly float[] _nearest = new float[Width * Height];
    private readonly Vector4[] _clipped = new Vector4[4];
    private Matrix4x4 _viewProjection;
    private bool _isMirrored;
    private int _width = Width;
    private int _height = Height;

    /// <summary>Whether anything has been drawn into the buffer since it was last cleared.</summary>
    public bool IsEmpty { get; private set; } = true;

    /// <summary>The triangles drawn since it was last cleared, for measuring.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Empties the buffer for a picture of that many pixels.</summary>
    /// <remarks>
    /// A cell finer than a pixel would be wrong: a thin wall can cover the centres of cells and miss those of the
    /// pixels, which then show what is behind it. A small picture, such as a face of a light probe's cube, therefore
    /// gets a cell for each pixel, centred where the pixels are.
    /// </remarks>
    public void Clear(in Matrix4x4 viewProjection, bool isMirrored, int pixelsAcross, int pixelsUp)
    {
        (_width, _height) = (Math.Clamp(pixelsAcross, 1, Width), Math.Clamp(pixelsUp, 1, Height));
        _nearest.AsSpan(0, _width * _height).Clear();
        (_viewProjection, _isMirrored, IsEmpty, TriangleCount) = (viewProjection, isMirrored, true, 0);
    }

    /// <summary>Draws the triangles that face the view, or all of them if the surface shows both sides.</summary>
    public void Draw(Vector3[] positions, ReadOnlySpan<int> indices, in Matrix4x4 toWorld, bool isTwoSided)
    {
        var toClip = toWorld * _viewProjection;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = Vector4.Transform(positions[indices[i]], toClip);
            var b = Vector4.Transform(positions[indices[i + 1]], toClip);
            var c = Vector4.Transform(positions[indices[i + 2]], toClip);
            DrawClipped(a, b, c, isTwoSided);
        }
    }

    /// <summary>The reciprocal of the nearest depth drawn into a cell, or zero where nothing was.</summary>
    internal float NearestAt(int x, int y) => _nearest[y * _width + x];

    /// <summary>True only if the box is certainly behind what has been drawn, wherever it could show.</summary>
    public bool Hides(in Bounds bounds)
    {
        if (IsEmpty)
        {
            return false;
        }

        Span<Vector4> corners = stackalloc Vector4[8];
        var (nearestCorner, farthestCorner) = (float.MaxValue, float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3(
                (corner & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            corners[corner] = Vector4.Transform(point, _viewProjection);
            (nearestCorner, farthestCorner) =
                (MathF.Min(nearestCorner, corners[corner].W), MathF.Max(farthestCorner, corners[corner].W));
        }

        // A box that reaches behind the viewer, such as the storey below, may still show only from some depth on.
        // Only what lies that deep is tested then, and it counts as being at that depth.
        var nearest = nearestCorner > NearestDepth ? nearestCorner : VisibleFrom(corners, farthestCorner);
        if (!(nearest > NearestDepth))
        {
            return false;
        }

        Span<Vector4> part = stackalloc Vector4[MostSliceCorners];
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var clip in part[..Slice(corners, nearest, isDeeper: true, part)])
        {
            (min, max) = (Vector2.Min(min, ToCells(clip)), Vector2.Max(max, ToCells(clip)));
        }

        // One more cell on every side, since a surface may cover a cell's centre and not all of the cell.
        var (left, bottom) = (Math.Max((int)MathF.Floor(min.X) - 1, 0), Math.Max((int)MathF.Floor(min.Y) - 1, 0));
        var (right, top) =
            (Math.Min((int)MathF.Floor(max.X) + 1, _width - 1), Math.Min((int)MathF.Floor(max.Y) + 1, _height - 1));
        if (left > right || bottom > top)
        {
            return false;
        }

        // A cell hides the box if the surface in it is nearer than the box's nearest point, by the margin.
        var needed = 1 / MathF.Max((nearest - DepthMargin) / (1 + RelativeMargin), NearestDepth);
        for (var y = bottom; y <= top; y++)
        {
            var row = _nearest.AsSpan(y * _width + left, right - left + 1);
            foreach (var cell in row)
            {
                if (cell < needed)
                {
                    return false;
                }
            }
        }

        return true;
    }

    // The greatest depth nearer than which none of the box is in view, or the nearest depth if it may be there.
    private static float VisibleFrom(ReadOnlySpan<Vector4> corners, float farthest)
    {
        const int Steps = 12;
        var (lower, upper) = (2 * NearestDepth, farthest);
        if (!IsOutOfView(corners, lower))
        {
            return NearestDepth;
        }

        for (var step = 0; step < Steps; step++)
        {
            var middle = (lower + upper) / 2;
            (lower, upper) = IsOutOfView(corners, middle) ? (middle, upper) : (lower, middle);
        }

        return lower;
    }

    // Whether the part of the box nearer than the depth lies wholly beyond one side of the view, or before it.
    private static bool IsOutOfView(ReadOnlySpan<Vector4> corners, float depth)
    {
        Span<Vector4> part = stackalloc Vector4[MostSliceCorners];
        var (left, right, below, above, nearer) = (true, true, true, true, true);
        foreach (var clip in part[..Slice(corners, depth, isDeeper: false, part)])
        {
            (left, right) = (left && clip.X < -clip.W, right && clip.X > clip.W);
            (below, above) = (below && clip.Y < -clip.W, above && clip.Y > clip.W);
            nearer &= clip.W < NearestDepth;
        }

        return left || right || below || above || nearer;
    }

    // The corners of the part of a box on one side of a depth: its own corners there, and where its edges cross it.
    private static int Slice(ReadOnlySpan<Vector4> corners, float depth, bool isDeeper, Span<Vector4> part)
    {
        var count = 0;
        for (var corner = 0; corner < 8; corner++)
        {
            var from = corners[corner];
            if ((from.W >= depth) == isDeeper)
            {
                part[count++] = from;
            }

            for (var axis = 1; axis < 8; axis <<= 1)
            {
                var to = corners[corner | axis];
                if ((corner & axis) == 0 && (from.W < depth) != (to.W < depth))
                {
                    part[count++] = Vector4.Lerp(from, to, (depth - from.W) / (to.W - from.W));
                }
            }
        }

        return count;
    }

    private Vector2 ToCells(Vector4 clip) =>
        new((clip.X / clip.W * 0.5f + 0.5f) * _width, (clip.Y / clip.W * 0.5f + 0.5f) * _height);

    // What lies nearer than the near plane is cut off, which leaves a triangle or a quadrilateral.
    private void DrawClipped(Vector4 a, Vector4 b, Vector4 c, bool isTwoSided)
    {
        var (inA, inB, inC) = (a.W >= NearestDepth, b.W >= NearestDepth, c.W >= NearestDepth);
        if (inA && inB && inC)
        {
            DrawTriangle(a, b, c, isTwoSided);
            return;
        }

        var count = 0;
        Span<Vector4> corners = [a, b, c];
        for (var i = 0; i < 3; i++)
        {
            var (from, to) = (corners[i], corners[(i + 1) % 3]);
            var (isFromIn, isToIn) = (from.W >= NearestDepth, to.W >= NearestDepth);
            if (isFromIn)
            {
                _clipped[count++] = from;
            }

            if (isFromIn != isToIn)
            {
                _clipped[count++] = Vector4.Lerp(from, to, (NearestDepth - from.W) / (to.W - from.W));
            }
        }

        for (var i = 2; i < count; i++)
        {
            DrawTriangle(_clipped[0], _clipped[i - 1], _clipped[i], isTwoSided);
        }
    }

    private void DrawTriangle(Vector4 a, Vector4 b, Vector4 c, bool isTwoSided)
    {
        var (pa, pb, pc) = (ToCells(a), ToCells(b), ToCells(c));
        var area = Cross(pb - pa, pc - pa);

        // Front faces run clockwise on the screen, whose y axis points up; a mirrored view turns them round.
        if (area == 0 || !float.IsFinite(area) || (!isTwoSided && (area < 0) == _isMirrored))
        {
            return;
        }

        var (left, bottom) = (Math.Max((int)MathF.Ceiling(Min(pa.X, pb.X, pc.X) - 0.5f), 0),
            Math.Max((int)MathF.Ceiling(Min(pa.Y, pb.Y, pc.Y) - 0.5f), 0));
        var (right, top) = (Math.Min((int)MathF.Floor(Max(pa.X, pb.X, pc.X) - 0.5f), _width - 1),
            Math.Min((int)MathF.Floor(Max(pa.Y, pb.Y, pc.Y) - 0.5f), _height - 1));
        if (left > right || bottom > top)
        {
            return;
        }

        TriangleCount++;
        IsEmpty = false;

        // Along a row the weights of the corners are linear in x, so each row's run of covered cells is found from
        // them at once rather than cell by cell. Its ends are checked cell by cell, as the centre test would, so that
        // rounding never widens a run; within it, the depth follows by one addition a cell. The depth is reckoned
        // from the first corner's, by weights taken at the run's first cell: in a sliver the weights change by
        // hundreds a cell, and a sum of the depths by weights taken at the row's start lost a third of a percent.
        var inverseArea = 1 / area;
        var (toB, toC) = (pc - pb, pa - pc);
        var (slopeA, slopeB) = (-toB.Y * inverseArea, -toC.Y * inverseArea);
        var slopeC = -slopeA - slopeB;
        var ia = 1 / a.W;
        var (fromAToB, fromAToC) = ((1 / b.W) - ia, (1 / c.W) - ia);
        var depthSlope = slopeB * fromAToB + slopeC * fromAToC;
        for (var y = bottom; y <= top; y++)
        {
            var centreY = y + 0.5f;
            var startA = (toB.X * (centreY - pb.Y) + toB.Y * pb.X) * inverseArea;
            var startB = (toC.X * (centreY - pc.Y) + toC.Y * pc.X) * inverseArea;
            var startC = 1 - startA - startB;
            var (from, to) = (float.NegativeInfinity, float.PositiveInfinity);
            if (!Narrow(startA, slopeA, ref from, ref to) || !Narrow(startB, slopeB, ref from, ref to)
                || !Narrow(startC, slopeC, ref from, ref to))
            {
                continue;
            }

            var first = (int)Math.Clamp(MathF.Ceiling(from - 0.5f), left, right + 1);
            var last = (int)Math.Clamp(MathF.Floor(to - 0.5f), left - 1, right);
            while (first <= last && !Covers(pa, pb, pc, inverseArea, new Vector2(first + 0.5f, centreY)))
            {
                first++;
            }

            while (last >= first && !Covers(pa, pb, pc, inverseArea, new Vector2(last + 0.5f, centreY)))
            {
                last--;
            }

            if (first > last)
            {
                continue;
            }

            var row = _nearest.AsSpan(y * _width, _width);
            var (weightB, weightC) = Weights(pa, pb, pc, inverseArea, new Vector2(first + 0.5f, centreY));
            var depth = ia + (weightB * fromAToB) + (weightC * fromAToC);
            for (var x = first; x <= last; x++, depth += depthSlope)
            {
                row[x] = MathF.Max(row[x], depth);
            }
        }
    }

    // Keeps the part of [from, to] where start + slope * x is not negative; false if none is left.
    private static bool Narrow(float start, float slope, ref float from, ref float to)
    {
        if (slope > 0)
        {
            from = MathF.Max(from, -start / slope);
        }
        else if (slope < 0)
        {
            to = MathF.Min(to, -start / slope);
        }
        else if (start < 0)
        {
            return false;
        }

        return from <= to;
    }

    // Whether a cell's centre lies in the triangle, by the weights of its corners.
    private static bool Covers(Vector2 pa, Vector2 pb, Vector2 pc, float inverseArea, Vector2 centre)
    {
        var (wa, wb) = (Cross(pc - pb, centre - pb) * inverseArea, Cross(pa - pc, centre - pc) * inverseArea);
        return wa >= 0 && wb >= 0 && 1 - wa - wb >= 0;
    }

    // The weights of the second and third corners at a point, each from the edge across from it.
    private static (float B, float C) Weights(Vector2 pa, Vector2 pb, Vector2 pc, float inverseArea, Vector2 point) =>
        (Cross(pa - pc, point - pc) * inverseArea, Cross(pb - pa, point - pa) * inverseArea);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));
}
