/*
 * Times one scene drawn by RaylibRenderer, with and without instancing, and by the hand-written
 * BareRaylib, then prints a table for each shadow setting. Run opens the window, loads the scene
 * that Build creates, and constructs BareRaylib last, because that class copies meshes, materials
 * and the sun's direction out of the engine. Every path goes through Frame, which updates the
 * engine, draws through a FrameDraw delegate and presents, so the shared cost is the same for all.
 * Measure turns a run of frames into a Result, and Run compares the medians. GL objects live only
 * as long as the window, so the renderers are disposed before it closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Platform.Content;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib;
using Curbside.Platform.Raylib.Rendering;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Curbside.Platform.Rendering.Camera;
using Color = Curbside.Platform.Rendering.Color;
using Material = Curbside.Platform.Rendering.Material;
using Mesh = Curbside.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Curbside.Benchmarks;

/// <summary>
/// <c>dotnet run -c Release --project bench/Curbside.Benchmarks -- render [frames] [rounds]</c>, under a
/// display (xvfb-run -a -s "-screen 0 1280x720x24"). A 1280x720 window draws the same 1,000 lit dynamic
/// renderers (boxes and cylinders, four materials, on a ground plane, with fog) through
/// <see cref="RaylibRenderer"/> (instancing on and off) and through bare raylib calls with the same
/// shaders — one <c>DrawMesh</c> per object per pass, no culling — with the sun's shadows off, then on.
/// Runs are interleaved over several rounds and the median is printed (this machine is noisy), with the
/// time ratio to bare raylib and the managed bytes allocated per frame.
/// </summary>
internal static class RenderBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Counts the props only; the ground plane is one renderer more.
    /// </summary>
    private const int Objects = 1000;
    /// <summary>
    /// Untimed frames drawn after each change of path, so that the cost of switching stays out of
    /// the measurement.
    /// </summary>
    private const int WarmUpFrames = 30;
    /// <summary>
    /// Side of the square depth texture that BareRaylib renders from the sun. Its texel size and
    /// shadow offsets are derived from this.
    /// </summary>
    private const int ShadowMapSize = 1024;

    /// <summary>
    /// The position is the meaning: Run treats 0 as the bare baseline and 1 as the mode with
    /// instancing on, so reordering the labels alone would mislabel the results.
    /// </summary>
    private static readonly string[] Modes = ["bare raylib", "ours, instancing", "ours, no instancing"];

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        // Checked before the window is opened, so a missing display ends in a message and exit
        // code 1.
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Console.Error.WriteLine($"The render benchmark needs a display: {problem} (run it under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 1;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "Curbside render benchmark");
        // The using variables inside this block are disposed in reverse order when it is left,
        // before the finally part closes the window and takes the GL context with it.
        try
        {
            using var host = new HeadlessHost();
            var engine = host.Engine;
            engine.Screen.SetSize(Width, Height);
            // Assigned by the scene builder when the scene loads; the shadow loop below relies on
            // it being set.
            Light sun = null!;
            engine.Scenes.Register(0, "render benchmark", scene => sun = Build(scene, engine.Graphics.Settings));
            host.LoadScene(0);
            engine.Graphics.Quality.SetQualityLevel(QualitySettings.DefaultLevel, applyExpensiveChanges: true);

            using var ours = new RaylibRenderer();
            // Draws through the platform renderer before BareRaylib is constructed, since that
            // constructor reads the engine's sun and renderer list and needs to know whether
            // hardware comparison is in use.
            RunFrames(host, (e, w, h) => ours.Draw(e, w, h), 2);
            using var bare = new BareRaylib(engine, ours.HardwareShadowCompare);
            Console.WriteLine("(both paths: the same shader variants, hardware depth comparison when available, the sky cleared to the fog colour)");

            Console.WriteLine($"Render benchmark: {Width}x{Height}, {Objects} lit dynamic renderers and a ground plane, fog, {frames} frames per run, median of {rounds} rounds, shadow map {ShadowMapSize}.");
            Console.WriteLine($"GL: {Rlgl.GetVersion()}, hardware shadow comparison: {ours.HardwareShadowCompare}");
            foreach (var shadows in new[] { false, true })
            {
                // The platform reads the light and the bare path reads its own flag, so both must
                // be switched together or the rows would compare different work.
                sun.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
                bare.Shadows = shadows;
                var results = new List<Result>[Modes.Length];
                for (var m = 0; m < Modes.Length; m++)
                {
                    results[m] = new List<Result>();
                }

                for (var round = 0; round < rounds; round++)
                {
                    for (var m = 0; m < Modes.Length; m++)
                    {
                        // Set before the warm-up, so those frames already run in the mode that is
                        // about to be measured. It has no effect on the bare path.
                        ours.Instancing = m == 1;
                        // The delegate is created here, outside Measure, so its allocation is not
                        // counted in the bytes per frame.
                        FrameDraw draw = m == 0 ? bare.Draw : ours.Draw;
                        RunFrames(host, draw, WarmUpFrames);
                        results[m].Add(Measure(host, draw, frames));
                    }
                }

                Console.WriteLine();
                Console.WriteLine($"Shadows {(shadows ? "on" : "off")}:");
                Console.WriteLine($"  {"path",-22} {"fps",8} {"ms/frame",9} {"time vs bare",13} {"bytes/frame",12} {"draw calls",11}");
                var bareMs = Median(results[0], r => r.Milliseconds);
                for (var m = 0; m < Modes.Length; m++)
                {
                    var ms = Median(results[m], r => r.Milliseconds);
                    // The maximum, not the median, so that a single round that allocates still
                    // shows in the table.
                    var bytes = results[m].Max(r => r.BytesPerFrame);
                    // The rounds end in the last mode, so the switch has to be set again before a
                    // frame is drawn to count calls. The bare path still holds the count of its
                    // latest frame.
                    ours.Instancing = m == 1;
                    var calls = m == 0 ? bare.DrawCalls : DrawCallsOf(host, ours);
                    // With a median of 4 ms the row shows 1000 / 4 = 250 fps. The bare row is
                    // divided by itself and reads 1.00x.
                    Console.WriteLine($"  {Modes[m],-22} {1000 / ms,8:F1} {ms,9:F2} {ms / bareMs,12:F2}x {bytes,12:F1} {calls,11}");
                }
            }

            // The loop ended with shadows on and instancing off, so only instancing needs
            // restoring before the final statistics.
            ours.Instancing = true;
            RunFrames(host, ours.Draw, 1);
            Console.WriteLine();
            Console.WriteLine($"Our last frame (instancing, shadows on): {ours.Stats}");
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    internal delegate void FrameDraw(Engine engine, int width, int height);

    /// <summary>
    /// Stats describe the latest frame, so one more is drawn, outside the timed runs.
    /// </summary>
    private static int DrawCallsOf(HeadlessHost host, RaylibRenderer renderer)
    {
        RunFrames(host, renderer.Draw, 1);
        return renderer.Stats.DrawCalls;
    }

    internal static Light Build(Scene scene, RenderSettings settings)
    {
        settings.Fog = true;
        settings.FogDensity = 0.006f;
        var box = BenchMeshes.Box();
        var cylinder = BenchMeshes.Cylinder(12);
        // Props cycle through four materials and two meshes. Since 4 is a multiple of 2, each
        // material always meets the same mesh: red and white are boxes, orange and blue cylinders.
        // That makes four mesh and material pairs of 250 props each.
        var materials = new[]
        {
            new Material("red", new Color(0.85f, 0.2f, 0.15f)),
            new Material("orange", new Color(1f, 0.55f, 0.1f)),
            new Material("white", new Color(0.9f, 0.9f, 0.88f)),
            new Material("blue", new Color(0.2f, 0.35f, 0.8f)) { Smoothness = 0.6f },
        };

        var ground = Put(scene, "ground", BenchMeshes.Plane(), new Material("ground", new Color(0.45f, 0.62f, 0.35f)), new Vector3(0, 0, 40), new Vector3(300, 1, 300), 0);
        // Keeps the ground out of the bare shadow pass, which tests this flag.
        ground.CastShadows = false;
        for (var i = 0; i < Objects; i++)
        {
            // 40 columns by 25 rows, 3 units apart: prop 0 is at x = -58.5, z = 2 and prop 999 at
            // x = 58.5, z = 74. The middle is (0, 0, 38), which the camera looks at and the bare
            // light box is centred on.
            var x = -58.5f + ((i % 40) * 3f);
            var z = 2f + ((i / 40) * 3f);
            // i * 7 % 5 runs through 0, 2, 4, 1, 3, so heights vary from 0.8 to 1.6 without
            // randomness and every run gets the same scene.
            var height = 0.8f + ((i * 7 % 5) * 0.2f);
            Put(scene, $"prop {i}", i % 2 == 0 ? box : cylinder, materials[i % materials.Length], new Vector3(x, height / 2, z), new Vector3(1.2f, height, 1.2f), i * 37 % 360);
        }

        var eye = scene.Create("camera");
        eye.Tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // The same colour as the fog, so distant objects fade into the background; the bare path
        // clears to this value too.
        camera.BackgroundColor = settings.FogColor;
        eye.Transform.Position = new Vector3(0, 42, -28);
        eye.Transform.LookAt(new Vector3(0, 0, 38));

        var sunObject = scene.Create("sun");
        var sun = sunObject.AddComponent<Light>();
        sunObject.Transform.EulerAngles = new Vector3(50, 30, 0);
        return sun;
    }

    private static MeshRenderer Put(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    internal static void RunFrames(HeadlessHost host, FrameDraw draw, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(host.Engine, draw);
        }
    }

    private static void Frame(Engine engine, FrameDraw draw)
    {
        // A fixed time step, so the engine advances equally on every path however long the frame
        // really took.
        engine.Update(1.0 / 60.0);
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        draw(engine, Width, Height);
        EndDrawing();
        engine.EndFrame();
    }

    /// <summary>
    /// The time covers the whole frame, engine update and buffer swap included, not just the draw
    /// calls. Only allocations on the calling thread are counted.
    /// </summary>
    internal static Result Measure(HeadlessHost host, FrameDraw draw, int frames)
    {
        var engine = host.Engine;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            Frame(engine, draw);
        }

        // The clock is read before the allocation counter, so reading the counter is not part of
        // the time.
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Result(elapsed / frames, allocated / (double)frames);
    }

    private static double Median(List<Result> results, Func<Result, double> value)
    {
        var sorted = results.Select(value).Order().ToArray();
        // An even count averages the two middle values: 4, 6, 7, 9 gives 6.5. The list must hold
        // at least one result.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    internal readonly record struct Result(double Milliseconds, double BytesPerFrame);

    /// <summary>
    /// The same picture through plain raylib: the renderer's shader variants (with raylib's matModel and
    /// colDiffuse inputs), a depth-texture shadow map, and one DrawMesh per renderer per pass, no culling.
    /// </summary>
    private sealed unsafe class BareRaylib : IDisposable
    {
        /// <summary>
        /// Draw addresses these by position, loc[0] to loc[12], so a name inserted or moved here
        /// means renumbering there.
        /// </summary>
        private static readonly string[] UniformNames = ["viewProjection", "lightViewProjection", "sunDirection", "sunLight", "ambientSky", "ambientGround", "cameraPosition", "fogParams", "surface", "emission", "shininess", "shadowParams", "shadowNormalOffset"];

        /// <summary>
        /// One GPU copy per engine mesh, however many renderers share it. Dispose releases them.
        /// </summary>
        private readonly Dictionary<Mesh, RlMesh> _meshes = new();
        private readonly Dictionary<Material, int> _materialIndex = new();
        /// <summary>
        /// Each material is prepared twice: index 0 without shadows, index 1 with them.
        /// </summary>
        private readonly List<(Material Source, RlMaterial[] ByShadows)> _materials = new();
        /// <summary>
        /// One compiled shader per feature set, with its uniform locations in the order of
        /// UniformNames and the smoothness of the material that first asked for it.
        /// </summary>
        private readonly Dictionary<LitFeatures, (Shader Shader, int[] Locations, float Smoothness)> _variants = new();
        private readonly Shader _depth;
        private readonly RlMaterial _depthMaterial;
        private readonly uint _fbo;
        private readonly uint _shadowMap;
        private readonly Matrix4x4 _lightViewProjection;
        private readonly int _depthViewProjection;

        public BareRaylib(Engine engine, bool hardwareCompare)
        {
            _depth = LoadShaderFromMemory(Shaders.DepthVertex(raylibUniforms: true), Shaders.DepthFragment);
            _depthViewProjection = GetShaderLocation(_depth, "viewProjection");

            _fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(_fbo);
            // The last argument asks for a texture instead of a renderbuffer, because the lit pass
            // has to sample the result.
            _shadowMap = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
            Rlgl.FramebufferAttach(_fbo, _shadowMap, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            // The lit shaders below are compiled with the same flag; the texture's compare mode
            // and the sampler in the shader have to agree.
            if (hardwareCompare)
            {
                Rlgl.TextureParameters(_shadowMap, 0x2801, 0x2601);
                Rlgl.TextureParameters(_shadowMap, 0x2800, 0x2601);
                SetCompareMode(_shadowMap);
            }

            _depthMaterial = LoadMaterialDefault();
            _depthMaterial.Shader = _depth;

            // A fixed light box over the whole field.
            var sun = engine.Graphics.Sun!;
            var rotation = Curbside.Platform.Scenes.Transform.LookRotation(sun.Transform.Forward, Vector3.UnitY);
            // The inverse of the sun's rotation turns world space so that the light travels along
            // positive Z.
            var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
            var centre = Vector3.Transform(new Vector3(0, 0, 38), toLight);
            // Row vectors are transformed left to right: rotate first, then move the middle of the
            // field to the origin. That is why centre was itself rotated into light space.
            var lightView = toLight * Matrix4x4.CreateTranslation(-centre);
            // The farthest prop centres are about 69 units from the middle of the field (58.5
            // across, 36 deep), so 75 holds them with a margin at any sun angle.
            const float half = 75f;
            const float near = -150f;
            const float far = 150f;
            // Maps x and y from -75..75 and z from -150..150 to -1..1. Near and far are symmetric,
            // so the depth offset comes out as zero.
            var ortho = new Matrix4x4(1 / half, 0, 0, 0, 0, 1 / half, 0, 0, 0, 0, 2 / (far - near), 0, 0, 0, -(far + near) / (far - near), 1);
            _lightViewProjection = lightView * ortho;

            var renderers = engine.Graphics.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var mesh = r.Filter!.SharedMesh!;
                if (!_meshes.ContainsKey(mesh))
                {
                    _meshes.Add(mesh, Upload(mesh));
                }

                var material = r.SharedMaterial!;
                if (_materialIndex.ContainsKey(material))
                {
                    continue;
                }

                var byShadows = new RlMaterial[2];
                // Preparing both versions now means that switching shadows only picks an index and
                // loads nothing while frames are timed.
                for (var shadows = 0; shadows < 2; shadows++)
                {
                    var features = Shaders.FeaturesFor(material.Kind, false, material.Smoothness, shadows == 1 && r.ReceiveShadows, material.DoubleSided, fog: true);
                    var m = LoadMaterialDefault();
                    m.Shader = Variant(features, hardwareCompare, material.Smoothness).Shader;
                    m.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(material.Color.R8, material.Color.G8, material.Color.B8, (byte)255);
                    // The shadow map travels in the normal map slot, so DrawMesh binds it by
                    // itself; Variant points that slot at the shadowMap sampler.
                    m.Maps[(int)MaterialMapIndex.Normal].Texture = new Texture2D { Id = _shadowMap, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = (PixelFormat)19 };
                    byShadows[shadows] = m;
                }

                _materialIndex.Add(material, _materials.Count);
                _materials.Add((material, byShadows));
            }
        }

        public bool Shadows { get; set; }

        public int DrawCalls { get; private set; }

        public void Draw(Engine engine, int width, int height)
        {
            // Flushes whatever raylib has queued, so that it is not drawn into the shadow target
            // or under the state set below.
            Rlgl.DrawRenderBatchActive();
            var renderers = engine.Graphics.Renderers;
            var camera = engine.Graphics.MainCamera!;
            var sun = engine.Graphics.Sun!;
            var settings = engine.Graphics.Settings;
            DrawCalls = 0;

            if (Shadows)
            {
                Rlgl.EnableFramebuffer(_fbo);
                Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
                Rlgl.EnableDepthTest();
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableBackfaceCulling();
                // System.Numerics keeps translation in the last row and raylib expects it in the
                // last column, hence the transpose on each matrix handed over.
                SetShaderValueMatrix(_depth, _depthViewProjection, Matrix4x4.Transpose(_lightViewProjection));
                for (var i = 0; i < renderers.Count; i++)
                {
                    var r = renderers[i];
                    if (r.CastShadows)
                    {
                        DrawMesh(_meshes[r.Filter!.SharedMesh!], _depthMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
                        DrawCalls++;
                    }
                }

                Rlgl.DisableFramebuffer();
                // Leaving the framebuffer does not restore the viewport; without this the scene
                // would be drawn into a 1024 x 1024 corner of the window.
                Rlgl.Viewport(0, 0, width, height);
            }

            var view = camera.WorldToCameraMatrix;
            var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            var f = 1 / tan;
            var (n, fa) = (camera.NearClipPlane, camera.FarClipPlane);
            // A perspective matrix for a view that looks along positive Z: w takes the view depth,
            // the near plane lands on -1 and the far plane on 1. A 60 degree field of view gives f
            // = 1.73.
            var projection = new Matrix4x4(f / camera.Aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (fa + n) / (fa - n), 1, 0, 0, -2 * fa * n / (fa - n), 0);
            // Width of the light box over the map size, about 0.146 world units per texel. The 150
            // is twice the half constant in the constructor and must follow it.
            var texelWorld = 150f / ShadowMapSize;
            var sunColor = sun.Color.ToVector3() * sun.Intensity;
            // Lighting values are uploaded once per shader and frame, not per object, since the
            // draws that follow share them.
            foreach (var (shader, loc, smoothness) in _variants.Values)
            {
                SetShaderValueMatrix(shader, loc[0], Matrix4x4.Transpose(view * projection));
                SetShaderValueMatrix(shader, loc[1], Matrix4x4.Transpose(_lightViewProjection));
                Set(shader, loc[2], -Vector3.Normalize(sun.Transform.Forward));
                // Colours are squared per component, so 0.5 becomes 0.25. Intensity is multiplied
                // in beforehand, so doubling it quadruples the light.
                Set(shader, loc[3], sunColor * sunColor);
                Set(shader, loc[4], settings.AmbientSkyColor.ToVector3() * settings.AmbientSkyColor.ToVector3());
                Set(shader, loc[5], settings.AmbientGroundColor.ToVector3() * settings.AmbientGroundColor.ToVector3());
                Set(shader, loc[6], camera.Transform.Position);
                // The variants are compiled with fog, so a density of zero is what turns it off.
                Set(shader, loc[7], new Vector4(settings.FogColor.ToVector3(), settings.Fog ? settings.FogDensity : 0));
                Set(shader, loc[8], new Vector4(Shaders.HighlightStrength(smoothness), 0, 0, 0));
                Set(shader, loc[9], Vector3.Zero);
                SetShaderValue(shader, loc[10], Shaders.Shininess(smoothness), ShaderUniformDataType.Float);
                // The last component is 0.6 of a texel divided by the light box's depth of 300,
                // about 0.0003 in depth range terms; the offset set next is 1.2 texels, about 0.18
                // world units.
                Set(shader, loc[11], new Vector4(1f / ShadowMapSize, sun.ShadowStrength, 1, 0.6f * texelWorld / 300f));
                SetShaderValue(shader, loc[12], 1.2f * texelWorld, ShaderUniformDataType.Float);
            }

            var bg = camera.BackgroundColor;
            Rlgl.ClearColor(bg.R8, bg.G8, bg.B8, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.DisableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            var shadows = Shadows ? 1 : 0;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var material = _materials[_materialIndex[r.SharedMaterial!]].ByShadows[shadows];
                DrawMesh(_meshes[r.Filter!.SharedMesh!], material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
                DrawCalls++;
            }

            // GL state outlives this call, so culling, blending and depth testing are put back for
            // whatever draws next in the same window.
            Rlgl.SetCullFace(1);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthTest();
        }

        public void Dispose()
        {
            foreach (var mesh in _meshes.Values)
            {
                UnloadMesh(mesh);
            }

            foreach (var (shader, _, _) in _variants.Values)
            {
                UnloadShader(shader);
            }

            UnloadShader(_depth);
            // Deletes the attached depth texture as well, which is why _shadowMap has no release
            // of its own.
            Rlgl.UnloadFramebuffer(_fbo);
        }

        private (Shader Shader, int[] Locations, float Smoothness) Variant(LitFeatures features, bool hardwareCompare, float smoothness)
        {
            if (!_variants.TryGetValue(features, out var v))
            {
                var shader = LoadShaderFromMemory(Shaders.LitVertex(features, raylibUniforms: true), Shaders.LitFragment(features, hardwareCompare));
                shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = GetShaderLocation(shader, "albedoMap");
                shader.Locs[(int)ShaderLocationIndex.MapNormal] = GetShaderLocation(shader, "shadowMap");
                // A uniform that a variant does not use gets location -1, and setting it later
                // does nothing, so Draw can upload the full list to each shader.
                v = (shader, UniformNames.Select(u => GetShaderLocation(shader, u)).ToArray(), smoothness);
                _variants.Add(features, v);
            }

            return v;
        }

        private static RlMesh Upload(Mesh source)
        {
            var triangles = source.Triangles;
            var mesh = new RlMesh(source.VertexCount, triangles.Length / 3);
            // The native arrays must exist before the spans below are taken, as those spans point
            // straight into them.
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            source.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
            source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
            source.Uv.CopyTo(mesh.TexCoordsAs<Vector2>());
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < triangles.Length; i++)
            {
                // raylib indices are 16 bits wide, so a mesh can address at most 65,536 vertices;
                // a larger index would wrap round.
                indices[i] = (ushort)triangles[i];
            }

            UploadMesh(ref mesh, false);
            return mesh;
        }

        private static void SetCompareMode(uint texture)
        {
            // glTexParameteri from raylib's GL loader (exported on Linux), as the renderer does.
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.AssemblyDirectory, out var lib)
                || !NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var slot))
            {
                return;
            }

            // The export is a variable that holds the function's address, not the function itself,
            // hence the extra dereference.
            var fn = (delegate* unmanaged<int, int, int, void>)*(IntPtr*)slot;
            // The GL call changes whichever texture is bound, so the shadow map is bound around
            // it.
            Rlgl.EnableTexture(texture);
            fn(0x0DE1, 0x884C, 0x884E);
            fn(0x0DE1, 0x884D, 0x0203);
            Rlgl.DisableTexture();
        }

        private static void Set(Shader shader, int loc, Vector3 v) => SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

        private static void Set(Shader shader, int loc, Vector4 v) => SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Unit meshes for the benchmark, from the content kit the game uses.</summary>
    private static class BenchMeshes
    {
        public static Mesh Box() => Shapes.Box(Vector3.One);

        /// <summary>
        /// A radius of 0.5 and a height of 1 fill the same unit cube as the box, so a prop's scale
        /// is its size in world units for both shapes.
        /// </summary>
        public static Mesh Cylinder(int segments) => Shapes.Cylinder(0.5f, 1f, segments);

        public static Mesh Plane() => Shapes.Plane(1f, 1f);
    }
}
