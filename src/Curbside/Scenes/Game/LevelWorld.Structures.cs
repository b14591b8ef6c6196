using System.Numerics;
using Curbside.Content.Levels;
using Curbside.Platform.Content;
using Curbside.Platform.Physics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Scenes.Game;

/// <summary>
/// The multi-storey part of a level: sloped driveways and the decks they climb to, with pillars under
/// them and low walls along every edge a car could fall from. Slopes and decks count as track at their
/// own height, so the off-track countdown follows the car up the storeys.
/// </summary>
internal sealed partial class LevelWorld
{
    private const float SlabThickness = 0.3f;
    private const float ParapetHeight = 0.75f;
    private const float ParapetThickness = 0.22f;

    /// <summary>How far apart the edge is looked at when deciding where a wall goes, metres.</summary>
    private const float EdgeStep = 0.5f;

    /// <summary>Two floors this close in height join: a car drives from one onto the other.</summary>
    private const float JoinTolerance = 0.2f;

    private Slope[] _slopes = [];
    private Deck[] _decks = [];

    private void Structures(LevelFile level)
    {
        _slopes = level.slopes;
        _decks = level.decks;
        var structures = Child("Structures");
        foreach (var s in level.slopes)
        {
            SlopeStructure(structures, s, level);
        }

        foreach (var d in level.decks)
        {
            StoreyDeck(structures, d, level);
        }
    }

    /// <summary>The tilt of a slope: its yaw, and a pitch that lifts the far end.</summary>
    private static Quaternion SlopeRotation(Slope s) =>
        Yaw(s.yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(s.to - s.from, s.length));

