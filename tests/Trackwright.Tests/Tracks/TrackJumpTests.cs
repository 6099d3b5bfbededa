/*
 * Simulates a point mass leaving the lip of a track's jumps and judges where and how it meets the
 * landing, then probes the gap for its pit and respawn zone. Both theories walk the jumps in a
 * track's layout and read heights from its built geometry. A track without jumps passes the pit
 * theory unchecked, so a separate fact insists that some shipped track has one.
 */
using System.Numerics;
using Trackwright.Content;
using Trackwright.Engine;

namespace Trackwright.Tests.Tracks;

public class TrackJumpTests
{
    const float Gravity = 9.81f;

    /// <summary>
    /// Pairs each track that has a jump with three launch speeds, so two such tracks give six
    /// cases.
    /// </summary>
    public static IEnumerable<object[]> JumpsAtSpeeds =>
        from t in ShippedTracks.All
        where t.Jumps.Count > 0
        from speed in new[] { 2.2f, 2.6f, 3.0f }
        select new object[] { t.SceneName, speed };

    [Fact]
    public void A_shipped_track_has_a_jump() => Assert.Contains(ShippedTracks.All, t => t.Jumps.Count > 0);

    [Theory]
    [MemberData(nameof(JumpsAtSpeeds))]
    public void A_car_at_racing_speed_flies_the_gap_and_lands_on_a_matched_downhill_landing(string scene, float speed)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        foreach (JumpSpan jump in g.Layout.Jumps)
        {
            // Leave the lip along the ramp's own surface, as a car's wheels would.
            Vector3 lipTop = OnSurface(g, g.Route.GetRoutePosition(jump.Lip - 0.01f));
            Vector3 back = OnSurface(g, g.Route.GetRoutePosition(jump.Lip - 0.3f));
            Vector3 launch = Vector3.Normalize(lipTop - back);
            Assert.True(launch.Y > 0.08f, "the ramp kicks up at the lip");
            Vector3 flat = Vector3.Normalize(launch with { Y = 0 });
            RoutePoint lip = new(lipTop, launch);

            Vector3 p = lip.Position, v = launch * speed;
            float t = 0;
            bool reachedLanding = false;
            while (true)
            {
                const float dt = 0.0005f;
                p += v * dt;
                v.Y -= Gravity * dt;
                t += dt;
                // This also bounds the loop: at 0.0005 s a step it ends after about 4000 steps.
                Assert.True(t < 2f, "the car never comes down on the road");
                float? surface = g.SurfaceHeightAt(p.X, p.Z);
                // The flat direction has no Y, so this is the horizontal distance flown, whatever
                // the height.
                float u = Vector3.Dot(p - lip.Position, flat);
                if (surface is null)
                {
                    Assert.True(u < jump.LandingStart - jump.Lip + 0.3f, $"{speed}: overflew the landing");
                    continue;
                }
                // Just after launch the ramp is still under the point, and touching it must not
                // count as a landing.
                if (u < 0.05f) continue;
                if (!reachedLanding)
                {
                    reachedLanding = true;
                    Assert.True(p.Y > surface.Value, $"{speed}: falls short into the gap and meets the landing's cut end");
                }
                if (p.Y > surface.Value) continue;

                float flight = u;
                float landingLength = jump.LandingEnd - jump.LandingStart;
                Assert.True(t > 0.1f, $"{speed}: barely leaves the ground ({t:F3} s)");
                // Flight less gap is how far into the landing the car touches. A gap of 0.5 and a
                // flight of 0.8 give 0.3, so the landing must be longer than 0.45 here and 0.8
                // below.
                Assert.True(landingLength > 1.5f * (flight - (jump.LandingStart - jump.Lip)), $"{speed}: lands too near the end of the landing");
                Assert.True(landingLength > flight, "the landing is longer than the flight");

                Vector3 ahead = p + flat * 0.05f, behind = p - flat * 0.05f;
                float slope = (g.SurfaceHeightAt(ahead.X, ahead.Z)!.Value - g.SurfaceHeightAt(behind.X, behind.Z)!.Value) / 0.1f;
                Assert.True(slope < -0.1f, $"{speed}: touches down where the landing is not falling away ({slope:P0})");
                // Both angles are positive downwards: falling at 1 while moving on at 2.5 is about
                // 21.8 degrees, and a slope of -0.2 is about 11.3.
                float flightAngle = MathF.Atan2(-v.Y, new Vector2(v.X, v.Z).Length()) * MathX.Rad2Deg;
                float landingAngle = MathF.Atan(-slope) * MathX.Rad2Deg;
                Assert.True(MathF.Abs(flightAngle - landingAngle) < 26f, $"{speed}: meets the landing at {flightAngle - landingAngle:F1} degrees");
                break;
            }
        }
    }

    /// <summary>
    /// Throws where there is no road, which is why the launch points are taken shortly before the
    /// lip.
    /// </summary>
    static Vector3 OnSurface(TrackGeometry g, Vector3 p) => p with { Y = g.SurfaceHeightAt(p.X, p.Z)!.Value };

    [Theory]
    [MemberData(nameof(ShippedTracks.SceneNames), MemberType = typeof(ShippedTracks))]
    public void A_gap_opens_onto_a_pit_whose_respawn_zone_catches_a_car_that_falls_in(string scene)
    {
        TrackGeometry g = ShippedTracks.Geometry(scene);
        foreach (JumpSpan jump in g.Layout.Jumps)
        {
            Vector3 middle = g.Route.GetRoutePosition((jump.Lip + jump.LandingStart) / 2);
            Assert.Null(g.SurfaceHeightAt(middle.X, middle.Z));
            Assert.True(g.GroundHeightAt(middle.X, middle.Z) < middle.Y - 1.5f, "the ground is open under the gap");
            // The zone must hold a point 0.8 below the route but not one 0.1 below, which keeps it
            // clear of the height a car crosses at.
            Assert.Contains(g.RespawnZones, z => z.Contains(middle - Vector3.UnitY * 0.8f));
            Assert.DoesNotContain(g.RespawnZones, z => z.Contains(middle - Vector3.UnitY * 0.1f));
            Assert.True(g.Route.GetRoutePosition(jump.Lip).Y - g.Route.GetRoutePosition(jump.RampStart).Y > 0.3f, "a real ramp rises to the lip");
        }
    }
}
