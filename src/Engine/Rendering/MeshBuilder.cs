namespace SmashHeat.Engine;

/// <summary>
/// Procedural meshes: boxes, planes, road strips, cylinders, spheres and rounded car bodies.
/// Triangles wind clockwise seen from outside (normals by <see cref="Mesh.RecalculateNormals"/>
/// point out); every mesh comes with normals, UVs and bounds.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Sub-mesh of <see cref="CarBody"/> with the painted panels.</summary>
    public const int CarPaintSubMesh = 0;

    /// <summary>Sub-mesh of <see cref="CarBody"/> with the windows.</summary>
    public const int CarGlassSubMesh = 1;

    // Each face: outward normal n and in-face axes u, v with u × v = n, so (00, 10, 01) winds outward.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    {
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    };

    /// <summary>A closed box centred on the origin; each face is a grid of <paramref name="subdivisions"/>² quads: 6(s+1)² vertices.</summary>
    public static Mesh Box(Vector3 size, int subdivisions = 1)
    {
        var s = Math.Max(1, subdivisions);
        var b = new Builder(6 * (s + 1) * (s + 1), 1);
        foreach (var (n, u, v) in Faces)
        {
            var su = MathF.Abs(Vector3.Dot(size, u));
            var sv = MathF.Abs(Vector3.Dot(size, v));
            var centre = n * (MathF.Abs(Vector3.Dot(size, n)) * 0.5f);
            var origin = centre - u * (su * 0.5f) - v * (sv * 0.5f);
            AddGrid(b, origin, u * su, v * sv, s, s, n, 0);
        }

        return b.ToMesh("Box");
    }

    public static Mesh Box(float width, float height, float length, int subdivisions = 1) => Box(new Vector3(width, height, length), subdivisions);

    /// <summary>A flat rectangle on the xz plane facing +y, centred on the origin: (sx+1)(sz+1) vertices.</summary>
    public static Mesh Plane(float width, float length, int subdivisionsX = 1, int subdivisionsZ = 1)
    {
        var sx = Math.Max(1, subdivisionsX);
        var sz = Math.Max(1, subdivisionsZ);
        var b = new Builder((sx + 1) * (sz + 1), 1);
        AddGrid(b, new Vector3(-width * 0.5f, 0f, -length * 0.5f), new Vector3(width, 0f, 0f), new Vector3(0f, 0f, length), sx, sz, Vector3.UnitY, 0);
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// A cylinder around the y axis, centred on the origin: (segments+1)(heightSegments+1)
    /// side vertices plus 2(segments+1) for the caps.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, int heightSegments = 1, bool capped = true)
    {
        var seg = Math.Max(3, segments);
        var hs = Math.Max(1, heightSegments);
        var b = new Builder((seg + 1) * (hs + 1) + (capped ? 2 * (seg + 1) : 0), 1);
        var half = height * 0.5f;
        var side = b.count;
        for (var j = 0; j <= hs; j++)
        {
            var y = -half + height * j / hs;
            for (var i = 0; i <= seg; i++)
            {
                var a = MathF.PI * 2f * i / seg;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                b.Add(dir * radius + new Vector3(0f, y, 0f), dir, new Vector2((float)i / seg, (float)j / hs));
            }
        }

        for (var j = 0; j < hs; j++)
        {
            for (var i = 0; i < seg; i++)
            {
                var i00 = side + j * (seg + 1) + i;
                var i10 = i00 + 1;
                var i01 = i00 + seg + 1;
                var i11 = i01 + 1;
                var outward = b.position(i00) + b.position(i11) - new Vector3(0f, b.position(i00).Y + b.position(i11).Y, 0f);
                b.QuadOutward(i00, i10, i11, i01, outward, 0);
            }
        }

        if (capped)
        {
            for (var c = 0; c < 2; c++)
            {
                var up = c == 0 ? Vector3.UnitY : -Vector3.UnitY;
                var y = c == 0 ? half : -half;
                var centre = b.Add(new Vector3(0f, y, 0f), up, new Vector2(0.5f, 0.5f));
                for (var i = 0; i < seg; i++)
                {
                    var a = MathF.PI * 2f * i / seg;
                    b.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), up, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
                }

                for (var i = 0; i < seg; i++)
                {
                    b.TriangleOutward(centre, centre + 1 + i, centre + 1 + (i + 1) % seg, up, 0);
                }
            }
        }

        return b.ToMesh("Cylinder");
    }

    /// <summary>A sphere centred on the origin: (longitude+1)(latitude+1) vertices.</summary>
    public static Mesh Sphere(float radius, int longitudeSegments = 24, int latitudeSegments = 16)
    {
        var lon = Math.Max(3, longitudeSegments);
        var lat = Math.Max(2, latitudeSegments);
        var b = new Builder((lon + 1) * (lat + 1), 1);
        for (var j = 0; j <= lat; j++)
        {
            var phi = MathF.PI * j / lat;
            for (var i = 0; i <= lon; i++)
            {
                var theta = MathF.PI * 2f * i / lon;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                if (j == 0 || j == lat)
                {
                    dir = new Vector3(0f, j == 0 ? 1f : -1f, 0f);
                }

                b.Add(dir * radius, dir, new Vector2((float)i / lon, (float)j / lat));
            }
        }

        for (var j = 0; j < lat; j++)
        {
            for (var i = 0; i < lon; i++)
            {
                var i00 = j * (lon + 1) + i;
                var i10 = i00 + 1;
                var i01 = i00 + lon + 1;
                var i11 = i01 + 1;
                var outward = b.position(i00) + b.position(i11);
                if (j == 0)
                {
                    b.TriangleOutward(i00, i01, i11, outward, 0);
                }
                else if (j == lat - 1)
                {
                    b.TriangleOutward(i00, i10, i01, outward, 0);
                }
                else
                {
                    b.QuadOutward(i00, i10, i11, i01, outward, 0);
                }
            }
        }

        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// A flat strip along a centre line (a road), level across with world up:
    /// points × (widthSegments+1) vertices, u across, v along in widths.
    /// </summary>
    public static Mesh RoadStrip(ReadOnlySpan<Vector3> centre, float width, int widthSegments = 1)
    {
        var rotations = new Quaternion[centre.Length];
        for (var i = 0; i < centre.Length; i++)
        {
            var ahead = centre[Math.Min(i + 1, centre.Length - 1)] - centre[Math.Max(i - 1, 0)];
            ahead.Y = 0f;
            rotations[i] = ahead.LengthSquared() > 1e-12f ? Quaternion.LookRotation(ahead, Vector3.UnitY) : (i > 0 ? rotations[i - 1] : Quaternion.Identity);
        }

        return RoadStrip(centre, rotations, width, widthSegments);
    }

    /// <summary>A strip along a centre line whose cross-section follows the given rotations (x across, y up).</summary>
    public static Mesh RoadStrip(ReadOnlySpan<Vector3> centre, ReadOnlySpan<Quaternion> rotations, float width, int widthSegments = 1)
    {
        if (centre.Length < 2 || rotations.Length != centre.Length)
        {
            throw new ArgumentException($"A strip needs at least two centre points and one rotation per point (got {centre.Length} points, {rotations.Length} rotations).");
        }

        var ws = Math.Max(1, widthSegments);
        var b = new Builder(centre.Length * (ws + 1), 1);
        var along = 0f;
        for (var i = 0; i < centre.Length; i++)
        {
            if (i > 0)
            {
                along += Vector3.Distance(centre[i], centre[i - 1]);
            }

            var right = Vector3.Transform(Vector3.UnitX, rotations[i]);
            var up = Vector3.Transform(Vector3.UnitY, rotations[i]);
            for (var w = 0; w <= ws; w++)
            {
                var f = (float)w / ws;
                b.Add(centre[i] + right * ((f - 0.5f) * width), up, new Vector2(f, width > 0f ? along / width : 0f));
            }
        }

        for (var i = 0; i + 1 < centre.Length; i++)
        {
            var up = Vector3.Transform(Vector3.UnitY, rotations[i]);
            for (var w = 0; w < ws; w++)
            {
                var i00 = i * (ws + 1) + w;
                b.QuadOutward(i00, i00 + 1, i00 + ws + 2, i00 + ws + 1, up, 0);
            }
        }

        return b.ToMesh("Road");
    }

    /// <summary>
    /// A closed, smooth car body (painted panels in sub-mesh 0, windows in sub-mesh 1) with
    /// 6n² + 2 welded vertices for n = <see cref="CarBodyShape.subdivisions"/>, fine enough
    /// to dent: 3,458 at the default n = 24.
    /// </summary>
    public static Mesh CarBody(CarBodyShape? shape = null)
    {
        shape ??= new CarBodyShape();
        var n = Math.Clamp(shape.subdivisions, 2, 60);
        var stride = n + 1;
        var lattice = new int[stride * stride * stride];
        Array.Fill(lattice, -1);
        var b = new Builder(6 * n * n + 2, 2);
        var upper = new List<float>(6 * n * n + 2);
        var cabin = new List<float>(6 * n * n + 2);

        int Vertex(int i, int j, int k)
        {
            var key = (i * stride + j) * stride + k;
            if (lattice[key] < 0)
            {
                var p = CarPoint(shape, i / (float)n, j / (float)n, k / (float)n, out var u, out var c);
                lattice[key] = b.Add(p, Vector3.UnitY, new Vector2(p.X / shape.width + 0.5f, p.Z / shape.length + 0.5f));
                upper.Add(u);
                cabin.Add(c);
            }

            return lattice[key];
        }

        foreach (var (normal, u, v) in Faces)
        {
            for (var a = 0; a < n; a++)
            {
                for (var c = 0; c < n; c++)
                {
                    var i00 = LatticeVertex(normal, u, v, a, c, n, Vertex);
                    var i10 = LatticeVertex(normal, u, v, a + 1, c, n, Vertex);
                    var i01 = LatticeVertex(normal, u, v, a, c + 1, n, Vertex);
                    var i11 = LatticeVertex(normal, u, v, a + 1, c + 1, n, Vertex);

                    // Whole quads of the lattice are glass or paint, so window edges run straight.
                    var up = (upper[i00] + upper[i10] + upper[i01] + upper[i11]) * 0.25f;
                    var cab = (cabin[i00] + cabin[i10] + cabin[i01] + cabin[i11]) * 0.25f;
                    var rear = b.position(i00).Z + b.position(i11).Z < 2f * shape.roofCenter * shape.length;
                    // A painted engine lid under a short rear window keeps the side windows off it too.
                    var rearGlass = rear ? Mathf.Clamp01(shape.rearWindowGlass) : 1f;
                    var glass = normal.X != 0f
                        ? up > 0.3f && cab > MathF.Max(0.6f, 1f - 0.6f * rearGlass)
                        : normal.Y > 0f && up > 0.9f && cab > 1f - 0.9f * rearGlass && cab < 0.9f;
                    var sub = glass ? CarGlassSubMesh : CarPaintSubMesh;
                    b.Triangle(i00, i10, i01, sub);
                    b.Triangle(i10, i11, i01, sub);
                }
            }
        }

        var mesh = b.ToMesh("CarBody", recalculateNormals: true);
        return mesh;
    }

    /// <summary>
    /// Joins parts into one mesh, each placed by its matrix. Merged, everything is one
    /// sub-mesh; otherwise each part's sub-meshes follow the previous part's.
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<CombineInstance> parts, bool mergeSubMeshes = true)
    {
        var total = 0;
        var subCount = 0;
        var anyColors = false;
        foreach (var part in parts)
        {
            total += part.mesh.vertexCount;
            subCount += part.mesh.subMeshCount;
            anyColors |= part.mesh.ColorSpan.Length > 0;
        }

        var b = new Builder(total, mergeSubMeshes ? 1 : Math.Max(1, subCount));
        var colors = anyColors ? new List<Color>(total) : null;
        var sub = 0;
        foreach (var part in parts)
        {
            var m = part.mesh;
            var baseIndex = b.count;
            var normalMatrix = Matrix4x4.Invert(part.transform, out var inv) ? Matrix4x4.Transpose(inv) : part.transform;
            var verts = m.VertexSpan;
            var norms = m.NormalSpan;
            var uvs = m.UvSpan;
            var cols = m.ColorSpan;
            for (var i = 0; i < verts.Length; i++)
            {
                var nrm = i < norms.Length ? Vector3.TransformNormal(norms[i], normalMatrix) : Vector3.UnitY;
                b.Add(Vector3.Transform(verts[i], part.transform), nrm.normalized, i < uvs.Length ? uvs[i] : Vector2.Zero);
                colors?.Add(i < cols.Length ? cols[i] : Color.white);
            }

            // A mirroring matrix turns faces inside out; swap two corners to keep them facing out.
            var flip = part.transform.GetDeterminant() < 0f;
            for (var s = 0; s < m.subMeshCount; s++)
            {
                var tris = m.GetTriangleSpan(s);
                var target = mergeSubMeshes ? 0 : sub + s;
                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    if (flip)
                    {
                        b.Triangle(baseIndex + tris[t], baseIndex + tris[t + 2], baseIndex + tris[t + 1], target);
                    }
                    else
                    {
                        b.Triangle(baseIndex + tris[t], baseIndex + tris[t + 1], baseIndex + tris[t + 2], target);
                    }
                }
            }

            sub += m.subMeshCount;
        }

        var mesh = b.ToMesh(parts.Length > 0 ? parts[0].mesh.name + " (Combined)" : "Combined");
        if (colors is not null)
        {
            mesh.colors = colors.ToArray();
        }

        return mesh;
    }

    /// <summary>A copy of <paramref name="mesh"/> moved by <paramref name="matrix"/>, sub-meshes kept.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 matrix)
    {
        var result = Combine(new[] { new CombineInstance(mesh, matrix) }, mergeSubMeshes: false);
        result.name = mesh.name;
        return result;
    }

    private static int LatticeVertex(Vector3 normal, Vector3 u, Vector3 v, int a, int c, int n, Func<int, int, int, int> vertex)
    {
        var fixedCoord = normal.X + normal.Y + normal.Z > 0f ? n : 0;
        var p = u * a + v * c + new Vector3(MathF.Abs(normal.X), MathF.Abs(normal.Y), MathF.Abs(normal.Z)) * fixedCoord;
        return vertex((int)p.X, (int)p.Y, (int)p.Z);
    }

    /// <summary>Maps a point of the unit lattice cube (0..1 per axis) onto the car's surface.</summary>
    private static Vector3 CarPoint(CarBodyShape s, float ux, float uy, float uz, out float upper, out float cabin)
    {
        var half = new Vector3(s.width, s.bodyHeight, s.length) * 0.5f;
        var real = new Vector3(ux - 0.5f, uy - 0.5f, uz - 0.5f) * (half * 2f);
        var radius = MathF.Min(s.roundness, 0.49f * MathF.Min(s.width, MathF.Min(s.bodyHeight, s.length)));
        var innerHalf = half - new Vector3(radius);
        var inner = Vector3.Clamp(real, -innerHalf, innerHalf);
        var d = real - inner;
        var p = d.LengthSquared() > 1e-12f ? inner + Vector3.Normalize(d) * radius : real;

        var zn = p.Z / s.length;
        var t = (p.Y + half.Y) / (2f * half.Y);
        var roofStart = s.roofCenter - s.roofLength * 0.5f;
        var roofEnd = s.roofCenter + s.roofLength * 0.5f;
        var a = Mathf.Clamp01(s.roofArc);
        var rise = Smooth01((zn - (roofStart - s.rearWindowLength)) / MathF.Max(1e-4f, s.rearWindowLength));
        var fall = Smooth01((zn - roofEnd) / MathF.Max(1e-4f, s.windscreenLength));
        cabin = rise * (1f - fall);
        if (a > 0f)
        {
            // One arc from the foot of the rear window over the roof to the foot of the windscreen.
            var reach = zn < s.roofCenter ? s.roofLength * 0.5f + s.rearWindowLength : s.roofLength * 0.5f + s.windscreenLength;
            var u = MathF.Min(1f, MathF.Abs(zn - s.roofCenter) / MathF.Max(1e-4f, reach));
            cabin += (1f - MathF.Pow(u, 2.4f) - cabin) * a;
        }
        upper = Smooth01((t - 0.5f) / 0.5f);
        var lift = cabin * upper;

        var nose = Fall((zn - s.noseStart) / MathF.Max(1e-4f, s.noseSpan), a);
        var tail = Fall((-zn - s.tailStart) / MathF.Max(1e-4f, s.tailSpan), a);
        var drop = (s.noseDrop * nose + (s.tailDrop ?? s.noseDrop * 0.5f) * tail) * t;
        var x = p.X * (1f - lift * (1f - s.roofWidth)) * (1f - 0.06f * nose);
        if (s.fenderBulge > 0f)
        {
            // The arches stand out of a body narrower by the bulge, rounded around each wheel, and
            // keep their tops while the hood and the tail between them fall away.
            var ground = p.Y + half.Y + s.groundClearance;
            var side = Smooth01((MathF.Abs(p.X) / half.X - 0.45f) / 0.55f);
            var arch = MathF.Max(Arch(s, s.frontFenderZ, p.Z, ground), Arch(s, s.rearFenderZ, p.Z, ground));
            var rim = Smooth01(arch / 0.35f);
            drop *= 1f - rim * side;
            x = x * (1f - s.fenderBulge / half.X) + MathF.Sign(p.X) * s.fenderBulge * arch * side;
        }

        var y = p.Y + lift * s.cabinHeight - drop;
        return new Vector3(x, y + half.Y + s.groundClearance, p.Z);
    }

    /// <summary>How far out a wheel arch stands at a point of the body's side: 1 at the wheel centre, 0 beyond the arch.</summary>
    private static float Arch(CarBodyShape s, float centerZ, float z, float y)
    {
        // Towards the nose and the tail an arch may run on further than its radius.
        var dz = z - centerZ;
        if (dz * centerZ > 0f)
        {
            dz /= MathF.Max(1f, s.fenderReach);
        }

        var dy = y - s.fenderCenterHeight;
        var d2 = (dz * dz + dy * dy) / MathF.Max(1e-4f, s.fenderRadius * s.fenderRadius);
        return d2 < 1f ? MathF.Sqrt(1f - d2) : 0f;
    }

    /// <summary>0 to 1 over x in 0..1: an S-curve, or with <paramref name="arc"/> 1 a quarter circle that leaves 0 flat and ends steeply (a rounded nose or tail).</summary>
    private static float Fall(float x, float arc)
    {
        x = Mathf.Clamp01(x);
        var round = 1f - MathF.Sqrt(1f - x * x);
        return Smooth01(x) + (round - Smooth01(x)) * arc;
    }

    private static float Smooth01(float x)
    {
        x = Mathf.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    private static void AddGrid(Builder b, Vector3 origin, Vector3 uSpan, Vector3 vSpan, int su, int sv, Vector3 normal, int subMesh)
    {
        var start = b.count;
        for (var j = 0; j <= sv; j++)
        {
            for (var i = 0; i <= su; i++)
            {
                b.Add(origin + uSpan * ((float)i / su) + vSpan * ((float)j / sv), normal, new Vector2((float)i / su, (float)j / sv));
            }
        }

        for (var j = 0; j < sv; j++)
        {
            for (var i = 0; i < su; i++)
            {
                var i00 = start + j * (su + 1) + i;
                b.QuadOutward(i00, i00 + 1, i00 + su + 2, i00 + su + 1, normal, subMesh);
            }
        }
    }

    /// <summary>Collects vertices and per-sub-mesh triangles before they become a <see cref="Mesh"/>.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions;
        private readonly List<Vector3> _normals;
        private readonly List<Vector2> _uvs;
        private readonly List<int>[] _triangles;

        public Builder(int capacity, int subMeshes)
        {
            _positions = new List<Vector3>(capacity);
            _normals = new List<Vector3>(capacity);
            _uvs = new List<Vector2>(capacity);
            _triangles = new List<int>[subMeshes];
            for (var i = 0; i < subMeshes; i++)
            {
                _triangles[i] = new List<int>(capacity * 6);
            }
        }

        public int count => _positions.Count;

        public Vector3 position(int i) => _positions[i];

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c, int subMesh)
        {
            var list = _triangles[subMesh];
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }

        /// <summary>Adds a triangle wound so that its normal points along <paramref name="outward"/>.</summary>
        public void TriangleOutward(int a, int b, int c, Vector3 outward, int subMesh)
        {
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(n, outward) >= 0f)
            {
                Triangle(a, b, c, subMesh);
            }
            else
            {
                Triangle(a, c, b, subMesh);
            }
        }

        /// <summary>Adds the quad a-b-c-d (corners in order around it) as two triangles facing <paramref name="outward"/>.</summary>
        public void QuadOutward(int a, int b, int c, int d, Vector3 outward, int subMesh)
        {
            var n = Vector3.Cross(_positions[b] - _positions[a], _positions[d] - _positions[a]);
            if (Vector3.Dot(n, outward) >= 0f)
            {
                Triangle(a, b, d, subMesh);
                Triangle(b, c, d, subMesh);
            }
            else
            {
                Triangle(a, d, b, subMesh);
                Triangle(b, d, c, subMesh);
            }
        }

        public Mesh ToMesh(string name, bool recalculateNormals = false)
        {
            var mesh = new Mesh(name)
            {
                vertices = _positions.ToArray(),
                normals = _normals.ToArray(),
                uv = _uvs.ToArray(),
            };
            mesh.subMeshCount = _triangles.Length;
            for (var i = 0; i < _triangles.Length; i++)
            {
                mesh.SetTriangles(_triangles[i].ToArray(), i);
            }

            if (recalculateNormals)
            {
                mesh.RecalculateNormals();
            }

            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
