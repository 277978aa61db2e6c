/*
 * Plays the game's clips on a raylib sound device and hands callers opaque voice objects to
 * control them. Start asks Prepare to load the clip into the per-clip cache; if the samples are
 * not there yet, the voice is left pending and Update tries again on later frames. StartVoice
 * binds a voice to the clip's one music stream or to one of its sound slots, killing whichever
 * voice held it. A killed voice stays listed until Update drops it. Dispose releases the native
 * resources that the cache holds.
 */
using System.Runtime.InteropServices;
using Quillet.Game.Audio;
using Sound = Raylib_cs.Sound;
using Quillet.Platform.Audio;
using Quillet.Platform.Diagnostics;
using Raylib_cs;

namespace Quillet.Desktop.Audio;

/// <summary>
/// Makes the audio backend heard through raylib. One-shot clips become sounds with a few aliases so
/// that the same clip can overlap itself; looping clips become music streams read from a WAV kept in
/// native memory for as long as the stream lives (raylib reads it lazily). Without a sound device
/// nothing here touches raylib and every voice is null: the backend keeps time on its own.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Counts the loaded sound itself as well as its aliases, so one clip has at most the sound and
    /// five aliases.
    /// </summary>
    private const int MaxAliases = 6;
    /// <summary>
    /// Only one-shots are dropped for lateness; StartWhenReady compares this with the time since
    /// Start was called.
    /// </summary>
    private const float MaxLateSeconds = 0.25f;

    private readonly ClipLibrary _library;
    /// <summary>
    /// Filled by Prepare and emptied only by Dispose, so a clip is loaded into raylib once and
    /// later starts reuse it.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> _clips = new();
    /// <summary>
    /// Holds playing, paused and pending voices, plus killed ones that Update has not yet removed.
    /// </summary>
    private readonly List<Voice> _voices = new();
    private bool _disposed;

    private RaylibAudioOutput(ClipLibrary library, bool device)
    {
        _library = library;
        HasDevice = device;
    }

    public bool HasDevice { get; }

    /// <summary>Opens the sound device; on failure logs once and returns a silent output.</summary>
    public static RaylibAudioOutput Open(ClipLibrary library)
    {
        bool ready = false;
        try
        {
            // the sound system's own complaints about a missing device are not the player's to read:
            // they stay off the console, and the line below says it once in our words
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            using (QuietStandardError.Begin())
            {
                // The scope around this call ends before the readiness check, so standard error is
                // back in place when the warning below is logged.
                Raylib.InitAudioDevice();
            }
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"audio: {e.Message}");
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (!ready)
        {
            Log.Warning("audio: no sound device could be opened; the game runs silent");
        }
        return new RaylibAudioOutput(library, ready);
    }

    /// <summary>Loads the clip into raylib once its samples are ready; never waits for the synthesiser.</summary>
    public void Prepare(AudioClip clip)
    {
        // The cache check matters because StartWhenReady calls this on each frame for a waiting
        // voice.
        if (!HasDevice || _disposed || _clips.ContainsKey(clip))
        {
            return;
        }
        if (!_library.TryTake(clip.Name, out var samples))
        {
            // Returning without a cache entry is how "not ready" is reported: Start and
            // StartWhenReady look the clip up in _clips afterwards and keep the voice pending if
            // it is missing.
            if (_library.WasTaken(clip.Name) || SoundCatalog.All.Any(c => c.Name == clip.Name))
            {
                return;
            }
            // Reached only for a name that is not in SoundCatalog and was not taken before; its
            // samples are fetched within this call.
            samples = _library.Get(new ClipEntry("", clip.Name, clip.Length, clip.Loop));
        }
        // Length is in seconds: 88200 samples at 44100 per second give 2. StartVoice wraps music
        // offsets with it.
        var data = new ClipData { Length = samples.Length / (float)Track.Rate };
        if (clip.Loop)
        {
            var wav = Wav.Encode(samples);
            // Native memory does not move under the garbage collector, so the pointer raylib keeps
            // stays valid until Dispose frees it.
            data.Memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(data.Memory, wav.Length));
            data.MemorySize = wav.Length;
            // raylib picks its decoder by this extension and expects a C string, hence the closing
            // zero.
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            data.Music = Raylib.LoadMusicStreamFromMemory(type, data.Memory, data.MemorySize);
            data.Music.Looping = true;
            data.IsMusic = true;
        }
        else
        {
            var pcm = new short[samples.Length];
            for (int i = 0; i < samples.Length; i++)
            {
                // Clamping first keeps loud samples inside a short: 1.2 becomes 32767 instead of
                // overflowing, and -1 becomes -32767.
                pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            }
            // Pinning for this call is enough, because raylib copies the samples into its own
            // buffer while loading the sound.
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Track.Rate, SampleSize = 16, Channels = 1, Data = p };
                data.Sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        _clips[clip] = data;
    }

    /// <summary>
    /// The result is the handle for SetVolume, Pause, Resume and Stop. The clip's own Loop decides
    /// between stream and sound, while the loop argument makes Update repeat a sound that has
    /// ended.
    /// </summary>
    public object? Start(AudioClip clip, float volume, bool loop, float offset)
    {
        if (!HasDevice || _disposed)
        {
            return null;
        }
        Prepare(clip);
        if (!_clips.TryGetValue(clip, out var data))
        {
            // still being synthesised: sounds as soon as it is ready (music from where it would be by then)
            var pending = new Voice(null, loop) { Clip = clip, Volume = volume, Offset = offset, RequestedAt = Environment.TickCount64 };
            _voices.Add(pending);
            return pending;
        }
        var voice = new Voice(data, loop);
        StartVoice(voice, volume, offset);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>
    /// Needs a voice whose Data is set. The offset is applied to music only; a sound starts from
    /// its beginning.
    /// </summary>
    private void StartVoice(Voice voice, float volume, float offset)
    {
        var data = voice.Data!;
        if (data.IsMusic)
        {
            // A clip has a single stream, so the earlier voice is killed and later calls on its
            // handle cannot disturb the new one.
            data.MusicOwner?.Kill();
            data.MusicOwner = voice;
            // Stopping rewinds the stream, so a restart with no offset begins at the start.
            Raylib.StopMusicStream(data.Music);
            Raylib.SetMusicVolume(data.Music, volume);
            Raylib.PlayMusicStream(data.Music);
            float length = voice.Data!.Length;
            if (offset > 0f && length > 0f)
            {
                // The offset wraps round the loop: 19 seconds into an 8-second clip starts at 3.
                Raylib.SeekMusicStream(data.Music, offset % length);
            }
        }
        else
        {
            voice.Slot = data.FreeSlot(MaxAliases);
            // FreeSlot may hand out a slot that still has an owner; killing that voice leaves one
            // live voice per slot.
            data.Owners[voice.Slot]?.Kill();
            data.Owners[voice.Slot] = voice;
            var s = data.Slots[voice.Slot];
            Raylib.SetSoundVolume(s, volume);
            Raylib.PlaySound(s);
        }
    }

    public void SetVolume(object voice, float volume)
    {
        if (voice is Voice { Data: null } p)
        {
            // Nothing sounds yet, so the value is kept for StartWhenReady to pass on.
            p.Volume = volume;
            return;
        }
        // A dead voice is ignored, since its slot or stream may already belong to another voice.
        if (voice is Voice { Data: not null } v && v.Alive)
        {
            if (v.Data.IsMusic)
            {
                Raylib.SetMusicVolume(v.Data.Music, volume);
            }
            else
            {
                Raylib.SetSoundVolume(v.Data.Slots[v.Slot], volume);
            }
        }
    }

    public void Pause(object voice) => SetPaused(voice, true);

    public void Resume(object voice) => SetPaused(voice, false);

    private static void SetPaused(object voice, bool paused)
    {
        if (voice is not Voice v)
        {
            return;
        }
        if (v.Data is null)
        {
            // not started on the device yet: remember it for when it is
            v.Paused = paused;
            return;
        }
        if (!v.Alive)
        {
            return;
        }
        // Update relies on this flag: raylib reports a paused sound as not playing, and without
        // the flag it would be taken for finished.
        v.Paused = paused;
        switch (v.Data.IsMusic, paused)
        {
            case (true, true):
                Raylib.PauseMusicStream(v.Data.Music);
                break;
            case (true, false):
                Raylib.ResumeMusicStream(v.Data.Music);
                break;
            case (false, true):
                Raylib.PauseSound(v.Data.Slots[v.Slot]);
                break;
            case (false, false):
                Raylib.ResumeSound(v.Data.Slots[v.Slot]);
                break;
        }
    }

    public void Stop(object voice)
    {
        if (voice is Voice { Data: null } p)
        {
            // A pending voice has nothing on the device to stop; killing it makes Update remove it
            // before it can start.
            p.Kill();
            return;
        }
        if (voice is Voice { Data: not null } v && v.Alive)
        {
            if (v.Data.IsMusic)
            {
                Raylib.StopMusicStream(v.Data.Music);
                v.Data.MusicOwner = null;
            }
            else
            {
                Raylib.StopSound(v.Data.Slots[v.Slot]);
                // Clearing the owner lets FreeSlot hand the slot out again.
                v.Data.Owners[v.Slot] = null;
            }
            v.Kill();
        }
    }

    /// <summary>Feeds the music streams and repeats looping sounds; once per frame.</summary>
    public void Update()
    {
        if (!HasDevice || _disposed)
        {
            return;
        }
        // Runs backwards so that removing entry i, here or in StartWhenReady, does not shift
        // entries still to be visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Alive)
            {
                _voices.RemoveAt(i);
                continue;
            }
            if (v.Data is null)
            {
                StartWhenReady(v, i);
                continue;
            }
            if (v.Data.IsMusic)
            {
                // raylib refills a stream's buffers only in this call, so music breaks up if
                // frames skip it.
                Raylib.UpdateMusicStream(v.Data.Music);
            }
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Data.Slots[v.Slot]))
            {
                if (v.Loop)
                {
                    Raylib.PlaySound(v.Data.Slots[v.Slot]);
                }
                else
                {
                    v.Data.Owners[v.Slot] = null;
                    v.Kill();
                    _voices.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>
    /// The index must be the voice's place in _voices, because an expired one-shot is removed from
    /// there.
    /// </summary>
    private void StartWhenReady(Voice v, int index)
    {
        if (v.Paused)
        {
            return;
        }
        Prepare(v.Clip!);
        if (!_clips.TryGetValue(v.Clip!, out var data))
        {
            return;
        }
        // Milliseconds to seconds. After 300 ms a one-shot is 0.3 late, over the 0.25 limit, and
        // is dropped; music asked for at offset 2 starts at 2.3.
        float late = (Environment.TickCount64 - v.RequestedAt) / 1000f;
        if (!data.IsMusic && !v.Loop && late > MaxLateSeconds)
        {
            // an effect heard this late would no longer match what it was for
            v.Kill();
            _voices.RemoveAt(index);
            return;
        }
        v.Data = data;
        StartVoice(v, v.Volume, data.IsMusic ? v.Offset + late : v.Offset);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!HasDevice)
        {
            return;
        }
        foreach (var data in _clips.Values)
        {
            if (data.IsMusic)
            {
                Raylib.StopMusicStream(data.Music);
                // The stream reads from data.Memory, so it has to be unloaded before that memory
                // is freed.
                Raylib.UnloadMusicStream(data.Music);
                NativeMemory.Free(data.Memory);
            }
            else
            {
                // Starts at 1 because slot 0 is the sound itself. Aliases share its sample data,
                // so they go first and the sound last.
                for (int i = 1; i < data.Slots.Count; i++)
                {
                    Raylib.UnloadSoundAlias(data.Slots[i]);
                }
                Raylib.UnloadSound(data.Sound);
            }
        }
        _clips.Clear();
        _voices.Clear();
        // Closed last, since the unloading above needs the audio device still open.
        Raylib.CloseAudioDevice();
    }

    private sealed class ClipData
    {
        public bool IsMusic;
        public float Length;
        public Sound Sound;
        public Music Music;
        public byte* Memory;
        public int MemorySize;
        public Voice? MusicOwner;
        /// <summary>
        /// Slots and Owners are parallel lists: Owners[i] is the voice using Slots[i], or null when
        /// it is free, so both must grow together.
        /// </summary>
        public readonly List<Sound> Slots = new();
        public readonly List<Voice?> Owners = new();

        /// <summary>A sound slot that is not sounding, a new alias, or the oldest one to take over.</summary>
        public int FreeSlot(int max)
        {
            // The first start puts the loaded sound in slot 0; a clip that was never started has
            // no slots.
            if (Slots.Count == 0)
            {
                Slots.Add(Sound);
                Owners.Add(null);
                return 0;
            }
            for (int i = 0; i < Slots.Count; i++)
            {
                // Free means no owner, or an owner whose sound has ended without being paused.
                // Update may not have cleared such an owner yet.
                if (Owners[i] is null || !Raylib.IsSoundPlaying(Slots[i]) && Owners[i]!.Paused == false)
                {
                    return i;
                }
            }
            if (Slots.Count < max)
            {
                Slots.Add(Raylib.LoadSoundAlias(Sound));
                Owners.Add(null);
                return Slots.Count - 1;
            }
            // With six slots busy, a seventh overlapping start gets slot 0, and StartVoice kills
            // the voice there.
            return 0;
        }
    }

    private sealed class Voice
    {
        public Voice(ClipData? data, bool loop)
        {
            Data = data;
            Loop = loop;
        }

        /// <summary>Null while the clip is still being synthesised.</summary>
        public ClipData? Data { get; set; }

        /// <summary>
        /// These four fields carry a pending voice's request until its clip is loaded; Clip stays
        /// null on a voice that started at once.
        /// </summary>
        public AudioClip? Clip;
        public float Volume;
        public float Offset;
        public long RequestedAt;

        public bool Loop { get; }

        /// <summary>
        /// Index into the clip's Slots and Owners; it has no meaning for music or while Data is
        /// null.
        /// </summary>
        public int Slot;
        public bool Paused;
        public bool Alive { get; private set; } = true;

        /// <summary>
        /// There is no way back to alive, so a handle the caller still holds simply stops having
        /// any effect.
        /// </summary>
        public void Kill() => Alive = false;
    }
}
