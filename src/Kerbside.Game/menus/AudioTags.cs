using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Menus;

/// <summary>The two groups of audio sources, sorted by the tag of their object.</summary>
public static class AudioTags
{
    public const string Music = "music";
    public const string Sound = "sound";

    /// <summary>Appends the source of every object active now that bears <paramref name="tag"/>; objects without one are skipped.</summary>
    public static void Collect(Scene scene, string tag, List<AudioSource> into)
    {
        foreach (var o in scene.FindObjectsWithTag(tag))
            if (o.GetComponent<AudioSource>() is { } source) into.Add(source);
    }
}
