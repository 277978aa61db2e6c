namespace Quillet.Platform.Audio;

/// <summary>
/// The sound seam. Clips are made from <see cref="ClipEntry"/>s (the desktop synthesises them, the
/// headless backend only knows their lengths); sources play them. Every backend behaves the same
/// whether or not a sound device exists: a source reports playing for as long as its clip would sound.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened; everything still works, silently.</summary>
    bool HasDevice { get; }

    /// <summary>Silences every source without changing their volumes (the host's mute option).</summary>
    bool MasterMute { get; set; }

    /// <summary>The clip for <paramref name="entry"/>; the same object for the same name.</summary>
    AudioClip LoadClip(ClipEntry entry);

    /// <summary>A new source with the given name (names show in recordings and logs).</summary>
    IAudioSource CreateSource(string name);
}

/// <summary>
/// A player of one clip at a time plus any number of overlapping one-shots. Volume is 0–1; a muted
/// source keeps running (and keeps its place in the music) but is not heard. Times are real seconds:
/// sounds are not slowed by the game's time scale.
/// </summary>
public interface IAudioSource
{
    string Name { get; }

    AudioClip? Clip { get; set; }

    float Volume { get; set; }

    bool Mute { get; set; }

    bool Loop { get; set; }

    /// <summary>True while the main clip sounds (not while paused, not after a non-looping clip ended).</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds into the main clip.</summary>
    float Time { get; }

    /// <summary>Starts the main clip from the beginning.</summary>
    void Play();

    void Pause();

    /// <summary>Resumes a paused clip where it stood.</summary>
    void UnPause();

    void Stop();

    /// <summary>Plays <paramref name="clip"/> once over whatever else sounds, at <paramref name="volumeScale"/> × the source volume.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale = 1f);
}
