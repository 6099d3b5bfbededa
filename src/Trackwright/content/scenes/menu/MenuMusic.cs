using Trackwright.Engine;

namespace Trackwright;

/// <summary>The menu's music: the synthesised loop, fading in as the menu opens and out when a race starts loading.</summary>
public static class MenuMusic
{
    public const string ObjectName = "MenuMusic";
    public const float Volume = 0.55f;

    public static ManageAudio Build(World world)
    {
        var obj = new SceneObject(world, ObjectName);
        var source = obj.AddComponent<AudioSource>();
        source.clip = AudioClips.MenuLoop;
        source.loop = true;
        source.spatialBlend = 0f;
        source.volume = Volume;
        var manage = obj.AddComponent<ManageAudio>();
        manage.list_Sounds.Add(AudioClips.Click);
        obj.AddComponent(new MusicFader { manageAudio = manage });
        return manage;
    }
}
