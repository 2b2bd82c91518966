namespace Tavori.Engine;

/// <summary>
/// Sound effects and music for the game, over an <see cref="IAudioBackend"/>. An effect asked for twice in
/// one frame plays once. Music is one looping track at a time; a new track crossfades with the old one
/// (equal power: each voice's gain is sin(level × π/2) while its level runs linearly), advanced by the
/// frame loop. Volumes are 0..1; mute silences both without stopping the music.
/// </summary>
public sealed class AudioService
{
    private sealed class Voice(string name, int handle)
    {
        public readonly string Name = name;
        public readonly int Handle = handle;
        public float Level;
        public float Rate;
        public bool Outgoing;
        public float SentGain = -1;
    }

    private readonly LogSink _log;
    private readonly HashSet<string> _thisFrame = new(StringComparer.Ordinal);
    private readonly List<Voice> _voices = new();
    private IAudioBackend _backend;
    private bool _toldSilent;
    private float _effectVolume = 1;
    private float _musicVolume = 1;
    private bool _muted;

    internal AudioService(IAudioBackend backend, LogSink log)
    {
        _log = log;
        _backend = backend;
        TellIfSilent();
    }

    /// <summary>The player in use. Replacing it moves the current track over at full level.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(value, _backend)) return;
            foreach (var v in _voices) _backend.StopLoop(v.Handle);
            _voices.Clear();
            _backend = value;
            TellIfSilent();
            if (Music is { } track) StartVoice(track, level: 1, rate: 0);
        }
    }

    /// <summary>True when the back end cannot play (no audio device): everything goes on silently.</summary>
    public bool IsSilent => _backend.Unavailable != null;

    public float EffectVolume
    {
        get => _effectVolume;
        set => _effectVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); SendGains(); }
    }

    public bool Muted
    {
        get => _muted;
        set { _muted = value; SendGains(); }
    }

    /// <summary>The track playing or fading in, or null.</summary>
    public string? Music { get; private set; }

    /// <summary>A crossfade is under way (the frame loop must keep stepping).</summary>
    public bool IsFading
    {
        get
        {
            foreach (var v in _voices)
                if (v.Rate != 0) return true;
            return false;
        }
    }

    /// <summary>Plays an effect once; a second request for the same name in the same frame is dropped.</summary>
    public void PlayEffect(string name)
    {
        if (!_thisFrame.Add(name)) return;
        if (_muted || _effectVolume <= 0) return;
        _backend.PlayEffect(name, _effectVolume);
    }

    /// <summary>
    /// Makes <paramref name="track"/> the music (null: none), crossfading over <paramref name="seconds"/>
    /// (0: at once). The track already playing goes on undisturbed; one still fading out comes back.
    /// </summary>
    public void PlayMusic(string? track, float seconds)
    {
        if (track == Music) return;
        Music = track;
        float rate = seconds > 0 ? 1 / seconds : float.PositiveInfinity;
        Voice? back = null;
        foreach (var v in _voices)
        {
            if (v.Name == track && back is null) { back = v; continue; }
            v.Outgoing = true;
            v.Rate = -rate;
        }
        if (back != null)
        {
            back.Outgoing = false;
            back.Rate = rate;
        }
        else if (track != null) StartVoice(track, level: 0, rate: rate);
        // A fade of no length lands in place now rather than a frame later.
        if (float.IsPositiveInfinity(rate)) Advance(0);
    }

    /// <summary>The start of a frame: a new set of effects may play, fades move on by <paramref name="dt"/>.</summary>
    internal void BeginFrame(long frame, float dt)
    {
        _thisFrame.Clear();
        _backend.BeginFrame(frame);
        Advance(dt);
    }

    private void Advance(float dt)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Rate == 0) continue;
            v.Level = float.IsInfinity(v.Rate) ? (v.Rate > 0 ? 1 : 0) : Math.Clamp(v.Level + v.Rate * dt, 0, 1);
            // A small tolerance so n frames of 1/n s add up to the whole fade despite float rounding.
            if (v.Level < 1e-5f) v.Level = 0;
            else if (v.Level > 1 - 1e-5f) v.Level = 1;
            if (v.Outgoing && v.Level <= 0)
            {
                _backend.StopLoop(v.Handle);
                _voices.RemoveAt(i);
                continue;
            }
            if (!v.Outgoing && v.Level >= 1) v.Rate = 0;
        }
        SendGains();
    }

    private void StartVoice(string track, float level, float rate)
    {
        float gain = GainOf(level);
        int handle = _backend.StartLoop(track, gain);
        if (handle < 0) return;
        _voices.Add(new Voice(track, handle) { Level = level, Rate = rate, SentGain = gain });
    }

    private float GainOf(float level)
    {
        if (_muted) return 0;
        float shape = level >= 1 ? 1 : level <= 0 ? 0 : MathF.Sin(level * MathF.PI / 2);
        return shape * _musicVolume;
    }

    private void SendGains()
    {
        foreach (var v in _voices)
        {
            float g = GainOf(v.Level);
            if (g == v.SentGain) continue;
            v.SentGain = g;
            _backend.SetGain(v.Handle, g);
        }
    }

    private void TellIfSilent()
    {
        if (_toldSilent || _backend.Unavailable is not { } why) return;
        _toldSilent = true;
        _log.Info("[Audio] no audio device, running silently: " + why);
    }
}
