/*
 * Checks how the distance and direction between source and listener become a voice's volume and
 * pan. The attenuation curve is tested directly as a static function; the other tests place
 * objects in a rig, step frames, and read the result from the source, the back end or both. The
 * choice of listener and the master volume are covered as well, since they decide who hears a
 * sound and how loud the whole output is.
 */
using System.Numerics;

namespace Trackwright.Engine.Tests.Audio;

public class AudioSpatialTests
{
    /// <summary>
    /// With min 1 and max 11 the curve is 1/d, shifted and scaled to reach exactly 0 at max. At 5.5
    /// that is (0.1818 - 0.0909) / 0.9091 = 0.1. A NaN distance counts as full level.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.45f)]      // (1/2 - 1/11) / (1 - 1/11)
    [InlineData(5.5f, 0.1f)]
    [InlineData(11f, 0f)]
    [InlineData(500f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void Distance_attenuation_is_full_inside_min_and_silent_from_max(float distance, float expected)
    {
        Assert.Equal(expected, AudioSystem.DistanceAttenuation(distance, 1f, 11f), 4);
    }

    [Fact]
    public void Distance_attenuation_falls_steadily_between_min_and_max()
    {
        float previous = 1f;
        // Starts just beyond min, because the curve is flat at 1 up to there and the strict
        // comparison would fail.
        for (float d = 1.1f; d < 11f; d += 0.1f)
        {
            float g = AudioSystem.DistanceAttenuation(d, 1f, 11f);
            Assert.True(g < previous, $"gain {g} at {d} is not below {previous}");
            previous = g;
        }
    }

    /// <summary>
    /// The level is (1 - blend) + blend * attenuation. Half blend at distance 2 gives 0.5 + 0.5 *
    /// 0.45 = 0.725, then times the source's volume of 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(1f, 2f, 0.45f)]
    [InlineData(0.5f, 2f, 0.725f)]
    [InlineData(0.25f, 20f, 0.75f)]      // the player's engine: three quarters stays at any distance
    [InlineData(1f, 20f, 0f)]
    [InlineData(1f, 0.5f, 1f)]
    public void Spatial_blend_mixes_the_flat_and_the_attenuated_level(float blend, float distance, float expected)
    {
        using var rig = new AudioRig();
        rig.Listener();
        var s = rig.Source(AudioClips.Engine, new Vector3(0, 0, distance));
        s.spatialBlend = blend;
        s.minDistance = 1f;
        s.maxDistance = 11f;
        s.volume = 0.8f;
        s.loop = true;
        s.Play();
        // Checked before any frame has run as well: the level must be right from Play on, so a
        // distant sound does not start too loud.
        Assert.Equal(0.8f * expected, s.EffectiveVolume, 4);
        rig.Host.Frame();
        Assert.Equal(0.8f * expected, s.EffectiveVolume, 4);
        Assert.Equal(0.8f * expected, rig.MainVoice(s).Volume, 4);
    }

    /// <summary>
    /// The pan is the sideways share of the direction to the source, measured along the listener's
    /// right. At (2, 2) with no yaw it is 2 / 2.828 = 0.7071; distance alone does not change it.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f, 1f)]         // straight to the right
    [InlineData(0f, -3f, 0f, -1f)]
    [InlineData(0f, 0f, 3f, 0f)]         // ahead
    [InlineData(0f, 2f, 2f, 0.7071f)]
    [InlineData(90f, 3f, 0f, 0f)]        // turned to face +x: the sound is now ahead
    [InlineData(90f, 0f, -3f, 1f)]       // ... and -z is on its right
    [InlineData(180f, 3f, 0f, -1f)]
    public void Positional_sounds_pan_by_where_they_stand_from_the_listener(float listenerYaw, float x, float z, float expected)
    {
        using var rig = new AudioRig();
        rig.Listener(yawDegrees: listenerYaw);
        var s = rig.Source(AudioClips.Engine, new Vector3(x, 0, z));
        s.spatialBlend = 1f;
        s.loop = true;
        s.Play();
        rig.Host.Frame();
        Assert.Equal(expected, s.EffectivePan, 3);
        Assert.Equal(expected, rig.MainVoice(s).Pan, 3);
    }

    [Fact]
    public void The_flat_pan_and_the_positional_pan_blend_together()
    {
        using var rig = new AudioRig();
        rig.Listener();
        var s = rig.Source(AudioClips.Engine, new Vector3(5, 0, 0));
        s.panStereo = -1f;
        s.spatialBlend = 0.25f;
        rig.Host.Frame();
        s.Play();
        // The flat pan weighs 0.75 and the positional one 0.25: -1 * 0.75 + 1 * 0.25 = -0.5.
        Assert.Equal(-0.5f, s.EffectivePan, 4);
    }

    [Fact]
    public void Voices_follow_a_moving_source_and_listener()
    {
        using var rig = new AudioRig();
        var listener = rig.Listener();
        // minDistance keeps its default, and the levels expected below hold only while that
        // default is 1.
        var s = rig.Source(AudioClips.Engine, new Vector3(0, 0, 1));
        s.spatialBlend = 1f;
        s.maxDistance = 11f;
        s.loop = true;
        s.Play();
        rig.Host.Frame();
        Assert.Equal(1f, rig.MainVoice(s).Volume, 4);

        s.Transform.Position = new Vector3(0, 0, 2);
        rig.Host.Frame();
        Assert.Equal(0.45f, rig.MainVoice(s).Volume, 4);

        // The source stands at z = 2, so the listener is now exactly maxDistance, 11, away. The
        // voice goes silent, but the source keeps playing and can be heard again on approach.
        listener.Transform.Position = new Vector3(0, 0, 13);
        rig.Host.Frame();
        Assert.Equal(0f, rig.MainVoice(s).Volume, 4);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Without_a_listener_positional_sounds_are_heard_flat()
    {
        using var rig = new AudioRig();
        // Far to the right on purpose: with a listener at the origin this would pan fully right,
        // so a pan of 0 shows that position is ignored.
        var s = rig.Source(AudioClips.Engine, new Vector3(100, 0, 0));
        s.spatialBlend = 1f;
        s.volume = 0.6f;
        s.loop = true;
        s.Play();
        rig.Host.Frame();
        Assert.Null(rig.Audio.Listener);
        Assert.Equal(0.6f, s.EffectiveVolume, 5);
        Assert.Equal(0f, s.EffectivePan, 5);
    }

    [Fact]
    public void The_listener_enabled_last_is_the_one_that_hears()
    {
        using var rig = new AudioRig();
        var menu = rig.Listener(new Vector3(0, 0, 0));
        var race = rig.Listener(new Vector3(0, 0, 100));
        Assert.Same(race, rig.Audio.Listener);
        // Disabling the current listener hands hearing back to the earlier one that is still
        // enabled; destroying it, below, must do the same.
        race.enabled = false;
        Assert.Same(menu, rig.Audio.Listener);
        race.enabled = true;
        Assert.Same(race, rig.Audio.Listener);
        rig.World.Destroy(race.SceneObject);
        rig.Host.Frame();
        Assert.Same(menu, rig.Audio.Listener);
    }

    [Fact]
    public void The_global_volume_goes_to_the_output_and_leaves_the_sources_alone()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioClips.Engine);
        s.volume = 0.5f;
        s.loop = true;
        s.Play();
        Assert.Equal(1f, rig.Audio.MasterVolume);

        rig.Audio.MasterVolume = 0.3f;
        rig.Host.Frame();
        Assert.Equal(0.3f, rig.Backend.MasterVolume, 5);
        // The source's level stays at 0.5, not 0.15: the master volume is applied once, at the
        // output.
        Assert.Equal(0.5f, s.EffectiveVolume, 5);

        rig.Audio.MasterVolume = 7f;
        Assert.Equal(1f, rig.Audio.MasterVolume);
        rig.Audio.MasterVolume = -1f;
        Assert.Equal(0f, rig.Audio.MasterVolume);
        // Set right after the clamp to 0, so the expected 0 shows that NaN does not bring back
        // full volume.
        rig.Audio.MasterVolume = float.NaN;
        Assert.Equal(0f, rig.Audio.MasterVolume);
    }
}
