/*
 * Checks the arithmetic behind a rendered frame: projection and culling in ViewSetup, the sun's
 * shadow box, material states and their cache, shader features and sources, draw sorting, and the
 * choice of flat shadow casters. Tests that need a camera or renderer build one in a HeadlessHost
 * through MakeCamera or MakeRenderer, then call the renderer's types directly and compare numbers.
 * State ids belong to the MaterialStates table that issued them, so a cache and its table are used
 * together. Queues and filters are reused between rounds and must be cleared first.
 */
using System.Numerics;
using Curbside.Platform.Hosting;
using Curbside.Platform.Raylib.Rendering;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Tests.Rendering;

/// <summary>The renderer's matrices, culling, shadow box and shader choice, without a window.</summary>
public class RendererMathTests
{
    /// <summary>
    /// The offsets are in the camera's own axes, with z as the depth ahead. They cover the centre,
    /// points to either side, and a depth of 0.5 close to the eye.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(3, -1, 8)]
    [InlineData(-20, 5, 60)]
    [InlineData(1, 2, 0.5)]
    public void Projection_PutsPointsWhereTheCameraSaysTheyAre(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(2, 3, -5), new Vector3(10, -20, 0));
        var view = ViewSetup.For(camera, host.Engine.Screen.Aspect, 0);
        // The offset is turned by the camera's rotation and added to its position, so z remains
        // the exact depth to compare with W below.
        var world = camera.Transform.Position + Vector3.Transform(new Vector3(x, y, z), camera.Transform.Rotation);

        var clip = Vector4.Transform(new Vector4(world, 1), view.ViewProjection);
        var expected = camera.WorldToViewportPoint(world);

