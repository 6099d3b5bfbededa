/*
 * Fills one list of placements in two passes: grandstands at fixed spots by the start line, then
 * randomly scattered props rule by rule. Both passes only propose a position; TryPlace tests it
 * against the road, the pits and the props already in the list, then sets it on the ground.
 * Earlier props therefore take space from later ones, and the order of the rules affects the
 * result.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Content;

/// <summary>
/// Scatters props around a track from its seed. Every prop keeps its whole footprint at least
/// <see cref="TrackGeometry.SceneryClearance"/> away from the outside of the walls, out of the jump pits,
/// and clear of the other props.
/// </summary>
internal static class SceneryBuilder
{
    const int AttemptsPerProp = 40;
    const float NearShare = 0.7f, NearBand = 7f;
    const float StandHalfLength = 1.5f, StandHalfDepth = 0.6f;
    /// <summary>
    /// Counted per side of the road, so eight spots are tried in all.
    /// </summary>
    const int MaxStandSpots = 4;

    /// <summary>Footprint radius of each kind at scale 1: trunk and canopy, rock or crate.</summary>
    public static float BaseRadius(SceneryKind kind) => kind switch
    {
        SceneryKind.Tree => 0.55f,
        SceneryKind.Pine => 0.45f,
        SceneryKind.Bush => 0.35f,
        SceneryKind.Rock => 0.4f,
        SceneryKind.Cactus => 0.25f,
        SceneryKind.Crate => 0.45f,
        _ => MathF.Sqrt(StandHalfLength * StandHalfLength + StandHalfDepth * StandHalfDepth),
    };

    public static List<SceneryPlacement> Build(TrackLayout layout, TrackScenery scenery, Terrain terrain, RoadFootprint footprint, float wallThickness)
    {
        var placed = new List<SceneryPlacement>();
        // One generator serves all the rules, so an extra draw or retry for one prop shifts the
        // values every later prop gets.
        var random = new TrackRandom(scenery.Seed);
        PlaceGrandstands(layout, scenery.Grandstands, terrain, footprint, wallThickness, placed);
        foreach (SceneryItemRule item in scenery.Items)
            for (int n = 0; n < item.Count; n++)
                PlaceOne(layout, item, terrain, footprint, wallThickness, random, placed);
        return placed;
    }

    static void PlaceGrandstands(TrackLayout layout, int count, Terrain terrain, RoadFootprint footprint, float wallThickness, List<SceneryPlacement> placed)
    {
        float radius = BaseRadius(SceneryKind.Grandstand);
        int standing = 0;
        // Spots along the start straight, from just past the line backwards, right side first.
        for (int spot = 0; spot < 2 * MaxStandSpots && standing < count; spot++)
        {
            int side = spot % 2 == 0 ? 1 : -1;
            // Integer division pairs the spots, right then left, in steps of 3.7: 2.5 past the
            // line, then 1.2, 4.9 and 8.6 before it. Neighbours on a straight need about 3.33
            // between centres, so they fit.
            TrackSection s = layout.FrameAt(layout.LineDistance + 2.5f - (spot / 2) * (2 * StandHalfLength + 0.7f));
            // The last 0.05 keeps rounding from failing the clearance test in TryPlace.
            float offset = s.FlatHalfWidth + wallThickness + TrackGeometry.SceneryClearance + radius + 0.05f;
            Vector3 p = s.Centre + s.FlatRight * (side * offset);
            Quaternion facingRoad = MathX.LookRotation(s.FlatRight * -side, Vector3.UnitY);
            if (TryPlace(SceneryKind.Grandstand, p, facingRoad, 1f, radius, terrain, footprint, placed)) standing++;
        }
    }

    static void PlaceOne(TrackLayout layout, SceneryItemRule item, Terrain terrain, RoadFootprint footprint, float wallThickness,
        TrackRandom random, List<SceneryPlacement> placed)
    {
        // A prop that finds no room in 40 attempts is dropped silently, so a crowded track can
        // hold fewer than Count.
        for (int attempt = 0; attempt < AttemptsPerProp; attempt++)
        {
            float scale = random.Range(item.MinScale, item.MaxScale);
            float radius = BaseRadius(item.Kind) * scale;
            Vector3 p;
            if (random.Value() < NearShare)
            {
                TrackSection s = layout.FrameAt(random.Range(0, layout.Length));
                float side = random.Value() < 0.5f ? -1 : 1;
                // This clears the road only at the sampled section; where another stretch runs
                // close by, TryPlace rejects the spot.
                float lateral = s.FlatHalfWidth + wallThickness + TrackGeometry.SceneryClearance + radius + random.Range(0, NearBand);
                p = s.Centre + s.FlatRight * (side * lateral);
            }
            else
            {
                // Terrain bounds are plan-view vectors, so their Y is world z. The height of 0 is
                // a placeholder that TryPlace replaces.
                p = new Vector3(random.Range(terrain.Min.X + 1, terrain.Max.X - 1), 0, random.Range(terrain.Min.Y + 1, terrain.Max.Y - 1));
            }
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0, 2 * MathF.PI));
            if (TryPlace(item.Kind, p, yaw, scale, radius, terrain, footprint, placed)) return;
        }
    }

    /// <summary>
    /// Adds the prop only once all the tests pass, so a false return leaves the list untouched and
    /// the caller free to try elsewhere.
    /// </summary>
    static bool TryPlace(SceneryKind kind, Vector3 p, Quaternion rotation, float scale, float radius, Terrain terrain,
        RoadFootprint footprint, List<SceneryPlacement> placed)
    {
        Vector2 xz = Geometry2D.XZ(p);
        if (footprint.Clearance(xz) < radius + TrackGeometry.SceneryClearance) return false;
        foreach (Terrain.Pit pit in terrain.Pits)
            if (pit.Covers(p, radius + TrackGeometry.SceneryClearance)) return false;
        foreach (SceneryPlacement other in placed)
            if (Vector2.Distance(xz, Geometry2D.XZ(other.Position)) < radius + other.Radius + 0.1f) return false;
        // HeightAt gives null outside the ground mesh, which rejects the spot.
        if (terrain.HeightAt(p.X, p.Z) is not float ground) return false;
        placed.Add(new SceneryPlacement(kind, p with { Y = ground }, rotation, scale, radius));
        return true;
    }
}
