namespace Quillet.Platform.Audio;

/// <summary>What happened on a source, as a recording shows it.</summary>
public enum AudioAction
{
    Play,
    OneShot,
    Pause,
    UnPause,
    Stop,
    Volume,
    Mute,
}

/// <summary>One recorded audio event: real time in seconds, source, action, clip and the volume and mute state after it.</summary>
public readonly record struct AudioEvent(double Time, string Source, AudioAction Action, string? Clip, float Volume, bool Mute);

/// <summary>
/// Where a backend's sources send their sound. The backend keeps the state (what plays, where it
/// stands, when it ends); an output only makes it heard. A voice is one sounding clip.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Called once for each new clip, before it is played.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/>, from <paramref name="offset"/> seconds; returns the voice, or null when it cannot sound.</summary>
    object? Start(AudioClip clip, float volume, bool loop, float offset);

    void SetVolume(object voice, float volume);

    void Pause(object voice);

    void Resume(object voice);

    void Stop(object voice);
}

/// <summary>
/// The audio backend: sources with play, pause, stop, volume, mute, loop and one-shots, timed on
/// real seconds from <c>realClock</c>. Without an output it is silent but keeps exact time, which is
/// what the headless runs and a machine without a sound card use. With <c>record</c> every event is
/// kept in <see cref="Events"/> (tests assert on it).
/// </summary>
public class AudioBackend : IAudioBackend
{
    /// <summary>Recordings keep at most this many events; older ones are dropped first.</summary>
    public const int MaxRecorded = 8192;

    private readonly Func<double> _clock;
    private readonly IAudioOutput? _output;
    private readonly bool _record;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<Source> _sources = new();
    private readonly List<AudioEvent> _events = new();
    private bool _masterMute;

    public AudioBackend(Func<double> realClock, IAudioOutput? output = null, bool record = false, bool hasDevice = false)
    {
        _clock = realClock;
        _output = output;
        _record = record;
        HasDevice = hasDevice && output is not null;
    }

    public bool HasDevice { get; }

    public bool MasterMute
    {
        get => _masterMute;
        set
        {
            _masterMute = value;
            foreach (var s in _sources)
            {
                s.ApplyVolume();
            }
        }
    }

    /// <summary>Every recorded event, oldest first.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Every source made so far.</summary>
    public IReadOnlyList<IAudioSource> Sources => _sources;

    /// <summary>Forgets the recording.</summary>
    public void ClearEvents() => _events.Clear();

    public AudioClip LoadClip(ClipEntry entry)
    {
        if (_clips.TryGetValue(entry.Name, out var clip))
        {
            return clip;
        }
        clip = new AudioClip(entry.Name, entry.Length, entry.Loop);
        _output?.Prepare(clip);
        _clips.Add(entry.Name, clip);
        return clip;
    }

    public IAudioSource CreateSource(string name)
    {
        var s = new Source(this, name);
        _sources.Add(s);
        return s;
    }

    private double Now => _clock();

    private void Record(Source s, AudioAction action, string? clip) =>
        Record(new AudioEvent(Now, s.Name, action, clip, s.Volume, s.Mute));

    private void Record(AudioEvent e)
    {
        if (!_record)
        {
            return;
        }
        if (_events.Count >= MaxRecorded)
        {
            _events.RemoveRange(0, MaxRecorded / 2);
        }
        _events.Add(e);
    }

    private sealed class Source : IAudioSource
    {
        private readonly AudioBackend _owner;
        private readonly List<(object Voice, float Scale, double End)> _oneShots = new();
        private float _volume = 1f;
        private bool _mute;
        private bool _playing;
        private bool _paused;
        private double _startedAt;
        private float _offset;
        private object? _voice;

        public Source(AudioBackend owner, string name)
        {
            _owner = owner;
            Name = name;
        }

        public string Name { get; }

        public AudioClip? Clip { get; set; }

        public bool Loop { get; set; }

        public float Volume
        {
            get => _volume;
            set
            {
                float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
                if (v == _volume)
                {
                    return;
                }
                _volume = v;
                ApplyVolume();
                _owner.Record(this, AudioAction.Volume, null);
            }
        }

        public bool Mute
        {
            get => _mute;
            set
            {
                if (value == _mute)
                {
                    return;
                }
                _mute = value;
                ApplyVolume();
                _owner.Record(this, AudioAction.Mute, null);
            }
        }

        public bool IsPlaying
        {
            get
            {
                if (!_playing || _paused || Clip is null)
                {
                    return false;
                }
                if (Loop || Clip.Length <= 0f)
                {
                    return Loop;
                }
                return Elapsed() < Clip.Length;
            }
        }

        public float Time
        {
            get
            {
                if (!_playing || Clip is null)
                {
                    return 0f;
                }
                float t = _paused ? _offset : Elapsed();
                if (Loop && Clip.Length > 0f)
                {
                    return t % Clip.Length;
                }
                return MathF.Min(t, Clip.Length);
            }
        }

        private float Heard => _owner._masterMute || _mute ? 0f : _volume;

        public void Play()
        {
            StopVoice();
            if (Clip is null)
            {
                return;
            }
            _playing = true;
            _paused = false;
            _offset = 0f;
            _startedAt = _owner.Now;
            _voice = _owner._output?.Start(Clip, Heard, Loop, 0f);
            _owner.Record(this, AudioAction.Play, Clip.Name);
        }

        public void Pause()
        {
            if (!_playing || _paused)
            {
                return;
            }
            _offset = Elapsed();
            _paused = true;
            if (_voice is not null)
            {
                _owner._output!.Pause(_voice);
            }
            _owner.Record(this, AudioAction.Pause, Clip?.Name);
        }

        public void UnPause()
        {
            if (!_playing || !_paused)
            {
                return;
            }
            _paused = false;
            _startedAt = _owner.Now - _offset;
            if (_voice is not null)
            {
                _owner._output!.Resume(_voice);
            }
            _owner.Record(this, AudioAction.UnPause, Clip?.Name);
        }

        public void Stop()
        {
            bool was = _playing;
            StopVoice();
            _playing = false;
            _paused = false;
            _offset = 0f;
            if (was)
            {
                _owner.Record(this, AudioAction.Stop, Clip?.Name);
            }
        }

        public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
        {
            float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
            _owner.Record(new AudioEvent(_owner.Now, Name, AudioAction.OneShot, clip.Name, _volume * scale, _mute));
            if (_owner._output is null)
            {
                return;
            }
            double now = _owner.Now;
            ForgetEndedOneShots(now);
            var voice = _owner._output.Start(clip, Heard * scale, false, 0f);
            if (voice is not null)
            {
                _oneShots.Add((voice, scale, now + clip.Length));
            }
        }

        internal void ApplyVolume()
        {
            if (_owner._output is null)
            {
                return;
            }
            if (_voice is not null)
            {
                _owner._output.SetVolume(_voice, Heard);
            }
            ForgetEndedOneShots(_owner.Now);
            foreach (var o in _oneShots)
            {
                _owner._output.SetVolume(o.Voice, Heard * o.Scale);
            }
        }

        // a volume fade calls this every frame: a plain loop, no closure
        private void ForgetEndedOneShots(double now)
        {
            for (int i = _oneShots.Count - 1; i >= 0; i--)
            {
                if (_oneShots[i].End <= now)
                {
                    _oneShots.RemoveAt(i);
                }
            }
        }

        private float Elapsed() => (float)(_owner.Now - _startedAt);

        private void StopVoice()
        {
            if (_voice is not null)
            {
                _owner._output!.Stop(_voice);
                _voice = null;
            }
        }
    }
}
