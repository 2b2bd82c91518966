using Microsoft.Xna.Framework.Audio;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>
/// The audio service's back end on MonoGame's OpenAL: sounds are WAV files under the output's assets/
/// (name "Sounds/Se/Button" → assets/Sounds/Se/Button.wav), loaded on first use and kept. Effects play
/// fire-and-forget; music voices are looping instances. A machine without an audio device gets a silent
/// back end instead, and the game runs on.
/// </summary>
internal sealed class DesktopAudio : IAudioBackend, IDisposable
{
    private readonly string _assets;
    private readonly LogSink _log;
    private readonly Dictionary<string, SoundEffect?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, SoundEffectInstance> _voices = new();
    private int _next;

    private DesktopAudio(string assets, LogSink log)
    {
        _assets = assets;
        _log = log;
    }

    public string? Unavailable => null;

    /// <summary>The MonoGame back end, or a silent one saying why there is no sound.</summary>
    public static IAudioBackend Open(string assets, LogSink log)
    {
        try
        {
            // The first sound made opens the OpenAL device; without one MonoGame throws here.
            using (new SoundEffect(new byte[64], 22050, AudioChannels.Mono)) { }
            return new DesktopAudio(assets, log);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
                                      or InvalidOperationException)
        {
            return new SilentAudioBackend($"{e.GetType().Name}: {e.InnerException?.Message ?? e.Message}");
        }
    }

    public void BeginFrame(long frame) { }

    /// <summary>The largest sound file read.</summary>
    public const long MaxFileBytes = 64 * 1024 * 1024;

    private SoundEffect? Sound(string name)
    {
        if (_sounds.TryGetValue(name, out var known)) return known;
        SoundEffect? sound = null;
        var path = Path.Combine(_assets, name + ".wav");
        try
        {
            // A pipe or a device in a sound's place is refused, not waited on.
            var (result, bytes, why) = SafeFile.Read(path, MaxFileBytes, followLinks: true);
            if (bytes is null) throw new IOException(result == FileRead.Missing ? "no such file" : why);
            using var file = new MemoryStream(bytes, writable: false);
            sound = SoundEffect.FromStream(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or InvalidOperationException or NotSupportedException)
        {
            // Said once: the name stays known as missing.
            _log.Error($"[Audio] cannot load {path}: {e.Message}");
        }
        _sounds[name] = sound;
        return sound;
    }

    public void PlayEffect(string name, float gain) => Sound(name)?.Play(gain, 0, 0);

    public int StartLoop(string name, float gain)
    {
        if (Sound(name) is not { } sound) return -1;
        var voice = sound.CreateInstance();
        voice.IsLooped = true;
        voice.Volume = gain;
        voice.Play();
        _voices[_next] = voice;
        return _next++;
    }

    public void SetGain(int voice, float gain)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = Math.Clamp(gain, 0, 1);
    }

    public void StopLoop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Stop();
        v.Dispose();
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
        foreach (var s in _sounds.Values) s?.Dispose();
        _sounds.Clear();
    }
}