    private void SlopeStructure(SceneObject parent, Slope s, LevelFile level)
    {
        var rise = s.to - s.from;
        var slant = MathF.Sqrt((s.length * s.length) + (rise * rise));
        var rotation = SlopeRotation(s);
        // The slope's object sits on the middle of its surface, turned with it: children are laid out on the surface.
        var slope = parent.CreateChild("Slope");
        slope.Transform.SetPositionAndRotation(At(s.x, s.z, (s.from + s.to) / 2f), rotation);
        var slab = slope.CreateChild("Slab");
        slab.Transform.LocalPosition = new Vector3(0, -SlabThickness / 2f, 0);
        slab.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(_cache, new Vector3(s.width, SlabThickness, slant));
        slab.AddComponent<MeshRenderer>().SharedMaterial = Materials.Concrete(_cache);
        slab.AddComponent(new BoxCollider { Size = new Vector3(s.width, SlabThickness, slant) });
        var top = slope.CreateChild("Surface");
        top.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        top.AddComponent<MeshFilter>().SharedMesh = ContentKit.Plane(_cache, s.width - (2 * ParapetThickness), slant);
        top.AddComponent<MeshRenderer>().SharedMaterial = new Material(Materials.Lot(_cache)) { TextureScale = new Vector2(s.width / 6f, slant / 6f) };

        // Walls along both sides wherever the slope stands clear of the floor beside it.
        var along = Vector3.Transform(Vector3.UnitZ, Yaw(s.yaw));
        var across = Vector3.Transform(Vector3.UnitX, Yaw(s.yaw));
        foreach (var side in new[] { -1f, 1f })
        {
            Walls(slope, s.length, d =>
            {
                var height = s.from + (rise * ((d / s.length) + 0.5f));
                var outside = At(s.x, s.z) + (along * d) + (across * side * ((s.width / 2f) + 0.35f));
                return !Joins(outside, height, slope: s);
            }, (from, to) =>
            {
                var mid = ((from + to) / 2f) * slant / s.length;
                var length = (to - from) * slant / s.length;
                return (new Vector3(side * ((s.width / 2f) - (ParapetThickness / 2f)), ParapetHeight / 2f, mid), Quaternion.Identity, length);
            });
        }

        // Pillars under both sides where the slab stands high enough to need them.
        for (var d = (-s.length / 2f) + 2f; d <= (s.length / 2f) - 0.5f; d += 6f)
        {
            var underside = s.from + (rise * ((d / s.length) + 0.5f)) - SlabThickness;
            if (underside < 1f)
            {
                continue;
            }

            foreach (var side in new[] { -1f, 1f })
            {
                Pillar(parent, At(s.x, s.z) + (along * d) + (across * side * ((s.width / 2f) - 0.4f)), underside, level, s);
            }
        }

        MarkStatic(slope);
        if (_track is { } track)
        {
            var area = track.CreateChild("Slope Area");
            area.Layer = TrackLayer;
            area.Transform.SetPositionAndRotation(At(s.x, s.z, (s.from + s.to) / 2f) + Vector3.Transform(new Vector3(0, 1.5f, 0), rotation), rotation);
            area.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(s.width, 4f, slant) });
        }
    }

    private void StoreyDeck(SceneObject parent, Deck d, LevelFile level)
    {
        var deck = parent.CreateChild("Storey");
        deck.Transform.SetPositionAndRotation(At(d.x, d.z, d.height), Yaw(d.yaw));
        var slab = deck.CreateChild("Slab");
        slab.Transform.LocalPosition = new Vector3(0, -SlabThickness / 2f, 0);
        slab.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(_cache, new Vector3(d.width, SlabThickness, d.length));
        slab.AddComponent<MeshRenderer>().SharedMaterial = Materials.Concrete(_cache);
        slab.AddComponent(new BoxCollider { Size = new Vector3(d.width, SlabThickness, d.length) });
        var top = deck.CreateChild("Surface");
        top.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        top.AddComponent<MeshFilter>().SharedMesh = ContentKit.Plane(_cache, d.width - (2 * ParapetThickness), d.length - (2 * ParapetThickness));
        top.AddComponent<MeshRenderer>().SharedMaterial = new Material(Materials.Lot(_cache)) { TextureScale = new Vector2(d.width / 6f, d.length / 6f) };

        // A low wall round the deck, open where a slope or a deck of the same height carries on.
        var rotation = Yaw(d.yaw);
        var centre = At(d.x, d.z);
        var edges = new (Vector3 Normal, float Half, float Length)[]
        {
            (Vector3.UnitZ, d.length / 2f, d.width),
            (-Vector3.UnitZ, d.length / 2f, d.width),
            (Vector3.UnitX, d.width / 2f, d.length),
            (-Vector3.UnitX, d.width / 2f, d.length),
        };
        foreach (var (normal, half, length) in edges)
        {
            // Along the edge: the local direction a quarter turn from its normal.
            var tangent = new Vector3(normal.Z, 0, -normal.X);
            Walls(deck, length, t =>
            {
                var local = (normal * (half + 0.35f)) + (tangent * t);
                return !Joins(centre + Vector3.Transform(local, rotation), d.height, deck: d);
            }, (from, to) =>
            {
                var local = (normal * (half - (ParapetThickness / 2f))) + (tangent * ((from + to) / 2f)) + new Vector3(0, ParapetHeight / 2f, 0);
                var turn = normal.Z != 0 ? Yaw(90) : Quaternion.Identity;
                return (local, turn, to - from);
            });
        }

        // Pillars round the edge, a little in, at most 8 m apart.
        var underside = d.height - SlabThickness;
        foreach (var (sx, sz, count) in new[] { (d.width, d.length, 0), (d.length, d.width, 1) })
        {
            var spans = Math.Max(1, (int)MathF.Ceiling((sz - 1f) / 8f));
            for (var i = 0; i <= spans; i++)
            {
                var along = (-(sz - 1f) / 2f) + ((sz - 1f) * i / spans);
                foreach (var side in new[] { -1f, 1f })
                {
                    var local = count == 0 ? new Vector3(side * ((sx / 2f) - 0.5f), 0, along) : new Vector3(along, 0, side * ((sx / 2f) - 0.5f));
                    Pillar(parent, centre + Vector3.Transform(local, rotation), underside, level, null);
                }
            }
        }

        MarkStatic(deck);
        if (_track is { } track)
        {
            var area = track.CreateChild("Storey Area");
            area.Layer = TrackLayer;
            area.Transform.SetPositionAndRotation(At(d.x, d.z, d.height + 1.5f), rotation);
            area.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(d.width, 4f, d.length) });
        }
    }

    /// <summary>
    /// Low walls along a run <paramref name="length"/> long (centred on 0), in cells of <see cref="EdgeStep"/>:
    /// a wall stands wherever <paramref name="closed"/> says so, one wall per unbroken stretch, placed by
    /// <paramref name="place"/> from the stretch's ends.
    /// </summary>
    private void Walls(SceneObject parent, float length, Func<float, bool> closed, Func<float, float, (Vector3 Position, Quaternion Rotation, float Length)> place)
    {
        var cells = Math.Max(1, (int)MathF.Round(length / EdgeStep));
        var step = length / cells;
        var start = -1;
        for (var i = 0; i <= cells; i++)
        {
            var shut = i < cells && closed((-length / 2f) + (step * (i + 0.5f)));
            if (shut && start < 0)
            {
                start = i;
            }
            else if (!shut && start >= 0)
            {
                var (position, rotation, run) = place((-length / 2f) + (step * start), (-length / 2f) + (step * i));
                var wall = parent.CreateChild("Parapet");
                wall.Transform.LocalPosition = position;
                wall.Transform.LocalRotation = rotation;
                var size = new Vector3(ParapetThickness, ParapetHeight, run);
                wall.AddComponent<MeshFilter>().SharedMesh = ContentKit.BevelledBox(_cache, size, 0.03f);
                wall.AddComponent<MeshRenderer>().SharedMaterial = Materials.Concrete(_cache);
                wall.AddComponent(new BoxCollider { Size = size });
                MarkStatic(wall);
                start = -1;
            }
        }
    }

    /// <summary>A square column from the ground up to <paramref name="height"/>, left out where it would stand on a road, a slope or a lower deck.</summary>
    private void Pillar(SceneObject parent, Vector3 at, float height, LevelFile level, Slope? own)
    {
        if (height < 0.5f
            || level.roads.Any(r => Inside(r, at, 0.4f))
            || _slopes.Any(s => s != own && Inside(Footprint(s), at, 0.4f))
            || _decks.Any(d => d.height < height && Inside(Footprint(d), at, 0.4f))
            || level.ramps.Any(r => Vector2.Distance(new Vector2(r.x, r.z), new Vector2(at.X, at.Z)) < 4f))
        {
            return;
        }

        var pillar = parent.CreateChild("Pillar");
        pillar.Transform.Position = new Vector3(at.X, height / 2f, at.Z);
        var size = new Vector3(0.45f, height, 0.45f);
        pillar.AddComponent<MeshFilter>().SharedMesh = ContentKit.Box(_cache, size);
        pillar.AddComponent<MeshRenderer>().SharedMaterial = Materials.Concrete(_cache);
        pillar.AddComponent(new BoxCollider { Size = size });
        MarkStatic(pillar);
    }

    /// <summary>Whether a car at <paramref name="at"/> would find a floor within a step of <paramref name="height"/>: the ground, another slope or a deck.</summary>
    private bool Joins(Vector3 at, float height, Slope? slope = null, Deck? deck = null)
    {
        if (height < JoinTolerance)
        {
            return true;
        }

        foreach (var s in _slopes)
        {
            if (s != slope && Inside(Footprint(s), at, 0f) && MathF.Abs(SlopeHeight(s, at) - height) < JoinTolerance)
            {
                return true;
            }
        }

        foreach (var d in _decks)
        {
            if (d != deck && Inside(Footprint(d), at, 0f) && MathF.Abs(d.height - height) < JoinTolerance)
            {
                return true;
            }
        }

        return false;
    }

    private static float SlopeHeight(Slope s, Vector3 at)
    {
        var local = Vector3.Transform(at - At(s.x, s.z), Quaternion.Inverse(Yaw(s.yaw)));
        return s.from + ((s.to - s.from) * ((local.Z / s.length) + 0.5f));
    }

    private static Area Footprint(Slope s) => new() { x = s.x, z = s.z, yaw = s.yaw, width = s.width, length = s.length };

    private static Area Footprint(Deck d) => new() { x = d.x, z = d.z, yaw = d.yaw, width = d.width, length = d.length };
}
