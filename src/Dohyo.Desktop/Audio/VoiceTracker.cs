using Dohyo.Engine.Audio;

namespace Dohyo.Desktop.Audio;

/// <summary>
/// Keeps the host's playing sounds in step with the engine's voice list: a voice id not seen before starts
/// a sound, a known id updates it (volume, pitch, pause), and an id that is gone stops and frees it.
/// </summary>
internal sealed class VoiceTracker<THandle>
    where THandle : class
{
    private readonly Dictionary<long, THandle> _playing = [];
    private readonly HashSet<long> _seen = [];
    private readonly List<long> _gone = [];

    public int Count => _playing.Count;

    public bool IsPlaying(long id) => _playing.ContainsKey(id);

    public void Sync(IReadOnlyList<AudioVoice> voices, Func<AudioVoice, THandle?> start, Action<AudioVoice, THandle> update, Action<THandle> stop)
    {
        _seen.Clear();
        foreach (var voice in voices)
        {
            if (!_seen.Add(voice.Id))
            {
                continue;
            }

            if (_playing.TryGetValue(voice.Id, out var handle))
            {
                update(voice, handle);
            }
            else if (start(voice) is { } started)
            {
                _playing.Add(voice.Id, started);
            }
        }

        _gone.Clear();
        foreach (var id in _playing.Keys)
        {
            if (!_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }

        foreach (var id in _gone)
        {
            stop(_playing[id]);
            _playing.Remove(id);
        }
    }

    /// <summary>Stops everything (the game is closing).</summary>
    public void StopAll(Action<THandle> stop)
    {
        foreach (var handle in _playing.Values)
        {
            stop(handle);
        }

        _playing.Clear();
    }
}
