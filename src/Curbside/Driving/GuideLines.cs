using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Vehicles;

namespace Curbside.Driving;

/// <summary>
/// The paths the four wheels will take for the steering angle as it is now, drawn on the ground while
/// the car reverses slowly: the rear wheels' in amber, the front wheels' (which swing out) in white, with
/// cross marks 1, 2 and 3 m behind the rear axle, fading out with distance. It sits on a child of the
/// car, so the paths move with it; the geometry comes from the car's own wheels (<see cref="GuidePath"/>).
/// One mesh per half degree of steering, up to the car's lock, is made when the car gets its lines and
/// kept, so steering costs no allocation while driving.
/// </summary>
public sealed class GuideLines : Behaviour
{
    public const float AngleStep = 0.5f;

    private const int Segments = 28;
    private const float LineWidth = 0.12f;
    private const float MarkWidth = 0.09f;

    private static readonly Color RearColor = Color.FromHex("#ffc533");
    private static readonly Color FrontColor = new(0.92f, 0.96f, 1f);
    private static readonly Color[] MarkColors = [Color.FromHex("#ff3b30"), Color.FromHex("#ffc533"), Color.FromHex("#3ddc6a")];

    private Dictionary<int, Mesh> _meshes = new();
    private MeshFilter? _filter;
    private MeshRenderer? _renderer;

    public VehicleController? vehicle;

    /// <summary>How far back the rear axle's path is drawn, m.</summary>
    public float length = 5f;

    /// <summary>Shown while reversing below this speed, km/h.</summary>
    public float showBelowKmh = 10f;

    /// <summary>Show the lines whatever the car does (a bench measures their cost so).</summary>
    public bool forced;

    /// <summary>Whether the lines show in this frame.</summary>
    public bool Showing => _renderer is { Enabled: true };

    /// <summary>The steering angle, degrees, of the mesh shown (a multiple of <see cref="AngleStep"/>).</summary>
    public float ShownAngle { get; private set; }

    public Mesh? ShownMesh => _filter?.SharedMesh;

    /// <summary>
    /// The geometry the paths are drawn from, out of the car's wheels: the wheelbase (front axle to
    /// rear axle), the rear axle's place along the car, and each wheel's place on the ground (x, z).
    /// </summary>
    public static (float Wheelbase, float RearAxleZ, Vector2[] Wheels) Geometry(VehicleController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var wheels = car.Wheels;
        if (wheels.Count == 0)
        {
            var p = car.Preset;
            return (p.Wheelbase, p.RearAxleZ, [new(-p.Track / 2, p.FrontAxleZ), new(p.Track / 2, p.FrontAxleZ), new(-p.Track / 2, p.RearAxleZ), new(p.Track / 2, p.RearAxleZ)]);
        }

        float front = 0, rear = 0;
        int fronts = 0, rears = 0;
        var points = new Vector2[wheels.Count];
        for (var i = 0; i < wheels.Count; i++)
        {
            var m = wheels[i].MountPosition;
            points[i] = new Vector2(m.X, m.Z);
            if (wheels[i].IsFront)
            {
                front += m.Z;
                fronts++;
            }
            else
            {
                rear += m.Z;
                rears++;
            }
        }

        front = fronts > 0 ? front / fronts : car.Preset.FrontAxleZ;
        rear = rears > 0 ? rear / rears : car.Preset.RearAxleZ;
        return (front - rear, rear, points);
    }

