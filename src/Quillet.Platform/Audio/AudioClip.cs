namespace Quillet.Platform.Audio;

/// <summary>
/// A sound or piece of music the backend can play: a name (the clip's file name without extension),
/// its length in seconds, and whether it is meant to loop. <see cref="Native"/> carries the backend's
/// own data (sample buffers, device handles) and is never read by game code.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length of one pass of the clip, in seconds.</summary>
    public float Length { get; }

    /// <summary>True for music that repeats without a gap.</summary>
    public bool Loop { get; }

    /// <summary>The backend's data for this clip.</summary>
    public object? Native { get; set; }

    public override string ToString() => Name;
}

/// <summary>One clip a game ships with: the folder it is loaded from, its name and its length in seconds.</summary>
public sealed record ClipEntry(string Folder, string Name, float Length, bool Loop = false);