        // Clip coordinates run from -1 to 1 after the divide and viewport ones from 0 to 1, so a
        // clip value of 0 must come out as 0.5. Y is not flipped, as both rise upwards.
        Assert.Equal(expected.X, ((clip.X / clip.W) + 1) / 2, 4);
        Assert.Equal(expected.Y, ((clip.Y / clip.W) + 1) / 2, 4);
        // W carries the depth in front of the camera, which makes the divide by W shrink distant
        // things.
        Assert.Equal(z, clip.W, 3);
    }

    [Fact]
    public void Projection_MapsNearPlaneToMinusOneAndFarPlaneToOne()
    {
        // The first argument is the tangent of half the field of view, not an angle. Depth follows
        // OpenGL's range of -1 to 1, so at the near plane Z must be -0.3 where W is 0.3.
        var m = ViewSetup.Perspective(MathF.Tan(0.5f), 16f / 9, 0.3f, 500f);

        var near = Vector4.Transform(new Vector4(0, 0, 0.3f, 1), m);
        var far = Vector4.Transform(new Vector4(0, 0, 500f, 1), m);

        Assert.Equal(-1, near.Z / near.W, 4);
        Assert.Equal(1, far.Z / far.W, 4);
    }

    [Fact]
    public void Culling_KeepsWhatIsInViewAndWithinTheDrawDistance()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        // The last argument is the draw distance, 100 here. The cases at depth 150 depend on it.
        var view = ViewSetup.For(camera, host.Engine.Screen.Aspect, 100);
        // Bounds takes half sizes, so this box is one unit wide.
        var unit = new Vector3(0.5f);

        Assert.True(view.Sees(new Bounds(new Vector3(0, 0, 10), unit)), "straight ahead");
        // The centre is behind the camera, but the box spans depths -0.7 to 0.3, so a test of the
        // centre alone would wrongly drop it.
        Assert.True(view.Sees(new Bounds(new Vector3(0, 0, -0.2f), unit)), "overlapping the camera");
        Assert.False(view.Sees(new Bounds(new Vector3(0, 0, -10), unit)), "behind");
        Assert.False(view.Sees(new Bounds(new Vector3(-40, 0, 10), unit)), "far to the left");
        Assert.False(view.Sees(new Bounds(new Vector3(0, 30, 10), unit)), "far above");
        Assert.False(view.Sees(new Bounds(new Vector3(0, 0, 150), unit)), "beyond the draw distance");
        // With a half depth of 60 the box starts at 150 - 60 = 90, inside the limit of 100, though
        // its centre is beyond it.
        Assert.True(view.Sees(new Bounds(new Vector3(0, 0, 150), new Vector3(1, 1, 60))), "reaching into the draw distance");
    }

    [Fact]
    public void ShadowBox_HoldsTheNearViewAndKeepsItsSizeWhileTheCameraTurns()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(5, 4, -3), new Vector3(15, 30, 0));
        var sun = Vector3.Normalize(new Vector3(0.6f, -0.7f, 0.4f));
        var view = ViewSetup.For(camera, host.Engine.Screen.Aspect, 0);
        // The box is to cover the view out to 50 units, for a shadow map of 1024 texels a side.
        var fit = ShadowFit.Compute(view, sun, 50, 1024);

        foreach (var depth in new[] { view.Near, 25f, 50f })
        {
            // Half the height of the view at this depth; the aspect turns it into half the width.
            // The four sign pairs then give the corners of that slice.
            var h = depth * view.TanHalfFov;
            var w = h * view.Aspect;
            foreach (var (sx, sy) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                var corner = view.Position + (view.Forward * depth) + (view.Right * (sx * w)) + (view.Up * (sy * h));
                // Bounds of zero size stand for a single point.
                Assert.True(fit.Contains(new Bounds(corner, Vector3.Zero)), $"view corner at {depth} m outside the shadow box");
                var p = Vector3.Transform(corner, fit.LightView);
                // In light space the box is centred on the axes, so a corner fits when neither
                // coordinate is further than HalfSize from zero.
                Assert.InRange(MathF.Abs(p.X), 0, fit.HalfSize);
                Assert.InRange(MathF.Abs(p.Y), 0, fit.HalfSize);
            }
        }

        Assert.False(fit.Contains(new Bounds(view.Position + (view.Forward * 400), Vector3.One)), "far ahead is outside");

        camera.Transform.Rotate(new Vector3(0, 70, 0));
        var turned = ShadowFit.Compute(ViewSetup.For(camera, host.Engine.Screen.Aspect, 0), sun, 50, 1024);
        // Compared without tolerance: a size that varied with the view direction would change the
        // ground covered by a texel, and shadow edges would crawl as the camera turns.
        Assert.Equal(fit.HalfSize, turned.HalfSize);
    }

    [Fact]
    public void ShadowBox_MovesByWholeTexelsSoEdgesStandStill()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(host, new Vector3(0, 3, 0), new Vector3(10, 0, 0));
        var sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        const int resolution = 1024;
        var point = new Vector3(3, 0, 12);
        // The texel a fixed world point falls on before the camera moves. Later positions are
        // measured against this one, not against the previous step, so small errors can't build up
        // unnoticed.
        var before = ShadowTexel(ShadowFit.Compute(ViewSetup.For(camera, 16f / 9, 0), sun, 50, resolution), point, resolution);

        for (var step = 1; step <= 20; step++)
        {
            // Steps far smaller than a unit, adding up to 0.26 and 0.42 after twenty, so a box
            // that followed the camera smoothly would give fractional shifts.
            camera.Transform.Position += new Vector3(0.013f, 0, 0.021f);
            var after = ShadowTexel(ShadowFit.Compute(ViewSetup.For(camera, 16f / 9, 0), sun, 50, resolution), point, resolution);
            var shift = after - before;
            // A whole-number shift equals its own rounding. Zero passes too, which is the result
            // while the box has not yet moved on by a texel.
            Assert.Equal(MathF.Round(shift.X), shift.X, 2);
            Assert.Equal(MathF.Round(shift.Y), shift.Y, 2);
        }
    }

    [Fact]
    public void MaterialState_IgnoresColourSoCopiesThatDifferOnlyInColourShareADraw()
    {
        var a = new Material("paint", new Color(1, 0, 0)) { Smoothness = 0.7f };
        var b = new Material(a) { Color = new Color(0, 0, 1) };
        var c = new Material(a) { Smoothness = 0.2f };

        // The states are compared by value. Colour is left out because it travels with each
        // instance, while smoothness and receiving shadows apply to the whole draw.
        Assert.Equal(MaterialState.Of(a, true), MaterialState.Of(b, true));
        Assert.NotEqual(MaterialState.Of(a, true), MaterialState.Of(c, true));
        Assert.NotEqual(MaterialState.Of(a, true), MaterialState.Of(a, false));
    }

    // A material's own version does not rise for these, so the renderer's cache must look at them itself.
    [Theory]
    [InlineData("kind")]
    [InlineData("texture")]
    [InlineData("tiling")]
    [InlineData("offset")]
    [InlineData("emission")]
    [InlineData("smoothness")]
    [InlineData("double-sided")]
    [InlineData("receive shadows")]
    public void RendererCache_GivesTheNewStateWhenAMaterialIsChangedInPlace(string change)
    {
        using var host = new HeadlessHost();
        // The cache is found by renderer and owner; the test object serves as the owner.
        var cache = RendererCache.For(MakeRenderer(host), this);
        var states = new MaterialStates();
        var paint = new Material("paint", new Color(0.8f, 0.1f, 0.1f));
        var receives = true;
        // Asking once fills the cache for sub-mesh 0, so the second call below would return this
        // id if the change went unnoticed.
        var before = cache.State(0, paint, receives, states).Id;

        switch (change)
        {
            case "kind": paint.Kind = MaterialKind.Unlit; break;
            case "texture": paint.MainTexture = new Texture(2, 2); break;
            case "tiling": paint.TextureScale = new Vector2(4, 1); break;
            case "offset": paint.TextureOffset = new Vector2(0.5f, 0); break;
            case "emission": paint.Emission = new Color(1, 0.5f, 0); break;
            case "smoothness": paint.Smoothness = 0.9f; break;
            case "double-sided": paint.DoubleSided = true; break;
            // This one is not part of the material: it reaches the cache as an argument and must
            // be compared as well.
            case "receive shadows": receives = false; break;
        }

        var after = cache.State(0, paint, receives, states);
        Assert.Equal(MaterialState.Of(paint, receives), after.Value);
        Assert.NotEqual(before, after.Id);
        // The id must lead back to the same state in the table, and the group kept with it must
        // match one worked out afresh.
        Assert.Equal(after.Value, states[after.Id]);
        Assert.Equal(ScenePass.GroupOf(after.Value, after.Id, shadows: true), after.GroupFor(shadows: true));
    }

    [Fact]
    public void RendererCache_KeepsTheNumberForColourChangesAndRenumbersAfterTheTableIsCleared()
    {
        using var host = new HeadlessHost();
        var renderer = MakeRenderer(host);
        var cache = RendererCache.For(renderer, this);
        Assert.Same(cache, RendererCache.For(renderer, this));
        Assert.NotSame(cache, RendererCache.For(renderer, new object()));
        // Fetched again because another owner has asked for this renderer's cache since; the test
        // does not count on the earlier one still being current.
        cache = RendererCache.For(renderer, this);

        var states = new MaterialStates();
        var glass = new Material("glass", new Color(0.2f, 0.3f, 0.9f)) { Smoothness = 0.8f };
        // Ground takes number 0 first, so glass must get 1 and a default of 0 can't pass for a
        // real answer.
        states.Intern(MaterialState.Of(new Material("ground", Color.White), true));
        var id = cache.State(0, glass, true, states).Id;
        Assert.Equal(1, id);

        // Colour travels per instance: a new colour, or a copy that differs only in colour, keeps the draw's state.
        glass.Color = new Color(0.9f, 0.1f, 0.1f);
        Assert.Equal(id, cache.State(0, glass, true, states).Id);
        Assert.Equal(id, cache.State(0, new Material(glass) { Color = Color.White }, true, states).Id);
        // Ground and glass are the two entries; the colour changes added none.
        Assert.Equal(2, states.Count);

        // Other sub-meshes keep their own states.
        var tyre = new Material("tyre", new Color(0.1f, 0.1f, 0.1f)) { Smoothness = 0.1f };
        // The 2 expected here is the next free number in the table; that it equals the sub-mesh
        // index is chance.
        Assert.Equal(2, cache.State(2, tyre, true, states).Id);
        Assert.Equal(id, cache.State(0, glass, true, states).Id);

        // A fresh table numbers from zero again; the cached numbers of the old one are not reused.
        states.Clear();
        // Tyre is asked for first this time and so gets 0, where it had 2 before.
        Assert.Equal(0, cache.State(2, tyre, true, states).Id);
        var renumbered = cache.State(0, glass, true, states);
        Assert.Equal(1, renumbered.Id);
        // Glass lands on 1 again because of the order of asking, so the number alone proves
        // little. Finding its state at that place shows it was entered in the cleared table.
        Assert.Equal(MaterialState.Of(glass, true), states[renumbered.Id]);
    }

    /// <summary>
    /// Each case gives kind, texture, smoothness, shadows, double-sided and fog. Transparent
    /// surfaces are lit like solid ones. Unlit and additive ones drop highlight, shadows and
    /// double-sidedness even when asked for, but keep fog. Smoothness 0.2 brings no highlight,
    /// while 0.7 does.
    /// </summary>
    [Theory]
    [InlineData(MaterialKind.Lit, false, 0.2f, false, false, false, LitFeatures.Lit)]
    [InlineData(MaterialKind.Lit, true, 0.7f, true, false, false, LitFeatures.Lit | LitFeatures.Texture | LitFeatures.Highlight | LitFeatures.Shadows)]
    [InlineData(MaterialKind.Lit, false, 0.2f, true, false, true, LitFeatures.Lit | LitFeatures.Shadows | LitFeatures.Fog)]
    [InlineData(MaterialKind.Transparent, false, 0.9f, false, true, false, LitFeatures.Lit | LitFeatures.Highlight | LitFeatures.DoubleSided)]
    [InlineData(MaterialKind.Unlit, true, 0.9f, true, true, false, LitFeatures.Texture)]
    [InlineData(MaterialKind.Unlit, false, 0.9f, false, false, true, LitFeatures.Fog)]
    [InlineData(MaterialKind.Additive, false, 0.5f, true, false, false, LitFeatures.None)]
    [InlineData(MaterialKind.Additive, false, 0.5f, true, false, true, LitFeatures.Fog)]
    public void Shaders_PickOnlyTheFeaturesASurfaceNeeds(MaterialKind kind, bool textured, float smoothness, bool shadows, bool doubleSided, bool fog, LitFeatures expected) =>
        Assert.Equal(expected, Shaders.FeaturesFor(kind, textured, smoothness, shadows, doubleSided, fog: fog));

    [Fact]
    public void Shaders_HighlightGrowsWithSmoothness()
    {
        Assert.Equal(0, Shaders.HighlightStrength(0.2f));
        // The strength is still zero at the threshold itself, so the highlight fades in from
        // nothing instead of jumping.
        Assert.Equal(0, Shaders.HighlightStrength(Shaders.HighlightThreshold));
        Assert.True(Shaders.HighlightStrength(0.5f) < Shaders.HighlightStrength(0.9f));
        Assert.Equal(0.8f, Shaders.HighlightStrength(1f), 4);
        Assert.True(Shaders.Shininess(0.3f) < Shaders.Shininess(0.8f));
    }

    [Fact]
    public void ShaderSources_StartWithTheirVersionAndDefineTheirFeatures()
    {
        var features = LitFeatures.Lit | LitFeatures.Shadows;
        var vertex = Shaders.LitVertex(features);
        var fragment = Shaders.LitFragment(features, hardwareShadows: true);

        // GLSL wants the version directive ahead of any other code, so the feature defines have to
        // come after it.
        Assert.StartsWith("#version 330\n", vertex, StringComparison.Ordinal);
        Assert.StartsWith("#version 330\n", fragment, StringComparison.Ordinal);
        Assert.Contains("#define SHADOWS 1", fragment, StringComparison.Ordinal);
        Assert.Contains("sampler2DShadow", fragment, StringComparison.Ordinal);
        Assert.DoesNotContain("#define HIGHLIGHT", fragment, StringComparison.Ordinal);
        // Without hardware comparison the shader must not declare the comparing sampler.
        Assert.DoesNotContain("sampler2DShadow", Shaders.LitFragment(features, hardwareShadows: false), StringComparison.Ordinal);
    }

    [Fact]
    public void RendererCache_FindsTheMeshFilterAgainOnceItIsRemoved()
    {
        using var host = new HeadlessHost();
        var renderer = MakeRenderer(host);
        var cache = RendererCache.For(renderer, this);
        // Asking before there is a filter also checks that the empty answer is not remembered once
        // one is added.
        Assert.Null(cache.FilterOf(renderer));

        var first = renderer.SceneObject.AddComponent<MeshFilter>();
        Assert.Same(first, cache.FilterOf(renderer));
        var second = renderer.SceneObject.AddComponent<MeshFilter>();
        // With two filters on the object the first one added wins.
        Assert.Same(first, cache.FilterOf(renderer));

        host.Engine.Destroy(first);
        // The destroyed filter must be passed over at once, before EndFrame, and the answer must
        // stay the same after it.
        Assert.Same(second, cache.FilterOf(renderer));
        host.Engine.EndFrame();
        Assert.Same(second, cache.FilterOf(renderer));
    }

    // Small queues take the comparison sort, larger ones the byte passes; keys of both signs (blended things are negative).
    [Theory]
    [InlineData(5, false)]
    [InlineData(63, false)]
    [InlineData(64, false)]
    [InlineData(1000, false)]
    [InlineData(1000, true)]
    [InlineData(3000, true)]
    public void DrawQueue_SortsByRisingKey(int count, bool frameLike)
    {
        // Seeded with the count, so a failing case gives the same keys when run again.
        var random = new Random(count);
        var queue = new DrawQueue();
        var keys = new long[count];
        // The second round reuses the queue after Clear, so anything left over from the first
        // would show.
        for (var round = 0; round < 2; round++)
        {
            queue.Clear();
            // Frame-like keys are never negative and leave some whole bytes zero throughout the
            // queue. The others are shifted right by up to 39 bits, which keeps the sign and mixes
            // large and small values.
            for (var i = 0; i < count; i++)
            {
                // Like a frame: a few groups and sub-meshes, then depth; or anything at all.
                keys[i] = frameLike
                    ? ((long)random.Next(3) << 48) | ((long)random.Next(4) << 28) | ((long)random.Next(2) << 16) | (long)random.Next(65536)
                    : random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(40);
                // State carries the index of the key, so after sorting each item can be traced
                // back to the key it was added with.
                queue.Add(keys[i]).State = i;
            }

            queue.Sort();
            // Order alone would not reveal a lost or doubled item. With count items read and none
            // seen twice, each index has come out once.
            var seen = new bool[count];
            for (var i = 0; i < count; i++)
            {
                var original = queue[i].State;
                Assert.False(seen[original], $"item {original} came out twice");
                seen[original] = true;
                if (i > 0)
                {
                    // Equal keys may come out in either order.
                    Assert.True(keys[queue[i - 1].State] <= keys[original], $"keys out of order at {i}: {keys[queue[i - 1].State]} before {keys[original]}");
                }
            }
        }
    }

    [Fact]
    public void FlatCasters_OnTheGroundAreLeftOutButASheetAboveSomethingCasts()
    {
        var sun = Vector3.Normalize(new Vector3(0.5f, -1, 0.2f));
        var filter = new ShadowCasterFilter();
        var casters = new DrawQueue();
        var ground = Bounds.FromMinMax(new Vector3(-50, -0.02f, -50), new Vector3(50, -0.02f, 50));
        // Only 0.02 above the ground sheet, a gap too small to make it a caster even though the
        // ground is a receiver beneath it.
        var carPark = Bounds.FromMinMax(new Vector3(-10, 0, -10), new Vector3(10, 0.001f, 10));
        var canopy = Bounds.FromMinMax(new Vector3(20, 3, 20), new Vector3(26, 3, 26));
        var car = Bounds.FromMinMax(new Vector3(21, 0, 21), new Vector3(23, 1.4f, 25));
        var farCrate = Bounds.FromMinMax(new Vector3(40, 0, 40), new Vector3(41, 1, 41));

        filter.Clear();
        foreach (var r in new[] { ground, carPark, car, farCrate })
        {
            // Receivers go in before Resolve, which weighs the held sheets against them. The
            // canopy is held but not added here.
            filter.AddReceiver(r);
        }

        Assert.True(ShadowCasterFilter.IsFlat(ground) && ShadowCasterFilter.IsFlat(canopy) && !ShadowCasterFilter.IsFlat(car));
        // Hold sets a flat sheet aside with its sort key; SubMesh is used as a label to recognise
        // the survivor by.
        filter.Hold(ground, 1).SubMesh = 1;
        filter.Hold(carPark, 2).SubMesh = 2;
        filter.Hold(canopy, 3).SubMesh = 3;
        filter.Resolve(casters, sun);

        // Ground and car park are skipped, while the canopy, with the car below it, moves on to
        // the caster queue.
        Assert.Equal(2, filter.Skipped);
        Assert.Equal(1, casters.Count);
        Assert.Equal(3, casters[0].SubMesh);

        // Without the car (and the ground, which it would shadow), nothing lies under the canopy within reach of its shadow.
        filter.Clear();
        // Resolve adds to this queue, and clearing the filter does not empty it.
        casters.Clear();
        filter.AddReceiver(carPark);
        filter.AddReceiver(farCrate);
        filter.Hold(canopy, 3);
        filter.Resolve(casters, sun);
        // Under this sun a drop of 3 shifts the shadow by 1.5 in x and 0.6 in z, so it ends near x
        // = 27.5, well short of the crate at 40.
        Assert.Equal(0, casters.Count);

        // A low sun throws the canopy's shadow far enough to reach the crate.
        filter.Clear();
        filter.AddReceiver(farCrate);
        filter.Hold(canopy, 3);
        // Now a drop of 3 shifts the shadow by 3 / 0.15 = 20 along x and z. The canopy's 20 to 26
        // lands on 40 to 46, over the crate's 40 to 41.
        filter.Resolve(casters, Vector3.Normalize(new Vector3(1, -0.15f, 1)));
        Assert.Equal(1, casters.Count);
    }

    private static Vector2 ShadowTexel(ShadowFit fit, Vector3 world, int resolution)
    {
        // There is no divide by W, which holds as long as the light's projection leaves W at 1, as
        // an orthographic one does. A clip value of 0 gives texel 512 at a resolution of 1024.
        var clip = Vector4.Transform(new Vector4(world, 1), fit.LightViewProjection);
        return new Vector2((clip.X + 1) / 2 * resolution, (clip.Y + 1) / 2 * resolution);
    }

    /// <summary>
    /// The object gets no MeshFilter, which the filter test relies on for its first, empty answer.
    /// The renderer is assigned when LoadScene runs the callback.
    /// </summary>
    private static MeshRenderer MakeRenderer(HeadlessHost host)
    {
        MeshRenderer renderer = null!;
        host.Engine.Scenes.Register(0, "renderer", scene => renderer = scene.Create("crate").AddComponent<MeshRenderer>());
        host.LoadScene(0);
        return renderer;
    }

    /// <summary>
    /// Makes a camera with its default lens, so the tests read near plane, field of view and aspect
    /// from the view. The angles are in degrees. The scene takes index 0, and each test uses a host
    /// of its own.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler)
    {
        Camera camera = null!;
        host.Engine.Scenes.Register(0, "camera", scene =>
        {
            var obj = scene.Create("camera");
            obj.Transform.Position = position;
            obj.Transform.EulerAngles = euler;
            camera = obj.AddComponent<Camera>();
        });
        host.LoadScene(0);
        return camera;
    }
}
