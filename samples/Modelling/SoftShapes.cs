namespace Samples;

/// <summary>The shapes that cloth, crockery and plants need.</summary>
internal static class SoftShapes
{
    extension(MeshBuilder builder)
    {
        /// <summary>A smooth surface over u and v from 0 to 1, which run right and up as seen from its front.</summary>
        public MeshBuilder Sheet(int columns, int rows, Func<float, float, Vector3> pointAt)
        {
            const float Step = 0.004f;
            builder.AddGrid(columns + 1, rows + 1, (column, row) =>
            {
                var uv = new Vector2((float)column / columns, (float)row / rows);

                // Just inside the edge there is a normal even where the sheet comes to a point.
                var (u, v) = (Math.Clamp(uv.X, 2 * Step, 1 - 2 * Step), Math.Clamp(uv.Y, 2 * Step, 1 - 2 * Step));
                var normal = Vector3.Cross(
                    pointAt(u, v + Step) - pointAt(u, v - Step), pointAt(u + Step, v) - pointAt(u - Step, v));
                return builder.AddVertex(pointAt(uv.X, uv.Y), normal, uv);
            });
            return builder;
        }

        /// <summary>A sheet with a back, a little way behind it so that the two can be shaded apart.</summary>
        public MeshBuilder TwoSidedSheet(int columns, int rows, Vector3 toBack, Func<float, float, Vector3> pointAt) =>
            builder.Sheet(columns, rows, pointAt).Sheet(columns, rows, (u, v) => pointAt(1 - u, v) + toBack);

        /// <summary>A plump cushion with pointed corners, upright in the x-y plane.</summary>
        public MeshBuilder Pillow(float width, float height, float thickness)
        {
            const int Facets = 8;
            const float Pinch = 0.07f;
            return builder
                .Sheet(Facets, Facets, (u, v) => PointAt(u, v, -1))
                .Sheet(Facets, Facets, (u, v) => PointAt(1 - u, v, 1));

            Vector3 PointAt(float u, float v, float side)
            {
                var (x, y) = (-float.CosPi(u), -float.CosPi(v));
                var (acrossX, acrossY) = (float.SinPi(u), float.SinPi(v));
                return new Vector3(
                    x * width * (1 - Pinch * acrossY * acrossY),
                    y * height * (1 - Pinch * acrossX * acrossX),
                    side * thickness * acrossX * acrossY) / 2;
            }
        }

        /// <summary>A hollow vessel that stands on the origin and narrows towards its foot.</summary>
        public MeshBuilder Pot(float radius, float height, int segments = 24)
        {
            Vector2[] outline =
            [
                new(0, 0), new(0.62f, 0), new(0.82f, 0.2f), new(0.95f, 0.55f), new(1, 1), new(0.92f, 1),
                new(0.87f, 0.57f), new(0.74f, 0.26f), new(0.5f, 0.12f), new(0, 0.1f),
            ];
            return builder.Lathe([.. outline.Select(point => point * new Vector2(radius, height))], segments);
        }

        /// <summary>A leaf that leaves the origin along z and arches over.</summary>
        public MeshBuilder Leaf(float length, float width) =>
            builder.TwoSidedSheet(2, 5, new Vector3(0, -0.002f, 0), (u, v) =>
            {
                var across = (u - 0.5f) * width * MathF.Pow(float.SinPi(v), 0.65f);
                return new Vector3(across, 0.3f * MathF.Abs(across) - 0.3f * length * v * v, length * v);
            });
    }
}
