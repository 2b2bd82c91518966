namespace Tavori.Engine;

/// <summary>Keeps every call with the frame it came in: which sound started when, and each voice's gain.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public enum Kind { Effect, Loop, Gain, Stop }

    public readonly record struct Call(long Frame, Kind Kind, string Name, float Gain, int Voice);

    private readonly List<Call> _calls = new();
    private readonly Dictionary<int, (string name, float gain)> _voices = new();
    private int _next;

    public string? Unavailable => null;
    public long Frame { get; private set; }
    public IReadOnlyList<Call> Calls => _calls;

    /// <summary>The effects started, in order, with their frames.</summary>
    public IEnumerable<(long frame, string name)> Effects =>
        _calls.Where(c => c.Kind == Kind.Effect).Select(c => (c.Frame, c.Name));

    /// <summary>Looping voices still playing: name and current gain by handle.</summary>
    public IReadOnlyDictionary<int, (string name, float gain)> Voices => _voices;

    /// <summary>Forgets the calls, and the room they took (a census of the heap must not see it).</summary>
    public void Clear()
    {
        _calls.Clear();
        _calls.TrimExcess();
    }

    public void BeginFrame(long frame) => Frame = frame;

    public void PlayEffect(string name, float gain) => _calls.Add(new Call(Frame, Kind.Effect, name, gain, -1));

    public int StartLoop(string name, float gain)
    {
        int voice = _next++;
        _voices[voice] = (name, gain);
        _calls.Add(new Call(Frame, Kind.Loop, name, gain, voice));
        return voice;
    }

    public void SetGain(int voice, float gain)
    {
        if (!_voices.TryGetValue(voice, out var v)) throw new InvalidOperationException($"voice {voice} is not playing");
        _voices[voice] = (v.name, gain);
        _calls.Add(new Call(Frame, Kind.Gain, v.name, gain, voice));
    }

    public void StopLoop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) throw new InvalidOperationException($"voice {voice} is not playing");
        _calls.Add(new Call(Frame, Kind.Stop, v.name, 0, voice));
    }
}