    /// <summary>The lines for a steering angle, in the car's ground plane (y = 0), reversing.</summary>
    public static Mesh Build(VehicleController car, float steerDegrees, float length)
    {
        var (wheelbase, rearZ, wheels) = Geometry(car);
        var radius = GuidePath.TurningRadius(wheelbase, steerDegrees);
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (var w = 0; w < wheels.Length; w++)
        {
            var isFront = car.Wheels.Count > w ? car.Wheels[w].IsFront : w < 2;
            var color = isFront ? FrontColor : RearColor;
            for (var i = 0; i <= Segments; i++)
            {
                var s = -length * i / Segments;
                var p = GuidePath.Travel(wheels[w], rearZ, radius, s);
                var ahead = GuidePath.Travel(wheels[w], rearZ, radius, s - 0.05f);
                var along = ahead - p;
                along = along.LengthSquared() > 1e-10f ? Vector2.Normalize(along) : -Vector2.UnitY;
                var side = new Vector2(along.Y, -along.X) * (LineWidth / 2f);
                var fade = 1f - (i / (float)Segments);
                var c = color.WithAlpha(0.15f + (0.8f * fade));
                vertices.Add(new Vector3(p.X - side.X, 0, p.Y - side.Y));
                vertices.Add(new Vector3(p.X + side.X, 0, p.Y + side.Y));
                colors.Add(c);
                colors.Add(c);
                if (i > 0)
                {
                    var b = vertices.Count - 4;
                    triangles.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
                }
            }
        }

        // Cross marks between the rear wheels' paths, 1, 2 and 3 m back.
        for (var m = 0; m < MarkColors.Length; m++)
        {
            var s = -(m + 1f);
            if (-s > length)
            {
                break;
            }

            Vector2 left = Vector2.Zero, right = Vector2.Zero;
            var found = 0;
            for (var w = 0; w < wheels.Length; w++)
            {
                var isFront = car.Wheels.Count > w ? car.Wheels[w].IsFront : w < 2;
                if (isFront)
                {
                    continue;
                }

                var p = GuidePath.Travel(wheels[w], rearZ, radius, s);
                if (wheels[w].X < 0)
                {
                    left = p;
                }
                else
                {
                    right = p;
                }

                found++;
            }

            if (found < 2)
            {
                break;
            }

            var across = right - left;
            var normal = Vector2.Normalize(new Vector2(-across.Y, across.X)) * (MarkWidth / 2f);
            var c = MarkColors[m].WithAlpha(0.85f * (1f - (m * 0.22f)));
            var b = vertices.Count;
            vertices.Add(new Vector3(left.X - normal.X, 0.005f, left.Y - normal.Y));
            vertices.Add(new Vector3(left.X + normal.X, 0.005f, left.Y + normal.Y));
            vertices.Add(new Vector3(right.X - normal.X, 0.005f, right.Y - normal.Y));
            vertices.Add(new Vector3(right.X + normal.X, 0.005f, right.Y + normal.Y));
            colors.AddRange([c, c, c, c]);
            triangles.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
        }

        var mesh = new Mesh(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"guide lines {steerDegrees:0.0}"))
        {
            Vertices = [.. vertices],
            Colors = [.. colors],
            Normals = [.. Enumerable.Repeat(Vector3.UnitY, vertices.Count)],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    protected override void Awake()
    {
        _filter = SceneObject.AddComponent<MeshFilter>();
        _renderer = SceneObject.AddComponent<MeshRenderer>();
        _renderer.SharedMaterial = Engine.Content.GetOrCreate("material:guide lines", () => new Material("Guide lines", Color.White, MaterialKind.Transparent) { DoubleSided = true });
        _renderer.CastShadows = false;
        _renderer.ReceiveShadows = false;
        _renderer.Enabled = false;
    }

    /// <summary>The lines for every half degree up to the car's full lock are made before the drive, so none is made while driving.</summary>
    protected override void Start()
    {
        if (vehicle is not { IsAlive: true } car)
        {
            return;
        }

        // Shared by every car of the same geometry and kept on the GPU: a revive or the next attempt
        // draws the same lines without making or uploading any of them again.
        var (wheelbase, rearAxle, wheels) = Geometry(car);
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"guide lines:{wheelbase:0.###}:{rearAxle:0.###}:{length:0.###}:{string.Join(';', wheels.Select(w => $"{w.X:0.###},{w.Y:0.###}"))}");
        _meshes = Engine.Content.GetOrCreate(key, () => new Dictionary<int, Mesh>());
        var steps = (int)MathF.Ceiling(car.Preset.SteerLowSpeedDegrees / AngleStep);
        for (var step = -steps; step <= steps; step++)
        {
            // Uploaded now too: reversing shows a new one with every half degree of steering.
            Engine.Graphics.MakeAhead(LinesFor(car, step));
        }

        // And the renderer that shows them, hidden until the car first reverses.
        Engine.Graphics.MakeAhead(SceneObject);
    }

    protected override void OnDisable()
    {
        if (_renderer is not null)
        {
            _renderer.Enabled = false;
        }
    }

    private Mesh LinesFor(VehicleController car, int step)
    {
        if (!_meshes.TryGetValue(step, out var mesh))
        {
            mesh = Build(car, step * AngleStep, length);
            mesh.KeepOnGpu = true;
            _meshes.Add(step, mesh);
        }

        return mesh;
    }

    protected override void LateUpdate()
    {
        if (_renderer is null || _filter is null)
        {
            return;
        }

        var car = vehicle;
        var show = car is { IsAlive: true, Enabled: true } && (forced || (car.IsReversing && MathF.Abs(car.SpeedKmh) < showBelowKmh));
        _renderer.Enabled = show;
        if (!show)
        {
            return;
        }

        var step = (int)MathF.Round(car!.SteerAngle / AngleStep);
        var mesh = LinesFor(car, step);

        ShownAngle = step * AngleStep;
        if (!ReferenceEquals(_filter.SharedMesh, mesh))
        {
            _filter.SharedMesh = mesh;
        }

        // Just above the road under the wheels, wherever the springs hold the body.
        var ground = 0f;
        var wheels = car.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            ground += w.MountPosition.Y - w.SuspensionLength - w.Radius;
        }

        var y = (wheels.Count > 0 ? ground / wheels.Count : 0f) + 0.03f;
        if (MathF.Abs(Transform.LocalPosition.Y - y) > 0.005f)
        {
            Transform.LocalPosition = new Vector3(0, y, 0);
        }
    }
}
