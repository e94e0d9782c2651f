using Dohyo.Engine.Ui;
using Dohyo.Game.Audio;

namespace Dohyo.Game.Layouts;

/// <summary>What <see cref="SoundSettingsPanel.Fill"/> built: the two components and the four controls.</summary>
public sealed record SoundSettingsControls(
    AudioManagerTutorial Sound,
    SettingsMenu Mixer,
    Slider Music,
    Slider Effects,
    Slider Volume,
    Dropdown Quality);
