using Dohyo.Engine.Audio;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content.MenuAudio;

namespace Dohyo.Game.Audio;

/// <summary>The menu's sound effects on its own source (one of the scene's effects sources): a tock for every button, a chime for coins.</summary>
public sealed class UiSounds : Component
{
    public AudioClip? Click = MenuSounds.Click;
    public AudioClip? Coin = MenuSounds.Coin;

    private AudioSource? _source;

    public AudioSource? Source => _source.IsMissing() ? _source = GetComponent<AudioSource>() : _source;

    public void PlayClick() => Play(Click);

    /// <summary>For coins gained: a daily bonus, a win, a rewarded ad.</summary>
    public void PlayCoin() => Play(Coin);

    /// <summary>Makes every button under <paramref name="root"/>, shown or hidden, sound the click when clicked.</summary>
    public void Bind(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            button.Click.AddListener(PlayClick);
        }
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && Source is { } source)
        {
            source.PlayOneShot(clip);
        }
    }
}
