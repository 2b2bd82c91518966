namespace Tavori.Engine;

/// <summary>
/// What plays sounds for <see cref="AudioService"/>: one-shot effects and looping voices, by name (an asset
/// path without its extension, "Sounds/Se/Button"). Gains are final (volume and mute already applied), 0..1.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Null while the back end can play; otherwise why it cannot (the game then runs silently).</summary>
    string? Unavailable { get; }

    /// <summary>Called at the start of every frame with the host's frame number.</summary>
    void BeginFrame(long frame);

    void PlayEffect(string name, float gain);

    /// <summary>Starts a looping voice; returns its handle, or −1 when it cannot play.</summary>
    int StartLoop(string name, float gain);

    void SetGain(int voice, float gain);

    void StopLoop(int voice);
}

/// <summary>Plays nothing. With a reason it stands for a missing audio device; without one it is the headless default.</summary>
public sealed class SilentAudioBackend(string? unavailable = null) : IAudioBackend
{
    private int _next;

    public string? Unavailable { get; } = unavailable;
    public void BeginFrame(long frame) { }
    public void PlayEffect(string name, float gain) { }
    public int StartLoop(string name, float gain) => Unavailable is null ? _next++ : -1;
    public void SetGain(int voice, float gain) { }
    public void StopLoop(int voice) { }
}
