/*
 * Times two renderers drawing one scene in alternating blocks inside a single window and host. Run
 * opens the window, loads the scene, fixes the quality level and draws two frames with the main
 * renderer before SameWorkBare is built, because that class copies its settings and uploads the
 * scene's meshes once, at construction. Block and Quantile turn frames into times and medians. In
 * SameWorkBare, Draw culls into per-mesh lists, Fill packs them into one array, UploadInstances
 * sends it and DrawInstanced walks it, so fill order and draw order have to match. Readable lines
 * go to stderr and the JSON to stdout.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib;
using Curbside.Platform.Raylib.Rendering;
using Curbside.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Curbside.Platform.Rendering.Material;
using Mesh = Curbside.Platform.Rendering.Mesh;

namespace Curbside.Benchmarks;

/// <summary>
/// <c>dotnet run -c Release --project bench/Curbside.Benchmarks -- render-vs-bare [frames] [rounds]</c>, under a
/// display. The render benchmark's scene (1,000 lit dynamic renderers on a ground plane, four materials,
/// fog) drawn by <see cref="RaylibRenderer"/> and by a bare Raylib-cs program that does the same work with
/// rlgl calls: the same frustum culling and draw distance, the same instanced draws (one per mesh and
/// set of surface uniforms, the colour in each instance's row, instance rows in one buffer), the same
/// shader variants, and the same shadow pass (the light box fitted around the near view, the casters
/// inside it drawn instanced into a depth texture). The two alternate in one process (so the allocator
/// and the machine's load are shared) in short blocks of <c>frames</c> frames, <c>rounds</c> pairs of
/// blocks, which of the two goes first switching each round; shadows off, then on. Printed as one JSON
/// line: each side's median block, and the ratio as the median of the paired blocks' ratios (with its
/// quartiles), which a load that comes and goes over the run moves least.
/// </summary>
internal static class RenderVsBareBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Drawn untimed by both sides after the shadow setting changes, so shader variants compiled on
    /// first use don't land in a timed block.
    /// </summary>
    private const int WarmUpFrames = 30;
    /// <summary>
    /// Drawn untimed at the start of each block. With the default 50 frames a block is 58 frames
    /// long, 50 of them measured.
    /// </summary>
    private const int SwitchFrames = 8;

    public static int Run(string[] args)
    {
        // Text that is not an integer throws here, before a window exists. Rounds must be at least
        // 1, since Quantile needs a value to work on.
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        if (DisplayCheck.FindProblem() is { } problem)
        {
            Console.Error.WriteLine($"The render benchmark needs a display: {problem} (run it under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 1;
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(Width, Height, "Curbside render vs bare");
        try
        {
            using var host = new HeadlessHost();
            var engine = host.Engine;
            engine.Screen.SetSize(Width, Height);
            // Assigned by the scene callback below, which has to have run before the shadow loop
            // sets sun.Shadows.
            Light sun = null!;
            engine.Scenes.Register(0, "render vs bare", scene => sun = RenderBenchmark.Build(scene, engine.Graphics.Settings));
            host.LoadScene(0);
            // Set before SameWorkBare is built: its constructor reads the effective shadow
            // resolution once and sizes its depth texture from it.
            engine.Graphics.Quality.SetQualityLevel(QualitySettings.DefaultLevel, applyExpensiveChanges: true);

            using var ours = new RaylibRenderer();
            RenderBenchmark.RunFrames(host, ours.Draw, 2);
            // The compare mode and shadow distance are taken from the main renderer, after it has
            // drawn, so both sides sample and fit their shadow maps alike. The scene has to be
            // loaded too, as the constructor uploads the meshes of the renderers it finds.
            using var bare = new SameWorkBare(engine, ours.HardwareShadowCompare, ours.ShadowDistance);

            var results = new Dictionary<bool, (double Ours, double Bare, double Ratio, double Q1, double Q3)>();
            foreach (var shadows in new[] { false, true })
            {
                // The two switches have to change together: the bare side looks at its own Shadows
                // property and not at the light's.
                sun.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
                bare.Shadows = shadows;
                RenderBenchmark.RunFrames(host, ours.Draw, WarmUpFrames);
                RenderBenchmark.RunFrames(host, bare.Draw, WarmUpFrames);
                var oursMs = new List<double>();
                var bareMs = new List<double>();
                var pairRatios = new List<double>();
                for (var round = 0; round < rounds; round++)
                {
                    // A few frames after each switch are not timed: the other side's buffers and state settle.
                    double o, b;
                    // The order runs ours, bare, bare, ours, ours, bare and so on, so a steady
                    // drift in machine speed favours neither side.
                    if (round % 2 == 0)
                    {
                        o = Block(host, ours.Draw, frames);
                        b = Block(host, bare.Draw, frames);
                    }
                    else
                    {
                        b = Block(host, bare.Draw, frames);
                        o = Block(host, ours.Draw, frames);
                    }

                    oursMs.Add(o);
                    bareMs.Add(b);
                    // Above 1 means ours took longer: 6 ms against 5 ms gives 1.2.
                    pairRatios.Add(o / b);
                }

                // The ratio is taken pair by pair and then reduced, so it can differ from the
                // quotient of the two medians. Pairs (4, 4), (6, 2) and (10, 5) have ratios 1, 3
                // and 2, median 2, while the medians 6 and 4 would give 1.5.
                results[shadows] = (Quantile(oursMs, 0.5), Quantile(bareMs, 0.5), Quantile(pairRatios, 0.5), Quantile(pairRatios, 0.25), Quantile(pairRatios, 0.75));
                RenderBenchmark.RunFrames(host, ours.Draw, 1);
                Console.Error.WriteLine($"shadows {(shadows ? "on" : "off")}: ours {results[shadows].Ours:F2} ms ({ours.Stats}), bare {results[shadows].Bare:F2} ms ({bare.DrawCalls} draws, {bare.Casters} casters), paired ratio {results[shadows].Ratio:F3} (quartiles {results[shadows].Q1:F3}-{results[shadows].Q3:F3})");
            }

            var n = results[false];
            var w = results[true];
            // The invariant culture keeps the decimal separator a dot, which JSON requires.
            // Doubled braces stand for literal ones.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"render vs bare\",\"frames\":{frames},\"rounds\":{rounds},\"oursMs\":{n.Ours:F3},\"bareMs\":{n.Bare:F3},\"ratio\":{n.Ratio:F3},\"ratioQ1\":{n.Q1:F3},\"ratioQ3\":{n.Q3:F3},\"oursShadowsMs\":{w.Ours:F3},\"bareShadowsMs\":{w.Bare:F3},\"ratioShadows\":{w.Ratio:F3},\"ratioShadowsQ1\":{w.Q1:F3},\"ratioShadowsQ3\":{w.Q3:F3}}}"));
            return 0;
        }
        finally
        {
            // The using declarations sit inside the try block, so the bare side, the renderer and
            // the host are disposed, in that order, before this runs and while the GL context
            // their resources belong to still exists.
            CloseWindow();
        }
    }

    private static double Block(HeadlessHost host, RenderBenchmark.FrameDraw draw, int frames)
    {
        RenderBenchmark.RunFrames(host, draw, SwitchFrames);
        return RenderBenchmark.Measure(host, draw, frames).Milliseconds;
    }

    /// <summary>The value a share <paramref name="q"/> of the values lie below, between neighbours where it falls between two.</summary>
    private static double Quantile(List<double> values, double q)
    {
        // Sorts a copy, so the caller's list keeps its round order. For 1, 2, 3, 4 and q = 0.25
        // the position is 0.75, between the first two values, and the result is 1.75. The list
        // must not be empty.
        var sorted = values.Order().ToArray();
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        // Keeps the upper neighbour in range when the position falls on the last value, as with q
        // = 1 or a single-element list.
        var high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }

    /// <summary>The renderer's work written out with rlgl: cull, group by mesh and material, draw instanced.</summary>
    private sealed unsafe class SameWorkBare : IDisposable
    {
        /// <summary>
        /// Three four-float columns of the world matrix plus an RGBA colour, 64 bytes a row. Fill
        /// and DrawInstanced both depend on this layout.
        /// </summary>
        private const int InstanceFloats = 16;
        /// <summary>
        /// Bytes per vertex: position 12, normal 12, texture coordinate 8, colour 4.
        /// </summary>
        private const int Stride = 36;
        /// <summary>
        /// World units by which the light box is lengthened towards the sun, so that objects
        /// outside the view sphere can still throw shadows into it.
        /// </summary>
        private const float ExtraTowardsSun = 120f;

        /// <summary>
        /// The order is a contract: Variant stores locations in this order and Draw addresses them
        /// by index, for instance loc[8] for "surface" and loc[11] for "shadowParams". Add new
        /// names at the end, or renumber the uses in Draw.
        /// </summary>
        private static readonly string[] UniformNames = ["viewProjection", "lightViewProjection", "sunDirection", "sunLight", "ambientSky", "ambientGround", "cameraPosition", "fogParams", "surface", "emission", "shininess", "shadowParams", "shadowNormalOffset"];

        /// <summary>
        /// Centre and Extents are the middle and half size of the mesh's box in its own space.
        /// </summary>
        private readonly Dictionary<Mesh, (uint Vao, uint Vbo, uint Ebo, int Indices, Vector3 Centre, Vector3 Extents)> _meshes = new();
        private readonly Dictionary<(LitFeatures, bool), (Shader Shader, int[] Locations)> _variants = new();
        /// <summary>
        /// Lists are emptied between frames but their keys stay, which saves reallocation. A group
        /// with nothing visible this frame is therefore present with a count of zero.
        /// </summary>
        private readonly Dictionary<(Mesh Mesh, MaterialKind Kind, float Smoothness, bool DoubleSided), List<(Matrix4x4 World, Vector4 Color)>> _groups = new();
        private readonly Dictionary<Mesh, List<(Matrix4x4 World, Vector4 Color)>> _casterGroups = new();
        private readonly bool _hardwareCompare;
        private readonly float _shadowDistance;
        private readonly Shader _depth;
        private readonly int _depthViewProjection;
        private readonly uint _fbo;
        private readonly uint _shadowMap;
        private readonly int _shadowSize;
        private float[] _instances = new float[InstanceFloats * 1024];
        private uint _instanceVbo;
        /// <summary>
        /// Size of the GPU instance buffer in bytes, whereas _instances.Length counts floats.
        /// </summary>
        private int _instanceCapacity;

        public SameWorkBare(Engine engine, bool hardwareCompare, float shadowDistance)
        {
            _hardwareCompare = hardwareCompare;
            _shadowDistance = shadowDistance;
            _shadowSize = engine.Graphics.Quality.EffectiveShadowResolution;
            _depth = LoadShaderFromMemory(Shaders.DepthVertex(), Shaders.DepthFragment);
            _depthViewProjection = GetShaderLocation(_depth, "viewProjection");
            _fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(_fbo);
            // The last argument asks for a texture and not a renderbuffer, because the lit shaders
            // have to sample the result.
            _shadowMap = Rlgl.LoadTextureDepth(_shadowSize, _shadowSize, false);
            Rlgl.FramebufferAttach(_fbo, _shadowMap, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            // OpenGL's values for linear (0x2601) and nearest (0x2600) filtering. With hardware
            // comparison, linear filtering blends comparison results; without it, blending raw
            // depths would invent depths that lie on no surface.
            var filter = hardwareCompare ? 0x2601 : 0x2600;
            Rlgl.TextureParameters(_shadowMap, 0x2801, filter);
            Rlgl.TextureParameters(_shadowMap, 0x2800, filter);
            // Clamps both axes to the edge, so lookups just outside the map don't wrap round to
            // the opposite side.
            Rlgl.TextureParameters(_shadowMap, 0x2802, 0x812F);
            Rlgl.TextureParameters(_shadowMap, 0x2803, 0x812F);
            if (hardwareCompare)
            {
                SetCompareMode(_shadowMap);
            }

            // Renderers that share a mesh share one upload. Draw looks meshes up without a
            // fallback, so a mesh that enters the scene after this point makes it throw.
            foreach (var r in engine.Graphics.Renderers)
            {
                var mesh = r.Filter!.SharedMesh!;
                if (!_meshes.ContainsKey(mesh))
                {
                    _meshes.Add(mesh, Upload(mesh));
                }
            }
        }

        public bool Shadows { get; set; }

        /// <summary>
        /// Counts shadow and colour draws of the latest frame together.
        /// </summary>
        public int DrawCalls { get; private set; }

        /// <summary>
        /// Renderers, not draw calls, that went into the shadow map in the latest frame; zero with
        /// shadows off.
        /// </summary>
        public int Casters { get; private set; }

        public void Draw(Engine engine, int width, int height)
        {
            // Flushes geometry raylib has queued, which would otherwise be drawn later under the
            // state set below.
            Rlgl.DrawRenderBatchActive();
            DrawCalls = 0;
            Casters = 0;
            var graphics = engine.Graphics;
            var camera = graphics.MainCamera!;
            var sun = graphics.Sun!;
            var settings = graphics.Settings;
            var aspect = width / (float)height;

            // The view: the camera's matrices, its frustum's planes, the draw distance.
            var near = MathF.Max(camera.NearClipPlane, 0.01f);
            var far = MathF.Max(camera.FarClipPlane, near + 0.01f);
            var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            var f = 1 / tan;
            // Row-vector projection looking along +Z, with w taking the view depth and depth
            // mapped to -1..1. With near 1 and far 3 the depth terms are 2 and -3: depth 1 gives
            // (2 - 3) / 1 = -1 and depth 3 gives (6 - 3) / 3 = 1.
            var projection = new Matrix4x4(f / aspect, 0, 0, 0, 0, f, 0, 0, 0, 0, (far + near) / (far - near), 1, 0, 0, -2 * far * near / (far - near), 0);
            var viewProjection = camera.WorldToCameraMatrix * projection;
            Span<Vector4> planes = stackalloc Vector4[6];
            Planes(viewProjection, planes);
            var position = camera.Transform.Position;
            var drawDistance = graphics.Quality.Current.DrawDistance;

            // The light box: the sphere around the near view, seen along the sun, snapped to texels.
            var shadows = Shadows && _shadowSize > 0;
            Matrix4x4 lightView = default, lightViewProjection = Matrix4x4.Identity;
            float half = 0, lightNear = 0, lightFar = 0;
            if (shadows)
            {
                var forward = camera.Transform.Forward;
                var distance = MathF.Max(MathF.Min(_shadowDistance, far), 0.1f);
                var n = MathF.Min(near, distance * 0.5f);
                var tanX = tan * aspect;
                // Squared distance of a frustum corner from the view axis at depth 1; at depth d
                // it is d * d * k2.
                var k2 = (tan * tan) + (tanX * tanX);
                // The depth at which near and far corners are equally far from the centre, capped
                // at the far end. With n = 1, distance = 9 and k2 = 0.5 it is 7.5, and both corner
                // distances are the root of 42.75, about 6.54, rounded up to 7. A sphere keeps its
                // size as the camera turns, so the texel size stays put too.
                var centreDepth = MathF.Min((distance + n) * (1 + k2) * 0.5f, distance);
                half = MathF.Ceiling(MathF.Max(
                    MathF.Sqrt(((distance - centreDepth) * (distance - centreDepth)) + (distance * distance * k2)),
                    MathF.Sqrt(((centreDepth - n) * (centreDepth - n)) + (n * n * k2))));
                var dir = Vector3.Normalize(sun.Transform.Forward);
                var toLight = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Curbside.Platform.Scenes.Transform.LookRotation(dir, Vector3.UnitY)));
                // World size of one shadow texel. The centre is moved to a whole multiple of it so
                // shadow edges don't crawl as the camera moves: with half = 32 and 1024 texels it
                // is 0.0625, and a centre X of 1.1 becomes 1.0625.
                var texel = 2f * half / _shadowSize;
                var c = Vector3.Transform(position + (forward * centreDepth), toLight);
                c.X = MathF.Floor(c.X / texel) * texel;
                c.Y = MathF.Floor(c.Y / texel) * texel;
                lightView = toLight * Matrix4x4.CreateTranslation(-c);
                lightNear = -half - ExtraTowardsSun;
                lightFar = half;
                // Maps the box to -1..1 on each axis. lightView has already put the sphere's
                // centre at the origin, so X and Y need a scale alone, while the lopsided depth
                // range also needs an offset.
                var ortho = new Matrix4x4(1 / half, 0, 0, 0, 0, 1 / half, 0, 0, 0, 0, 2 / (lightFar - lightNear), 0, 0, 0, -(lightFar + lightNear) / (lightFar - lightNear), 1);
                lightViewProjection = lightView * ortho;
            }

            // Cull: what the camera sees is grouped by mesh and material, what lies in the light box by mesh.
            foreach (var list in _groups.Values)
            {
                list.Clear();
            }

            foreach (var list in _casterGroups.Values)
            {
                list.Clear();
            }

            var renderers = graphics.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var mesh = r.Filter!.SharedMesh!;
                var gpu = _meshes[mesh];
                var world = r.Transform.LocalToWorldMatrix;
                var (centre, extents) = Transformed(gpu.Centre, gpu.Extents, world);
                // Distance is measured to the nearest point of the box, not its centre, so a large
                // ground plane under the camera is not dropped for having a far-off middle.
                var closest = Vector3.Clamp(position, centre - extents, centre + extents);
                if ((camera.CullingMask & (1 << r.SceneObject.Layer)) != 0 && Vector3.DistanceSquared(closest, position) <= drawDistance * drawDistance && Inside(planes, centre, extents))
                {
                    // Colour goes in the instance row, so materials that differ only in colour share a draw.
                    var material = r.SharedMaterial!;
                    var key = (mesh, material.Kind, material.Smoothness, material.DoubleSided);
                    if (!_groups.TryGetValue(key, out var list))
                    {
                        _groups.Add(key, list = new List<(Matrix4x4, Vector4)>());
                    }

                    list.Add((world, material.Color.ToVector4()));
                }

                // Tested apart from the camera's culling, because an object out of view can still
                // cast a shadow into it.
                if (shadows && r.CastShadows)
                {
                    // Boxes the world box again in light space, which can only enlarge it: a
                    // caster near the edge may be kept needlessly, but none that reaches the light
                    // box is lost.
                    var (lc, le) = Transformed(centre, extents, lightView);
                    if (lc.X + le.X >= -half && lc.X - le.X <= half && lc.Y + le.Y >= -half && lc.Y - le.Y <= half && lc.Z + le.Z >= lightNear && lc.Z - le.Z <= lightFar)
                    {
                        if (!_casterGroups.TryGetValue(mesh, out var list))
                        {
                            _casterGroups.Add(mesh, list = new List<(Matrix4x4, Vector4)>());
                        }

                        list.Add((world, Vector4.One));
                        Casters++;
                    }
                }
            }

            // One instance buffer for the frame: the casters' rows, then the visible groups'.
            var used = 0;
            foreach (var list in _casterGroups.Values)
            {
                used = Fill(list, used);
            }

            foreach (var list in _groups.Values)
            {
                used = Fill(list, used);
            }

            UploadInstances(used);

            var at = 0;
            if (shadows)
            {
                Rlgl.EnableFramebuffer(_fbo);
                Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
                Rlgl.EnableDepthTest();
                // Depth writes and the viewport are set before the clear, because a GL clear
                // leaves depth untouched while the depth mask is off.
                Rlgl.EnableDepthMask();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableColorBlend();
                Rlgl.EnableShader(_depth.Id);
                // The matrices here are in row-vector form with translation in the fourth row;
                // raylib's have it in the fourth column, hence the transpose at each matrix
                // upload.
                Rlgl.SetUniformMatrix(_depthViewProjection, Matrix4x4.Transpose(lightViewProjection));
                foreach (var (mesh, list) in _casterGroups)
                {
                    at = DrawInstanced(_meshes[mesh], at, list.Count);
                }

                Rlgl.ColorMask(true, true, true, true);
                Rlgl.DisableFramebuffer();
            }
            else
            {
                foreach (var list in _casterGroups.Values)
                {
                    at += list.Count;
                }
            }

            // Goes back to the window's size after the shadow pass changed the viewport.
            Rlgl.Viewport(0, 0, width, height);
            var bg = camera.BackgroundColor;
            Rlgl.ClearColor(bg.R8, bg.G8, bg.B8, 255);
            Rlgl.EnableDepthMask();
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.DisableColorBlend();
            Rlgl.EnableBackfaceCulling();
            // In rlgl 0 culls front faces and 1 back faces; the end of Draw puts back 1.
            Rlgl.SetCullFace(0);
            Rlgl.ActiveTextureSlot(1);
            // Unit 1 is the one Variant ties to the "shadowMap" sampler. With shadows off it gets
            // rlgl's default texture, so the unit still holds something valid.
            Rlgl.EnableTexture(shadows ? _shadowMap : Rlgl.GetTextureIdDefault());
            Rlgl.ActiveTextureSlot(0);

            var texelWorld = shadows ? 2f * half / _shadowSize : 0f;
            var sunColor = sun.Color.ToVector3() * sun.Intensity;
            // The fourth component is the density. Zero means no fog and also selects the shader
            // variant without it.
            var fog = new Vector4(settings.FogColor.ToVector3(), settings.Fog ? settings.FogDensity : 0);
            uint bound = 0;
            foreach (var ((mesh, kind, smoothness, doubleSided), list) in _groups)
            {
                if (list.Count == 0)
                {
                    continue;
                }

                var features = Shaders.FeaturesFor(kind, false, smoothness, shadows, doubleSided, fog: fog.W > 0);
                var (shader, loc) = Variant(features);
                // Uniform values belong to a shader program, so the frame-wide ones are sent again
                // whenever the program changes and skipped when neighbouring groups share it.
                if (shader.Id != bound)
                {
                    Rlgl.EnableShader(shader.Id);
                    bound = shader.Id;
                    Rlgl.SetUniformMatrix(loc[0], Matrix4x4.Transpose(viewProjection));
                    Rlgl.SetUniformMatrix(loc[1], Matrix4x4.Transpose(lightViewProjection));
                    Set(loc[2], -Vector3.Normalize(sun.Transform.Forward));
                    // Light colours are squared before upload, so 0.5 becomes 0.25. Intensity was
                    // multiplied in beforehand and is squared with them: 2 gives four times the
                    // light.
                    Set(loc[3], sunColor * sunColor);
                    Set(loc[4], settings.AmbientSkyColor.ToVector3() * settings.AmbientSkyColor.ToVector3());
                    Set(loc[5], settings.AmbientGroundColor.ToVector3() * settings.AmbientGroundColor.ToVector3());
                    Set(loc[6], position);
                    Set(loc[7], fog);
                    // The last component is 0.6 of a texel expressed as a share of the light box's
                    // depth. With half = 32 and 1024 texels that is 0.0375 / 184, about 0.0002.
                    Set(loc[11], new Vector4(shadows ? 1f / _shadowSize : 0, sun.ShadowStrength, 1, shadows ? 0.6f * texelWorld / (lightFar - lightNear) : 0));
                    Set(loc[12], 1.2f * texelWorld);
                }

                // These vary with the group's material, so they are sent even when the shader
                // stays bound.
                Set(loc[8], new Vector4(Shaders.HighlightStrength(smoothness), 0, 0, 0));
                Set(loc[9], Vector3.Zero);
                Set(loc[10], Shaders.Shininess(smoothness));
                at = DrawInstanced(_meshes[mesh], at, list.Count);
            }

            // Undoes the state changed above, leaving blending on, depth testing off and back
            // faces culled for whatever is drawn next.
            Rlgl.DisableVertexArray();
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableShader();
            Rlgl.SetCullFace(1);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthTest();
        }

        public void Dispose()
        {
            foreach (var (vao, vbo, ebo, _, _, _) in _meshes.Values)
            {
                Rlgl.UnloadVertexArray(vao);
                Rlgl.UnloadVertexBuffer(vbo);
                Rlgl.UnloadVertexBuffer(ebo);
            }

            foreach (var (shader, _) in _variants.Values)
            {
                UnloadShader(shader);
            }

            // Stays zero until the first Draw creates the buffer.
            if (_instanceVbo != 0)
            {
                Rlgl.UnloadVertexBuffer(_instanceVbo);
            }

            UnloadShader(_depth);
            // rlgl deletes the attached depth texture along with the framebuffer, so _shadowMap
            // has no unload of its own.
            Rlgl.UnloadFramebuffer(_fbo);
        }

        /// <summary>
        /// Appends rows from index "used" and returns the next free index. Growing at least doubles
        /// the array and keeps rows already written: from 1024 rows, a need for 1500 leads to 2048.
        /// </summary>
        private int Fill(List<(Matrix4x4 World, Vector4 Color)> instances, int used)
        {
            if ((used + instances.Count) * InstanceFloats > _instances.Length)
            {
                Array.Resize(ref _instances, Math.Max(_instances.Length * 2, (used + instances.Count) * InstanceFloats));
            }

            foreach (var (m, color) in instances)
            {
                var o = used++ * InstanceFloats;
                var span = _instances.AsSpan(o, InstanceFloats);
                // Writes the matrix by columns, so a shader gets each world coordinate from one
                // dot product with (position, 1). The fourth column is left out, being 0, 0, 0, 1
                // for an affine transform.
                span[0] = m.M11; span[1] = m.M21; span[2] = m.M31; span[3] = m.M41;
                span[4] = m.M12; span[5] = m.M22; span[6] = m.M32; span[7] = m.M42;
                span[8] = m.M13; span[9] = m.M23; span[10] = m.M33; span[11] = m.M43;
                span[12] = color.X; span[13] = color.Y; span[14] = color.Z; span[15] = color.W;
            }

            return used;
        }

        private void UploadInstances(int count)
        {
            // Counts at least one row, so a frame with nothing to draw still has a real buffer to
            // bind.
            var bytes = Math.Max(count, 1) * InstanceFloats * sizeof(float);
            if (bytes > _instanceCapacity)
            {
                if (_instanceVbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(_instanceVbo);
                }

                // A replaced buffer's contents are not copied, as the frame's rows are written in
                // full just below. The new id reaches the vertex arrays because DrawInstanced sets
                // their pointers again for each draw.
                _instanceCapacity = Math.Max(bytes, _instanceCapacity * 2);
                _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity, true);
            }

            fixed (float* p = _instances)
            {
                Rlgl.UpdateVertexBuffer(_instanceVbo, p, count * InstanceFloats * sizeof(float), 0);
            }

            Rlgl.DisableVertexBuffer();
        }

        /// <summary>
        /// Selects its rows by shifting the attribute pointers: for first = 5 they start at byte
        /// 320, with the colour at 368. The instance buffer has to be bound first, since a pointer
        /// captures the buffer bound when it is set. Returns the row after the last one drawn.
        /// </summary>
        private int DrawInstanced((uint Vao, uint Vbo, uint Ebo, int Indices, Vector3 Centre, Vector3 Extents) mesh, int first, int count)
        {
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.EnableVertexBuffer(_instanceVbo);
            const int stride = InstanceFloats * sizeof(float);
            for (uint k = 0; k < 4; k++)
            {
                Rlgl.SetVertexAttribute(8 + k, 4, 0x1406, false, stride, (first * stride) + ((int)k * 16));
            }

            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.Indices, null, count);
            DrawCalls++;
            return first + count;
        }

        /// <summary>
        /// Compiles a variant on first request, then serves it from the cache. Compiling leaves no
        /// shader enabled, which Draw copes with because a new id differs from the bound one and is
        /// enabled there.
        /// </summary>
        private (Shader Shader, int[] Locations) Variant(LitFeatures features)
        {
            if (!_variants.TryGetValue((features, _hardwareCompare), out var v))
            {
                var shader = LoadShaderFromMemory(Shaders.LitVertex(features), Shaders.LitFragment(features, _hardwareCompare));
                Rlgl.EnableShader(shader.Id);
                var unit = 1;
                // Type 4 is rlgl's integer uniform. The sampler's unit is kept by the program, so
                // setting it once is enough.
                Rlgl.SetUniform(GetShaderLocation(shader, "shadowMap"), &unit, 4, 1);
                Rlgl.DisableShader();
                v = (shader, UniformNames.Select(u => GetShaderLocation(shader, u)).ToArray());
                _variants.Add((features, _hardwareCompare), v);
            }

            return v;
        }

        /// <summary>
        /// Interleaves the mesh into one vertex buffer and measures its box on the way. Normals
        /// must be as long as Vertices, while missing texture coordinates become zero. Indices are
        /// stored in 16 bits, so they have to stay below 65,536.
        /// </summary>
        private static (uint, uint, uint, int, Vector3, Vector3) Upload(Mesh source)
        {
            var positions = source.Vertices;
            var data = new byte[positions.Length * Stride];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < positions.Length; i++)
            {
                var o = i * Stride;
                MemoryMarshal.Write(data.AsSpan(o), positions[i]);
                MemoryMarshal.Write(data.AsSpan(o + 12), source.Normals[i]);
                MemoryMarshal.Write(data.AsSpan(o + 24), source.Uv.Length > i ? source.Uv[i] : Vector2.Zero);
                MemoryMarshal.Write(data.AsSpan(o + 32), 0xFFFFFFFFu);
                min = Vector3.Min(min, positions[i]);
                max = Vector3.Max(max, positions[i]);
            }

            var indices = source.Triangles.Select(t => (ushort)t).ToArray();
            var vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            uint vbo, ebo;
            fixed (byte* v = data)
            {
                vbo = Rlgl.LoadVertexBuffer(v, data.Length, false);
            }

            Rlgl.SetVertexAttribute(0, 3, 0x1406, false, Stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(2, 3, 0x1406, false, Stride, 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(1, 2, 0x1406, false, Stride, 24);
            Rlgl.EnableVertexAttribute(1);
            // Four unsigned bytes, normalised so that 255 reads as 1.0; each vertex is opaque
            // white.
            Rlgl.SetVertexAttribute(3, 4, 0x1401, true, Stride, 32);
            Rlgl.EnableVertexAttribute(3);
            // Locations 8 to 11 hold the instance row. A divisor of 1 advances them per instance
            // instead of per vertex; their pointers are left for DrawInstanced to set.
            for (uint i = 8; i <= 11; i++)
            {
                Rlgl.EnableVertexAttribute(i);
                Rlgl.SetVertexAttributeDivisor(i, 1);
            }

            fixed (ushort* ix = indices)
            {
                ebo = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
            }

            // The vertex array is released first because it records the index buffer binding;
            // unbinding that buffer earlier would detach it from the mesh.
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexBufferElement();
            return (vao, vbo, ebo, indices.Length, (min + max) / 2, (max - min) / 2);
        }

        /// <summary>The frustum's six planes (xyz inward normal, w offset) from a row-vector view-projection.</summary>
        private static void Planes(in Matrix4x4 m, Span<Vector4> planes)
        {
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            // A clip coordinate is the dot product of the point with a column, so -w <= x becomes
            // c3 + c0 >= 0, and likewise for the rest. The near plane c3 + c2 relies on the
            // projection's -1..1 depth. Normals are not unit length, which is fine for Inside as
            // it tests signs alone.
            planes[0] = c3 + c0;
            planes[1] = c3 - c0;
            planes[2] = c3 + c1;
            planes[3] = c3 - c1;
            planes[4] = c3 + c2;
            planes[5] = c3 - c2;
        }

        private static bool Inside(ReadOnlySpan<Vector4> planes, Vector3 centre, Vector3 extents)
        {
            foreach (var p in planes)
            {
                var n = new Vector3(p.X, p.Y, p.Z);
                // How far the box extends along the normal. With normal (1, 0, 0), offset 2,
                // centre X -3 and extent 1.5 the sum is 0.5, so the box straddles the plane and
                // stays. A box outside near a frustum corner may pass as well.
                var reach = Vector3.Dot(Vector3.Abs(n), extents);
                if (Vector3.Dot(n, centre) + p.W + reach < 0)
                {
                    return false;
                }
            }

            return true;
        }

        private static (Vector3 Centre, Vector3 Extents) Transformed(Vector3 centre, Vector3 extents, in Matrix4x4 m)
        {
            var c = Vector3.Transform(centre, m);
            // Absolute matrix entries give the half size of the axis-aligned box around the
            // transformed one. A quarter turn about Y takes (1, 2, 3) to (3, 2, 1); translation
            // affects the centre alone.
            var e = new Vector3(
                (MathF.Abs(m.M11) * extents.X) + (MathF.Abs(m.M21) * extents.Y) + (MathF.Abs(m.M31) * extents.Z),
                (MathF.Abs(m.M12) * extents.X) + (MathF.Abs(m.M22) * extents.Y) + (MathF.Abs(m.M32) * extents.Z),
                (MathF.Abs(m.M13) * extents.X) + (MathF.Abs(m.M23) * extents.Y) + (MathF.Abs(m.M33) * extents.Z));
            return (c, e);
        }

        private static void SetCompareMode(uint texture)
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, DllImportSearchPath.AssemblyDirectory, out var lib)
                || !NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var slot))
            {
                return;
            }

            // The export is a variable holding the function's address, not the function itself,
            // hence the extra dereference. It is filled when raylib loads OpenGL, so the window
            // has to be open by now.
            var fn = (delegate* unmanaged<int, int, int, void>)*(IntPtr*)slot;
            Rlgl.EnableTexture(texture);
            // OpenGL constants: the 2D texture's compare mode becomes
            // compare-reference-to-texture, then its test becomes less-or-equal. Sampling then
            // yields a lit or shadowed result instead of a depth.
            fn(0x0DE1, 0x884C, 0x884E);
            fn(0x0DE1, 0x884D, 0x0203);
            Rlgl.DisableTexture();
        }

        private static void Set(int loc, float v)
        {
            // A location is -1 when the variant has no such uniform, so callers can set values
            // without checking features. The type codes 0, 2 and 3 in these overloads are rlgl's
            // float, vec3 and vec4.
            if (loc >= 0)
            {
                Rlgl.SetUniform(loc, &v, 0, 1);
            }
        }

        private static void Set(int loc, Vector3 v)
        {
            if (loc >= 0)
            {
                Rlgl.SetUniform(loc, &v, 2, 1);
            }
        }

        private static void Set(int loc, Vector4 v)
        {
            if (loc >= 0)
            {
                Rlgl.SetUniform(loc, &v, 3, 1);
            }
        }
    }
}
